using Ludo.Client.Match.Board.Link;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>
    /// "WINNER_EVENT": first- and second-place badges from the latest table state (offline it comes each
    /// time a seat finishes; a badge already shown stays without a second fanfare).
    /// </summary>
    public void winnerEvent(KXObject param)
    {
        isWinnerEventArrive = true;
        foreach (PlayerView seat in _playerViews)
        {
            seat.winnerImageHolder.SetAsLastSibling();
        }

        foreach (Player player in gamePlayer?.Players ?? [])
        {
            if (player.Status == PlayerStatus.WINNER && FindSeat(player.UserName) is PlayerView seat)
            {
                ShowBadge(seat, player.WinPos);
            }
        }
    }

    /// <summary>Puts the first- or second-place badge on a seat (other ranks get none).</summary>
    private void ShowBadge(PlayerView seat, int winPos)
    {
        Node? badge = winPos switch
        {
            1 => Parts.winner1Image,
            2 => Parts.winner2Image,
            _ => null,
        };
        if (badge is null || (badge.Parent == seat.winnerImageHolder && badge.ActiveSelf))
        {
            return;
        }

        BoardSounds.Of(Node)?.playerWinMusic();
        seat.winnerImageHolder.AddChild(badge);
        badge.SetActive(true);
        seat.winnerImageHolder.SetActive(true);
    }

    /// <summary>
    /// "GAME_EXIT": online the result screen a second later, or the not-found dialog at a one-player table;
    /// offline the table stops and the offline result screen shows at once.
    /// </summary>
    public void gameExitEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (Offline)
        {
            ShowOfflineResults();
            return;
        }

        Prefs.DeleteKey(Constants.PKeys.CODE);
        _matchEnded = true;
        Responce exit = Decode<Responce>(param);
        if (!exit.Status)
        {
            // Cancelled (and refunded) or refused at the start: the server's words, then back to the lobby.
            Node.CancelInvoke("showResult");
            ShowNotFound(string.IsNullOrWhiteSpace(exit.Message) ? CancelledText : exit.Message);
            return;
        }

        if ((gamePlayer?.Players?.Count ?? 0) > 1)
        {
            Node.CancelInvoke("showResult");
            Node.Invoke("showResult", 1, ShowResultScreen);
        }
        else
        {
            ShowNotFound(exit.Message ?? "");
        }
    }

    /// <summary>The room was left: online the result screen at once; an offline game just ends and the lobby comes back.</summary>
    public void roomLeaveEvent(KXObject param)
    {
        if (Offline)
        {
            GoToLobby();
            return;
        }

        Prefs.DeleteKey(Constants.PKeys.CODE);
        _matchEnded = true;
        ShowResultScreen();
        Prefs.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
    }

    /// <summary>Opens the winner's or the loser's result screen for the signed-in user.</summary>
    public void ShowResultScreen()
    {
        GamePlayer state = gamePlayer ?? new GamePlayer();
        Player? own = state.Players?.Find(p => p.UserName == SignedInUser);
        bool won = own?.Status == PlayerStatus.WINNER;
        ResultSheet sheet = ResultRows.Online(state, SignedInUser, won, FinalScore);
        ResultPanel screen = won ? Parts.congratulationView : Parts.loseView;
        screen.Show(sheet, TableTitleText(), CanPlayAgain);
    }

    /// <summary>True where the result screen's "Play again" can start the same table anew.</summary>
    public bool CanPlayAgain =>
        Offline || (Link is ITableRejoin && gamePlayer?.Game is { Id: > 0 } && Prefs.GetInt(Constants.PKeys.roomCategory) != 1);

    /// <summary>
    /// "Play again": offline the same set-up starts anew; online the same table (kind and fee) is joined again
    /// and its board opens, or the server's refusal is shown.
    /// </summary>
    public void PlayAgain()
    {
        Engine.Stage stage = RequireStage();
        if (Offline)
        {
            stage.Scenes.Load(stage.Scenes.Current ?? BoardScene.LobbySceneName);
            return;
        }

        if (!CanPlayAgain || !Link.IsConnected)
        {
            GoToLobby();
            return;
        }

        LoaderView.On(stage)?.show(JoiningText);
        ((ITableRejoin)Link).JoinTable(gamePlayer!.Game!.Id, reply =>
        {
            LoaderView.On(stage)?.hide();
            Lobby.Selection.SelectionColor.FollowJoinReply(stage, Decode<Responce>(reply));
        });
    }

    /// <summary>The offline result screen (<c>showForLocalPlayer</c>) from the referee's final table, with every seat stopped.</summary>
    private void ShowOfflineResults()
    {
        foreach (PlayerView seat in _playerViews)
        {
            seat.canDiceRoll = false;
            seat.diseSpriteHolderr.Interactable = false;
            seat.StopFadeBox();
        }

        canPinClick = false;
        OfflineMode mode = OfflineMode.FromPreferences(Prefs);
        ResultSheet sheet = ResultRows.Offline(gamePlayer ?? new GamePlayer(), mode.Players, mode.TeamUp, Orientation.SeatColor);
        Parts.congratulationView.Show(sheet, TableTitleText(), canPlayAgain: true);
    }

    private int FinalScore(Player player)
    {
        return FindSeat(player.UserName)?.getScore() ?? player.Score;
    }
}
