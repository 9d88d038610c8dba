using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using GameSubType = Ludo.Rules.GameSubType;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The referee of an offline game, playing the game server's part on the device: it keeps the match as
/// a <see cref="GamePlayer"/> record, draws each seat's dice, decides movable tokens, moves, captures,
/// turns and winners through <see cref="LudoGame"/> (the rules the game server uses too), and feeds the
/// board the payloads the server would send. The board calls back when a dice or token is tapped, when
/// a walk ends and when a turn is over.
/// </summary>
public sealed partial class LocalBoardView : SingleInstance<LocalBoardView>, IOfflineReferee
{
    /// <summary>Seconds between the board scene's start and the first state sent to the board.</summary>
    public const double StartDelaySeconds = 0.4;

    private LudoGame _game = null!;
    private MoveResult? _walking;
    private bool _awaitingCapturedToken;
    private bool _computerChoosing;


    /// <summary>The board this referee drives; set by the scene builder.</summary>
    public BoardView Board { get; internal set; } = null!;

    /// <summary>Draws a seat's roll; the seat's own dice bag unless a test scripts the values.</summary>
    public Func<PlayerView, int> DiceSource { get; init; } = static seat => seat.diceNumber();

    /// <summary>Reads the signed-in player's name, shown on seat 0 in games against the computer.</summary>
    public Func<string?>? OwnNameSource { get; init; }

    /// <summary>The mode read when the scene started.</summary>
    public OfflineMode Mode { get; private set; } = new(2, false, true);

    /// <summary>The rules state of the game being played; null before the start.</summary>
    public LudoGame? Game => _game;

    /// <summary>The computer opponent (games against the computer).</summary>
    public Bot bot { get; private set; } = null!;

    /// <summary>The match state: four players with four tokens each, in seat order.</summary>
    public GamePlayer gamePlayer { get; private set; } = new();

    /// <summary>True once the results are shown; no further turn is given.</summary>
    public bool IsOver { get; private set; }

    public int numberGot { get; private set; }

    public int numberOfPlayer { get; private set; }

    public int tmpPlayerIndex { get; private set; }

    public int tempNumberOfPlayer { get; private set; }

    public int numberOfPinIdTrue { get; private set; }

    public int pinIdForAutomaticMove { get; private set; }

    public int numberOfFalse { get; private set; }

    public int changeDiceTrun { get; private set; }

    public int bytePinId { get; private set; }

    public int pinIntoHome { get; private set; }

    public int numberOfWin { get; private set; }

    public bool IsTeamUp => Mode.TeamUp;

    /// <summary>Seat number (0-3) of the seat whose turn it is.</summary>
    public int CurrentSeat => _game.Seats[_game.Turn].Place;

    protected override void OnCreated()
    {
        base.OnCreated();
    }

    protected override void OnStart()
    {
        Mode = OfflineMode.FromPreferences(Node.Stage!.Preferences);
        _game = new LudoGame(GameSubType.CLASSIC, Mode.Seats, GameEnd.PlayOn, Mode.TeamUp);
        bot = new Bot(this);
        Node.Invoke("startGame", StartDelaySeconds, StartGame);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }

    /// <summary>Seats the four players, shows them on the board and gives seat 0 the first turn.</summary>
    private void StartGame()
    {
        gamePlayer = NewTable(Mode, OwnNameSource is { } name ? name() : SignedInName(Board.Player.User));
        Node.Stage!.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        KXObject update = new();
        update.PutUtfString("UPDATE_PLAYER_EVENT", MatchJson.Write(gamePlayer));
        Board.updatePlayers(update);
        diceTurnControl();
    }

    /// <summary>
    /// Four players with user names "A" to "D" and the seat names of <see cref="OfflineSeatNames"/>; seat i's
    /// tokens are numbered 4i + 1 to 4i + 4 and start in the yard.
    /// </summary>
    internal static GamePlayer NewTable(OfflineMode mode, string? ownName)
    {
        string[] names = ["A", "B", "C", "D"];
        IReadOnlyList<string> shown = OfflineSeatNames.For(mode, ownName);
        int players = mode.Players;
        return new GamePlayer
        {
            Status = true,
            Game = new Game { GameSubType = (int)GameSubType.CLASSIC, MinPlayer = players, MaxPlayer = players },
            Players =
            [
                .. Enumerable.Range(0, 4).Select(seat => new Player
                {
                    UserName = names[seat],
                    Name = shown[seat],
                    Pos = seat,
                    Status = PlayerStatus.ACTIVE,
                    Pins = [.. Enumerable.Range(0, 4).Select(k => new Pin { Id = Ludo.Rules.Board.TokenId(seat, k), CurrentPosition = Ludo.Rules.Board.Yard })],
                }),
            ],
        };
    }

    private static string? SignedInName(Ludo.Protocol.Web.User? user) =>
        string.IsNullOrWhiteSpace(user?.fullName) ? user?.userName : user.fullName;

    /// <summary>Gives the next turn: the seat the rules put on turn (again the roller after a six, a capture or a token home).</summary>
    public void diceTurnControl()
    {
        if (IsOver || _game is null)
        {
            return;
        }

        Board.playerIndex = CurrentSeat;
        Board.diceTurn(new KXObject());
    }

    /// <summary>The board's turn start: shows the seat's dice and lets it roll, or lets the computer roll a second later.</summary>
    public void TurnStart(BoardView board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (IsOver)
        {
            return;
        }

        int seatNumber = CurrentSeat;
        board.playerIndex = seatNumber;
        foreach (PlayerView other in board.playerViews)
        {
            other.ShowDice(false);
            other.StopFadeBox();
            other.canDiceRoll = false;
            other.diseSpriteHolderr.Interactable = false;
        }

        PlayerView seat = board.playerViews[seatNumber];
        seat.ShowDice(true);
        seat.fadeBox();
        if (Mode.AgainstComputer && seatNumber != 0)
        {
            board.ScheduleComputerRoll();
            return;
        }

        BoardSounds.Of(Node)?.vibration();
        if (!Mode.AgainstComputer)
        {
            board.AgainDiceTrunOnReachDestination = 0;
        }

        seat.diseSpriteHolderr.Interactable = true;
        seat.diceTurnEvent(new KXObject());
    }

    /// <summary>A seat's dice was tapped (or pressed by the computer): draws the roll and offers the movable tokens.</summary>
    public void diceClickRequestForLocalPalyer(PlayerView seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        if (IsOver || _game.Phase != TurnPhase.Roll || seat.Seat != CurrentSeat)
        {
            return;
        }

        tmpPlayerIndex = Board.playerIndex;
        tempNumberOfPlayer = Board.playerIndex;
        Board.canPinClick = true;
        changeDiceTrun = 0;
        numberOfPinIdTrue = 0;
        numberOfFalse = 0;
        seat.diseSpriteHolderr.Interactable = false;
        numberGot = DiceSource(seat);

        int roller = seat.Seat;
        RollResult roll = _game.Roll(numberGot);
        int moving = _game.Seats[roll.MovingSeat].Place;
        numberOfPlayer = moving;
        numberOfPinIdTrue = roll.Movable.Count;
        if (roll.Movable.Count > 0)
        {
            pinIdForAutomaticMove = Ludo.Rules.Board.TokenId(moving, roll.Movable[^1]);
        }

        if (numberGot == 6)
        {
            changeDiceTrun = Ludo.Rules.Board.TokensPerSeat - roll.Movable.Count;
        }
        else
        {
            numberOfFalse = Ludo.Rules.Board.TokensPerSeat - roll.Movable.Count;
        }

        Player mover = SyncPlayer(moving, roll.Movable);
        if (Mode.TeamUp)
        {
            Board.playerViews[roller].pinTurnForTeamUP(numberGot);
        }

        KXObject payload = new();
        payload.PutInt("DICE", numberGot);
        payload.PutKXObject("PLAYER", new KXObject(MatchJson.Write(mover)));
        Board.pinTurnEvent(payload);
    }
}
