using Ludo.Rules;
using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Time;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using PinColor = Ludo.Rules.PinColor;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Match.Board;

/// <summary>
/// The controller of the board scene, online and offline alike: it sets the board up for the local
/// colour, follows the room from waiting to results, rebuilds the table from each full state update,
/// and plays turns, rolls, walks and captures from the events of its <see cref="IMatchLink"/>: the game
/// server's online, the offline referee's on the device. The scene's nodes are built by
/// <see cref="BoardScene"/> and handed in.
/// </summary>
public sealed partial class BoardView : SingleInstance<BoardView>
{
    /// <summary>Board units per cell.</summary>
    public const float CellUnit = 70f;

    public const float BoardUnits = CellUnit * BoardLayout.GridSize;

    private readonly List<Node> _pathCells = [];
    private readonly List<PinView> _pinList = [];
    private readonly PlayerView[] _playerViews = new PlayerView[4];
    private Routine? _ringRoutine;
    private Routine? _settleRoutine;


    /// <summary>Where the board's requests go and its events come from; set by the scene builder.</summary>
    public IMatchLink Link { get; internal set; } = null!;

    /// <summary>
    /// The match is played on this device, against the computer or between friends: its turns are untimed,
    /// its seats are the referee's, and it ends on the offline result screen or back in the lobby.
    /// </summary>
    public bool Offline { get; internal set; }

    /// <summary>The run's player state: the board forgets a signed-in bot account when it closes.</summary>
    public PlayerState Player { get; internal set; } = new();

    /// <summary>Reads the signed-in user's realtime user name (the player state's, unless a replay names its own).</summary>
    public Func<string?>? SignedInUserSource { get; internal set; }

    public string? SignedInUser => SignedInUserSource is { } source ? source() : Player.User?.userName;

    public BoardOrientation Orientation { get; private set; } = new(PinColor.RED);

    /// <summary>The 76 cells in the numbering of <see cref="BoardPaths"/>.</summary>
    public IReadOnlyList<Node> PathCells => _pathCells;

    /// <summary>All sixteen tokens: red, green, yellow, then blue.</summary>
    public IReadOnlyList<PinView> pinList => _pinList;

    /// <summary>The four seats, seat 0 at the bottom for the local player.</summary>
    public IReadOnlyList<PlayerView> playerViews => _playerViews;

    public int noOfPlayerActiveForLocalPlayer { get; private set; } = 2;

    public GamePlayer? gamePlayer { get; private set; }

    public ReconnectGame? reconnectGame { get; private set; }

    public DiceTrunData? diceTrunData { get; private set; }

    public bool onlinePlayer { get; private set; }

    public bool isplayerWitingArrive { get; private set; }

    public bool isGameWaitArraive { get; private set; }

    public bool isInitGameArraive { get; private set; }

    public bool isWinnerEventArrive { get; private set; }

    /// <summary>The last roll's tokens are offered: no token was moved since it was shown.</summary>
    public bool canPinClick { get; private set; }

    /// <summary>A token is walking.</summary>
    public bool isMovePinAnim { get; private set; }

    /// <summary>The rule variant of the match being shown, once a state update named it.</summary>
    public GameSubType? SubType => gamePlayer?.Game?.SubType;

    /// <summary>The room being played, from the preference.</summary>
    public string RoomName => Prefs.GetString(Constants.PKeys.ROOM_NAME);

    internal BoardParts Parts { get; set; } = null!;

    internal new FrameClock Clock => RequireStage().Clock;

    private Engine.Preferences.PreferenceStore Prefs => RequireStage().Preferences;

    /// <summary>The cell's point in the board's units.</summary>
    public Vector2 CellPoint(int cell)
    {
        return ToUnits(Orientation.Turn(BoardLayout.CellCentre(cell)));
    }

    /// <summary>The cell a token stands on (<c>currentObject</c>), or null in the yard.</summary>
    public Node? currentObject(PinView pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        return BoardPaths.CellOf(pin.pinColor, pin.currentPositon) is int cell ? _pathCells[cell] : null;
    }

    /// <summary>The board's token with that id (0 is no token), or null.</summary>
    public PinView? FindPin(int pinId)
    {
        return pinId == 0 ? null : _pinList.Find(pin => pin.id == pinId);
    }

    /// <summary>The seat whose user name is <paramref name="userName"/>, or null.</summary>
    public PlayerView? FindSeat(string? userName)
    {
        return string.IsNullOrEmpty(userName) ? null : Array.Find(_playerViews, seat => seat.userName == userName);
    }

    /// <summary>Puts a token at once at a position: on its cell, or on its yard spot for -1.</summary>
    public void PlacePin(PinView pin, int position)
    {
        ArgumentNullException.ThrowIfNull(pin);
        pin.currentPositon = position;
        pin.Node.Tweens.Kill("position");
        pin.Node.Position = PointOf(pin, position);
    }

    /// <summary>Where a token at a position is drawn, before sharing offsets.</summary>
    public Vector2 PointOf(PinView pin, int position)
    {
        ArgumentNullException.ThrowIfNull(pin);
        return BoardPaths.CellOf(pin.pinColor, position) is int cell ? CellPoint(cell) : pin.hanger;
    }

    internal void Attach(BoardParts parts, IReadOnlyList<Node> cells, IReadOnlyList<PinView> pins, IReadOnlyList<PlayerView> seats)
    {
        Parts = parts;
        _pathCells.AddRange(cells);
        _pinList.AddRange(pins);
        for (int i = 0; i < 4; i++)
        {
            _playerViews[i] = seats[i];
        }
    }

    internal void StartRing(PlayerView seat, int maxTime, int currentTime, Colour tint)
    {
        _ringRoutine?.Stop();
        _ringRoutine = Node.StartRoutine(seat.imageTimer(maxTime, currentTime, tint));
    }

    internal void StopRing()
    {
        _ringRoutine?.Stop();
        _ringRoutine = null;
    }

    protected override void OnCreated()
    {
        // The newest board is the one on screen; an older one, on another stage, no longer answers for it.
        base.OnCreated();
    }

    protected override void OnStart()
    {
        Subscribe();
        SetUpBoard();
        StartUp();
    }

    protected override void OnDisabled()
    {
        if (Stage is { } stage)
        {
            stage.Preferences.SetString(Constants.PKeys.LAST_SCENE, BoardScene.Name);
        }
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (Player.User?.bot == true)
        {
            Player.SetUser(null);
            Stage?.Preferences.DeleteKey(Constants.PKeys.ACCESS_TOKEN);
        }

        base.OnDestroyed();
    }

    /// <summary>Turns the board, colours the seats and hands each seat its tokens.</summary>
    private void SetUpBoard()
    {
        Orientation = BoardOrientation.FromPinColorChoice(Prefs.GetString("pinColor", "GreenPinToggle"));
        noOfPlayerActiveForLocalPlayer = TableSize.FromPlayerTypeChoice(Prefs.GetString("PlayerType", "2playerToggle"));
        for (int i = 0; i < 4; i++)
        {
            PlayerView seat = _playerViews[i];
            seat.diceColor = Orientation.SeatColor(i);
            seat.pinViewList.Clear();
            Parts.SetSeatColour(seat);
        }

        foreach (PinView pin in _pinList)
        {
            pin.hanger = ToUnits(Orientation.Turn(BoardLayout.HangerSpot(pin.Index)));
            PlacePin(pin, BoardPaths.InYard);
            _playerViews[Orientation.SeatOf(pin.pinColor)].pinViewList.Add(pin);
        }

        Parts.Art.Orientation = Orientation;
        for (int cell = 0; cell < _pathCells.Count; cell++)
        {
            _pathCells[cell].Position = CellPoint(cell);
        }

        ShowSeatsForTableSize();
    }

    private void ShowSeatsForTableSize()
    {
        for (int i = 0; i < 4; i++)
        {
            bool shown = TableSize.SeatShown(i, noOfPlayerActiveForLocalPlayer);
            _playerViews[i].Node.SetActive(shown);
            _playerViews[i].ShowPins(false);
        }
    }

    private static Vector2 ToUnits(BoardPoint point)
    {
        return new Vector2(point.X * CellUnit, point.Y * CellUnit);
    }
}
