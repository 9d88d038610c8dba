/*
 * Drives the board from joining to leaving: it turns the link's events into messages, countdowns,
 * seats, tokens and the game clock, and handles the back, info and window-close actions. Subscribe
 * connects the handlers and Unsubscribe must undo each connection. The waiting, starting and
 * initialising events each set a flag, and updatePlayers reads those flags to decide how to redraw
 * the table from the full state. Countdown routines run on nodes that stay apart from the panels
 * they switch, and a new event stops the older countdown first. Leaving always goes through a
 * confirmation, whose wording depends on EntryAtStake.
 */
using Ludo.Rules;
using System.Globalization;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Rules;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>
    /// Shown alone at first, then used by WaitCountdown as the start of a longer text such as
    /// "Please Wait For Players 18 Sec.".
    /// </summary>
    public const string WaitForPlayersText = "Please Wait For Players";
    public const string DoNotCloseText = "Do not close game.";
    public const string InitialisingText = "Now Initialising Your Game";
    public const string DisconnectedText = "You are disconnected \n try to reconnect";
    public const string SessionExpiredText = "Current session is expired. Please login again";
    public const string NoGameText = "Game does not exist.\n OR Game has been finished.";
    public const string ConnectionLostText = "Connection lost \n Please check your Connection";
    public const string LeaveQuestionText = "Are you sure want to leave the game?";
    public const string LeaveTitleText = "Leave Game";
    public const string CancelledText = "The game was cancelled.";
    public const string JoiningText = "Joining the table";

    /// <summary>
    /// Indexed by the number of the seat's PinColor, so the order of the four tints must follow
    /// that enum.
    /// </summary>
    private static readonly Colour[] LeftMarkerTints = [new(197, 9, 0), new(49, 178, 25), new(246, 154, 0), new(0, 120, 191)];

    /// <summary>
    /// Kept so that a repeated waiting event, or the start of the game, can stop the old countdown.
    /// Two running at once would both write to the message label.
    /// </summary>
    private Routine? _waitCountdown;
    private Routine? _startCountdown;
    /// <summary>
    /// The registration of OnWindowClose with the stage; disposing it ends the guard.
    /// </summary>
    private IDisposable? _closeGuard;
    /// <summary>
    /// Once true, EntryAtStake is false, so leaving no longer warns about the entry fee.
    /// </summary>
    private bool _matchEnded;

    /// <summary>
    /// Needs the node to be on a stage already. Each handler added here needs its match in
    /// Unsubscribe, or the link would keep calling a board that is gone.
    /// </summary>
    private void Subscribe()
    {
        Link.PlayerWaitingStateEventer += playerWatingState;
        Link.GameWaitingEventer += GameWaiting;
        Link.InitGameEventer += initGameEvent;
        Link.UpdatePlayerEventer += updatePlayers;
        Link.ReconnectGameEventer += reConnectGameEvent;
        Link.OnConnectionLostEventer += OnConnectionLostEvent;
        Link.OnLogInErrorEventer += onLogInErrorEvent;
        Link.OnLogoutEventer += onLogoutEvent;
        Link.RoomLeaveEventer += roomLeaveEvent;
        Link.GameExitEventer += gameExitEvent;
        Link.WinnerEventer += winnerEvent;
        Link.DiceTurnEventer += diceTurn;
        Link.PinTrunEventer += pinTurnEvent;
        Link.pinClickEventer += pinClickEvent;
        Link.OnConnectionEventer += OnConnectionEvent;
        Link.OnPingPongEvent += OnPingPong;
        Stage!.Input.BackPressed += OnBackKey;
        _closeGuard = Stage.WindowClosing.Guard(OnWindowClose);
    }

    private void Unsubscribe()
    {
        Link.PlayerWaitingStateEventer -= playerWatingState;
        Link.GameWaitingEventer -= GameWaiting;
        Link.InitGameEventer -= initGameEvent;
        Link.UpdatePlayerEventer -= updatePlayers;
        Link.ReconnectGameEventer -= reConnectGameEvent;
        Link.OnConnectionLostEventer -= OnConnectionLostEvent;
        Link.OnLogInErrorEventer -= onLogInErrorEvent;
        Link.OnLogoutEventer -= onLogoutEvent;
        Link.RoomLeaveEventer -= roomLeaveEvent;
        Link.GameExitEventer -= gameExitEvent;
        Link.WinnerEventer -= winnerEvent;
        Link.DiceTurnEventer -= diceTurn;
        Link.PinTrunEventer -= pinTurnEvent;
        Link.pinClickEventer -= pinClickEvent;
        Link.OnConnectionEventer -= OnConnectionEvent;
        Link.OnPingPongEvent -= OnPingPong;
        _closeGuard?.Dispose();
        _closeGuard = null;
        // The stage may already be gone at this point, in which case there is no input left to
        // detach from.
        if (Stage is { } stage)
        {
            stage.Input.BackPressed -= OnBackKey;
        }
    }

    /// <summary>
    /// Acts on what earlier scenes left in the preferences, then empties the table until the first
    /// state arrives.
    /// </summary>
    private void StartUp()
    {
        if (Prefs.GetInt(Constants.PKeys.roomCategory) == 1)
        {
            Parts.GameImage.SpriteName = BoardPictures.PlayWithFriends;
        }

        // A one-time flag: it is set back to 0 here so that the next board does not ask for the
        // same update again. The reconnect flag below works alike, and with both set two requests
        // go out.
        if (Prefs.GetInt(Constants.PKeys.MULTI_PLAYER) == 1)
        {
            Link.PlayerUpdateRequest(RoomName);
            Prefs.SetInt(Constants.PKeys.MULTI_PLAYER, 0);
        }

        if (Prefs.GetInt(Constants.PKeys.RECONNECT) == 1)
        {
            Prefs.SetInt(Constants.PKeys.RECONNECT, 0);
            Link.PlayerUpdateRequest(RoomName);
        }

        // No player is known yet, so yards and tokens stay hidden until updatePlayers seats
        // someone.
        Parts.Art.ClearYards();
        foreach (PlayerView seat in _playerViews)
        {
            seat.ShowPins(false);
        }
    }

    /// <summary>"PLAYER_WAITING_STATE": the room is gathering players.</summary>
    public void playerWatingState(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        isplayerWitingArrive = true;
        GameWatingData wait = Decode<GameWatingData>(param);
        ShowMessage(WaitForPlayersText);
        ShowTableTitle();
        _waitCountdown?.Stop();
        // The seconds left are the length minus the time used: 30 - 12 counts down from 18. It
        // runs on the panel's parent because HideMessage switches the panel itself off.
        _waitCountdown = Parts.waitForPlayerAndInitialiseMessage.Parent!.StartRoutine(WaitCountdown(wait.MaxTime - wait.CurrentTime));
        StartSearching();
    }

    /// <summary>"GAME_WAITING_STATE": the game is about to start.</summary>
    public void GameWaiting(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        // Both are stopped: the waiting countdown would otherwise go on writing its text, and a
        // repeated event would leave two start countdowns running.
        _waitCountdown?.Stop();
        _startCountdown?.Stop();
        ShowTableTitle();
        isGameWaitArraive = true;
        HideMessage();
        Parts.gameWatingtimerImage.SetActive(true);
        GameWatingData wait = Decode<GameWatingData>(param);
        _startCountdown = Parts.gameWatingtimerImage.Parent!.StartRoutine(StartCountdown(wait.MaxTime - wait.CurrentTime));
        StartSearching();
    }

    /// <summary>"INIT_GAME_STATE": the server is dealing the match.</summary>
    public void initGameEvent(KXObject param)
    {
        // From now on updatePlayers hides empty seats instead of showing them as searching, and a
        // timed game's clock may run.
        isInitGameArraive = true;
        Parts.gameWatingtimerImage.SetActive(false);
        ShowMessage(InitialisingText);
        // Cancelling first means a repeated event gives the message a full 3 seconds again, rather
        // than letting the earlier call hide it too soon.
        Node.CancelInvoke("hideInitialising");
        Node.Invoke("hideInitialising", 3, HideMessage, realTime: true);
    }

    /// <summary>"UPDATE_PLAYER_EVENT": redraws the whole table from the link's state.</summary>
    public void updatePlayers(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        onlinePlayer = Prefs.GetInt(Constants.PKeys.ONLINE_PLAYER) == 1;
        // An unreadable state is logged and dropped, and the table keeps what it showed. Going on
        // with an empty state would clear the seats.
        if (!MatchJson.TryRead(param.ToString(), out GamePlayer? state))
        {
            RequireStage().Log.Warning("The table state could not be read: " + param);
            return;
        }

        // An offline table has neither stakes nor search phase, so it takes a shorter path and
        // skips everything below.
        if (!onlinePlayer)
        {
            SeatOfflinePlayers(state);
            return;
        }

        // Cleared before seating, so a player missing from the new state leaves no name behind.
        // StartSearching shows its dots only at seats whose userName is empty.
        foreach (PlayerView seat in _playerViews)
        {
            seat.userName = "";
        }

        gamePlayer = state;
        ShowTableTitle();
        Game game = state.Game ?? new Game();
        Parts.winPrizeText.Text = Money(game.WinAmount);
        Parts.entryFeeText.Text = Money(game.MinAmount);
        Parts.Art.Bite = game.SubType == GameSubType.BITE;
        Parts.gameTimerText.Node.Parent!.SetActive(game.IsTimed);
        if (game.IsTimed)
        {
            Parts.gameTimerText.Text = ClockText.Format(state.GameMaxTime);
            // The server's clock starts with the match (initialising), so from then on even a state with nothing
            // used yet runs the clock; before it, the panel shows the whole length standing still.
            if (state.GameCurrentTime > 0 || isInitGameArraive)
            {
                // Each state restarts the clock from the server's figures, which corrects any
                // drift: 600 seconds with 45 used leaves 555.
                StartGameClock(state.GameMaxTime - state.GameCurrentTime);
            }
        }

        if (Prefs.GetInt(Constants.PKeys.roomCategory) == 1)
        {
            Parts.GameImage.SpriteName = BoardPictures.PlayWithFriends;
        }

        List<Player> players = state.Players ?? [];
        // The signed-in player's place decides how all places map to seats. If that player is not
        // in the list, place 0 is used.
        int ownPlace = players.Find(p => p.UserName == SignedInUser)?.Pos ?? 0;
        if (noOfPlayerActiveForLocalPlayer is 2 or 4)
        {
            foreach (PlayerView seat in _playerViews)
            {
                seat.ShowPins(false);
            }
        }

        // Resets the seats before any player is placed. Both blocks can apply in one pass, since
        // the flags for earlier phases may still be set; the second then switches off the seats
        // the first dressed as searching, and SeatPlayer brings back the occupied ones.
        foreach (PlayerView seat in _playerViews)
        {
            if (isplayerWitingArrive || isGameWaitArraive)
            {
                seat.playerName.Text = "Searching";
                seat.PlayerImage.SpriteName = BoardPictures.Searching;
                seat.searchingImages.SetActive(true);
                seat.gift.SetActive(false);
                Parts.Art.ClearYards();
            }

            if (isInitGameArraive)
            {
                seat.Node.SetActive(false);
                seat.gift.SetActive(true);
                Parts.Art.ClearYards();
            }

            // A seat has only SkipMarkCount marks, so a larger limit from the server is cut to
            // that number.
            seat.ShowSkipMarks(Math.Min(state.MaxSkip, PlayerView.SkipMarkCount));
            seat.ShowScores(game.IsTimed);
        }

        // With the room closed no more players can come, so all seats are hidden and only those
        // with a player are shown again by the loop below.
        if (!state.RoomStatus)
        {
            BoardSounds.Of(Node)?.roomLockedMusic();
            foreach (PlayerView seat in _playerViews)
            {
                seat.Node.SetActive(false);
            }
        }

        // Must come after the resets above, because SeatPlayer switches seats and tokens back on.
        foreach (Player player in players)
        {
            SeatPlayer(player, BoardOrientation.SeatOfPlace(player.Pos, ownPlace), state.RoomStatus);
        }

        RelayerAll();
        // Several states in quick succession lead to a single regrouping, 0.3 seconds after the
        // last one.
        Node.CancelInvoke("regroup");
        Node.Invoke("regroup", 0.3, setCombinePinOnReconnect);
    }

    /// <summary>
    /// Shows one player with tokens, score and yard. The seat index must be 0 to 3.
    /// </summary>
    private void SeatPlayer(Player player, int seatIndex, bool roomOpen)
    {
        PlayerView seat = _playerViews[seatIndex];
        seat.Fill(player);
        List<Pin> pins = player.Pins ?? [];
        // Stops at the shortest of four, the tokens sent and the token views, so a short or
        // missing list leaves the remaining tokens as they were.
        for (int i = 0; i < 4 && i < pins.Count && i < seat.pinViewList.Count; i++)
        {
            PinView pin = seat.pinViewList[i];
            pin.id = pins[i].Id;
            pin.Node.SetActive(true);
            PlacePin(pin, pins[i].CurrentPosition);
            // Back to full size, so that a scale from an earlier state does not carry over.
            pin.Node.Scale = System.Numerics.Vector2.One;
        }

        seat.updateScore();
        Parts.Art.SetYardTaken(seat.diceColor, true);
        seat.Node.SetActive(true);
        // The "or" belongs to the pattern, so the test reads: the room is closed and the status is
        // one of these two. While the room is open, a player with either status is still shown as
        // seated.
        if (!roomOpen && player.Status is PlayerStatus.DISCONNECT or PlayerStatus.LEAVE)
        {
            seat.RunImageHolder.SetActive(true);
            seat.RunImageHolder.Colour = LeftMarkerTints[(int)seat.diceColor];
            seat.Node.SetActive(false);
            seat.ShowPins(false);
        }
        else
        {
            seat.RunImageHolder.SetActive(false);
        }
    }

    /// <summary>The offline table: the referee's names and tokens on the seats the table size shows.</summary>
    private void SeatOfflinePlayers(GamePlayer state)
    {
        gamePlayer = state;
        List<Player> players = state.Players ?? [];
        // Players go to seats in list order, without the turning by own place that the online
        // table uses.
        for (int i = 0; i < players.Count && i < 4; i++)
        {
            PlayerView seat = _playerViews[i];
            Player player = players[i];
            // The referee names the seats: the player's own name, "Computer", or "Player 1" to "Player 4" between friends.
            seat.playerName.Text = string.IsNullOrEmpty(player.Name) ? player.UserName ?? "" : player.Name;
            seat.playerName.Node.SetActive(true);
            seat.userName = player.UserName ?? "";
            List<Pin> pins = player.Pins ?? [];
            for (int k = 0; k < 4 && k < pins.Count && k < seat.pinViewList.Count; k++)
            {
                PinView pin = seat.pinViewList[k];
                pin.id = pins[k].Id;
                // A table for fewer players leaves some seats inactive, and their tokens must stay
                // hidden with them.
                pin.Node.SetActive(seat.Node.ActiveSelf);
                // Tokens already on the right cell are left alone, so a state that changes nothing
                // does not place them again.
                if (pin.currentPositon != pins[k].CurrentPosition)
                {
                    PlacePin(pin, pins[k].CurrentPosition);
                }
            }

            if (seat.Node.ActiveSelf)
            {
                Parts.Art.SetYardTaken(seat.diceColor, true);
            }
        }
    }

    /// <summary>Starts (or restarts) the whole-game clock with this many seconds left.</summary>
    public void StartGameClock(int secondsLeft)
    {
        Parts.gameClockOwner.StopAllRoutines();
        Parts.gameClockOwner.StartRoutine(GameClock(secondsLeft));
    }

    private IEnumerable<Wait> GameClock(int secondsLeft)
    {
        // Fixes the end once in real time. Each round measures against it, so late wake-ups do not
        // add up.
        long end = Clock.RealTicks + Engine.Time.FrameClock.ToTicks(secondsLeft);
        while (true)
        {
            long left = end - Clock.RealTicks;
            if (left <= 0)
            {
                Parts.gameTimerText.Text = ClockText.Finished;
                yield break;
            }

            // Rounds up, so the clock reads 10 with 9.4 seconds left. The wait below is then 9.4 -
            // 9 = 0.4 seconds, after which it reads 9, and the finished text comes only when no
            // time is left.
            int shown = (int)Math.Ceiling((double)left / Engine.Time.FrameClock.TicksPerSecond);
            Parts.gameTimerText.Text = ClockText.Format(shown);
            // Wakes when the next whole second is reached, so frame lengths never make the clock lag behind.
            yield return Wait.RealSeconds((double)(left - ((shown - 1) * Engine.Time.FrameClock.TicksPerSecond)) / Engine.Time.FrameClock.TicksPerSecond);
        }
    }

    /// <summary>
    /// Writes the remaining seconds once a second and hides the message after the last. With zero
    /// or fewer seconds it hides the message at once.
    /// </summary>
    private IEnumerable<Wait> WaitCountdown(int seconds)
    {
        for (int left = seconds; left > 0; left--)
        {
            Parts.messageText.Text = WaitForPlayersText + " " + left.ToString(CultureInfo.InvariantCulture) + " Sec.";
            yield return Wait.RealSeconds(1);
        }

        HideMessage();
    }

    private IEnumerable<Wait> StartCountdown(int seconds)
    {
        Parts.messageText.Text = DoNotCloseText;
        for (int left = seconds; left > 0; left--)
        {
            // Repeated each second, so a message shown in the meantime does not stay over the
            // countdown.
            Parts.waitForPlayerAndInitialiseMessage.SetActive(false);
            Parts.gameWatingTimer.Text = left.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1);
        }

        // The large number gives way to the message panel, which holds DoNotCloseText unless
        // another message has replaced it.
        Parts.gameWatingtimerImage.SetActive(false);
        Parts.waitForPlayerAndInitialiseMessage.SetActive(true);
    }

    /// <summary>
    /// Marks the seats still waiting for a player. A private table shows no dots, since its players
    /// are invited rather than searched for.
    /// </summary>
    private void StartSearching()
    {
        bool privateTable = Prefs.GetInt(Constants.PKeys.roomCategory) == 1;
        for (int i = 0; i < 4; i++)
        {
            PlayerView seat = _playerViews[i];
            // A table for two uses only seats 0 and 2, which lie diagonally opposite each other.
            // The other seats are not switched on or marked as searching.
            bool searches = noOfPlayerActiveForLocalPlayer != 2 || i is 0 or 2;
            if (noOfPlayerActiveForLocalPlayer != 2)
            {
                seat.Node.SetActive(true);
            }

            seat.searchingImages.SetActive(searches && !privateTable && seat.userName.Length == 0);
        }
    }

    /// <summary>"ReconnectGameEvent": resumes the first running room, or says there is none.</summary>
    public void reConnectGameEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        reconnectGame = Decode<ReconnectGame>(param);
        Parts.disconnectView.hide();
        if (Prefs.GetInt(Constants.PKeys.roomCategory) == 1)
        {
            Parts.GameImage.SpriteName = BoardPictures.PlayWithFriends;
        }

        // Takes the first room and ignores any others. A missing list and an empty one both lead
        // to the not-found dialog.
        if (reconnectGame.Rooms is [string room, ..])
        {
            Link.PlayerUpdateRequest(room);
            ShowTableTitle();
        }
        else
        {
            ShowNotFound(NoGameText);
        }
    }

    private void OnConnectionEvent(KXObject param)
    {
        // No ping has been measured at this moment, so a fixed latency stands for a fresh
        // connection until OnPingPong brings a real figure.
        Parts.signal.Show(SignalLevels.ForLatency(SignalLevels.ConnectedLatency));
    }

    private void OnPingPong(string latency)
    {
        // Text that is not a whole number is ignored, and the signal keeps its last level.
        if (int.TryParse(latency, NumberStyles.Integer, CultureInfo.InvariantCulture, out int milliseconds))
        {
            Parts.signal.Show(SignalLevels.ForLatency(milliseconds));
        }
    }

    /// <summary>The information button: the match information panel for the current table.</summary>
    public void infoButtonClick()
    {
        BoardSounds.Of(Node)?.buttonClickMusic();
        // Before the first state there is no game, and the panel is then given null.
        Parts.information.show(gamePlayer?.Game, Prefs.GetInt(Constants.PKeys.roomCategory) == 1);
    }

    private void OnConnectionLostEvent(KXObject param)
    {
        Parts.signal.Show(SignalLevel.None);
        // The signal drops in either case, but the disconnect view is for online play only.
        // updatePlayers refreshes this flag with each state.
        if (onlinePlayer)
        {
            Parts.disconnectView.show(DisconnectedText);
        }
    }

    private void onLogInErrorEvent(KXObject param)
    {
        Parts.disconnectView.show(SessionExpiredText);
        ForgetUser();
    }

    private void onLogoutEvent(KXObject param)
    {
        Responce reply = Decode<Responce>(param);
        Parts.disconnectView.show(reply.Message + "\n" + reply.Reason);
        ForgetUser();
    }

    /// <summary>
    /// Drops both the user in memory and the saved access token, so neither is used again after the
    /// session has ended.
    /// </summary>
    private void ForgetUser()
    {
        Player.SetUser(null);
        Prefs.DeleteKey(Constants.PKeys.ACCESS_TOKEN);
    }

    /// <summary>
    /// True while leaving costs the player the entry: a paid table whose stakes are held (from the start
    /// countdown on) and whose result has not come.
    /// </summary>
    public bool EntryAtStake =>
        !Offline && gamePlayer?.Game is { GameType: GameType.CASH, MinAmount: > 0 }
        && (isGameWaitArraive || isInitGameArraive) && !isWinnerEventArrive && !_matchEnded;

    /// <summary>What the header calls this table: its mode and entry once the server said which table it is.</summary>
    public string TableTitleText() =>
        Offline ? TableTitle.Offline(Match.Offline.OfflineMode.FromPreferences(Prefs).AgainstComputer)
        : gamePlayer?.Game is { } game ? TableTitle.Online(game)
        : "";

    /// <summary>
    /// Called again with each phase event, because an online title is empty until the first state
    /// has told which table this is.
    /// </summary>
    private void ShowTableTitle() => Parts.roomNameText.Text = TableTitleText();

    /// <summary>The leave question; with the entry at stake it says that the entry is lost.</summary>
    public string LeaveQuestion() =>
        EntryAtStake ? LeaveQuestionText + " Your entry fee of " + Money(gamePlayer!.Game!.MinAmount) + " will be lost." : LeaveQuestionText;

    /// <summary>The back button: asks whether to leave the game (the dialog plays the pop-up sound).</summary>
    public void backButtonClick()
    {
        // Answering no only closes the dialog; the match goes on behind it.
        ConfirmView.show(Stage, LeaveQuestion(), LeaveTitleText, yesButtonClick, () => ConfirmView.hide(Stage));
    }

    // Closing the window with the entry at stake asks as leaving does; yes leaves the room, then closes.
    private bool OnWindowClose()
    {
        // False lets the window close at once, as nothing would be lost.
        if (!EntryAtStake)
        {
            return false;
        }

        ConfirmView.show(Stage, LeaveQuestion(), LeaveTitleText, () =>
        {
            // The leave request goes out before the window closes, while the link still exists.
            yesButtonClick();
            Stage?.WindowClosing.Close();
        }, () => ConfirmView.hide(Stage));
        // True holds the window open while the question is on screen; the yes answer closes it.
        return true;
    }

    /// <summary>
    /// The leave confirmation's yes: the room is left when the link is up (the offline referee's always is);
    /// otherwise the player is told the connection is lost.
    /// </summary>
    public void yesButtonClick()
    {
        if (Link.IsConnected)
        {
            // Only sends the request and does not change scene here; what follows is up to the
            // link's leave event.
            Link.leaveRoom(RoomName, new KXObject());
        }
        else
        {
            MessageView.On(Stage)?.show(ConnectionLostText, true);
        }

        // The question is closed in both cases, so the connection message is not left behind it.
        ConfirmView.hide(Stage);
    }

    private void OnBackKey()
    {
        // On these screens there is no running game to leave, so the back key goes straight to the
        // lobby without asking.
        if (Parts.congratulationView.IsShowing || Parts.loseView.IsShowing || Parts.notFoundDialog.ActiveSelf || Parts.disconnectView.IsShowing)
        {
            GoToLobby();
            return;
        }

        backButtonClick();
    }

    /// <summary>Loads the lobby scene.</summary>
    public void GoToLobby()
    {
        RequireStage().Scenes.Load(BoardScene.LobbySceneName);
    }

    private void ShowNotFound(string text)
    {
        Parts.notFoundText.Text = text;
        Parts.notFoundDialog.SetActive(true);
    }

    private void ShowMessage(string text)
    {
        Parts.messageText.Text = text;
        Parts.waitForPlayerAndInitialiseMessage.SetActive(true);
    }

    private void HideMessage()
    {
        // The text is cleared as well, so that a panel switched on again without a new text does
        // not show the old one.
        Parts.messageText.Text = "";
        Parts.waitForPlayerAndInitialiseMessage.SetActive(false);
    }

    /// <summary>
    /// Callers never get null: unreadable data gives a new record with its default values.
    /// updatePlayers reads its state directly instead, because it has to tell a failed read from an
    /// empty one.
    /// </summary>
    private static T Decode<T>(KXObject param)
        where T : class, new()
    {
        return MatchJson.TryRead(param.ToString(), out T? record) ? record : new T();
    }

    private static string Money(float amount)
    {
        return Ui.Utilities.CurrencyManager.getCurrency() + ShortAmount(amount);
    }

    /// <summary>An amount in its shortest decimal form: 18, 17.5.</summary>
    internal static string ShortAmount(float amount)
    {
        // Converting a float to decimal rounds it to about seven significant digits, which drops
        // binary leftovers: 0.1f becomes 0.1. The format keeps at most two decimals and always
        // uses a point. An amount beyond the range of decimal, or not a number, throws an
        // OverflowException.
        return ((decimal)amount).ToString("0.##", CultureInfo.InvariantCulture);
    }
}
