using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The match link of an offline game: the referee playing the game server's part on the device. It keeps
/// the match as a <see cref="GamePlayer"/> record, draws each seat's dice, decides movable tokens, moves,
/// captures, turns and winners through <see cref="LudoGame"/> (the rules the game server uses too), and
/// answers the board's requests with the events and records the server sends. It waits on the board
/// scene's game clock where the offline game waits: the start, the settling dice, the walks, the
/// computer's turns.
/// </summary>
public sealed partial class OfflineMatchLink : MatchEventSource, IMatchLink
{
    /// <summary>Seconds between the board scene's start and the first state sent to the board.</summary>
    public const double StartDelaySeconds = 0.4;

    /// <summary>Seconds a computer seat waits after its turn starts before it rolls.</summary>
    public const double ComputerRollDelaySeconds = 1.0;

    /// <summary>Name of the pending computer roll on the link's clock; the results cancel it.</summary>
    public const string ComputerRollCall = "computerRoll";

    private readonly DiceBag?[] _bags = new DiceBag?[4];
    private Node _clock = null!;
    private PlayerState _player = new();
    private LudoGame _game = null!;

    /// <summary>Draws the roll of a seat (0-3); each seat's own dice bag unless a test scripts the values.</summary>
    public Func<int, int>? DiceSource { get; init; }

    /// <summary>Reads the name shown on seat 0 against the computer; the signed-in player's name unless a test names it.</summary>
    public Func<string?>? OwnNameSource { get; init; }

    /// <summary>The mode read when the game opened.</summary>
    public OfflineMode Mode { get; private set; } = new(2, false, true);

    /// <summary>The rules state of the game being played; null before the start.</summary>
    public LudoGame? Game => _game;

    /// <summary>The computer opponent (games against the computer).</summary>
    public Bot bot { get; private set; } = null!;

    /// <summary>The match state: four players with four tokens each, in seat order.</summary>
    public GamePlayer gamePlayer { get; private set; } = new();

    /// <summary>True once the results are sent; no further turn is given.</summary>
    public bool IsOver { get; private set; }

    /// <summary>The last rolled value.</summary>
    public int numberGot { get; private set; }

    /// <summary>The seat whose tokens move with the last roll.</summary>
    public int numberOfPlayer { get; private set; }

    /// <summary>Tokens that may move with the last roll.</summary>
    public int numberOfPinIdTrue { get; private set; }

    /// <summary>Tokens that may not move with the last roll when it was 1-5.</summary>
    public int numberOfFalse { get; private set; }

    /// <summary>Seat number (0-3) of the seat whose turn it is.</summary>
    public int CurrentSeat => _game.Seats[_game.Turn].Place;

    /// <summary>The referee is on the device: the link never goes down.</summary>
    public bool IsConnected => true;

    /// <summary>
    /// Opens the game with the mode the set-up screens stored: <paramref name="clock"/> is the board scene's
    /// node whose game clock the referee waits on, <paramref name="player"/> the run's player (seat 0's name).
    /// </summary>
    public void Open(Node clock, PlayerState player)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(player);
        _clock = clock;
        _player = player;
        Mode = OfflineMode.FromPreferences(clock.Stage!.Preferences);
        _game = new LudoGame(GameSubType.CLASSIC, Mode.Seats, GameEnd.PlayOn, Mode.TeamUp);
        bot = new Bot(this);
        // The scene is still being built: the start delay counts from its first frame.
        clock.Invoke("sceneStarted", 0, () => clock.Invoke("startGame", StartDelaySeconds, StartGame));
    }

    /// <summary>"PlayerUpdateRequest": the whole table, once the game has started.</summary>
    public void PlayerUpdateRequest(string roomName)
    {
        if (gamePlayer.Players is not null)
        {
            SendTable();
        }
    }

    /// <summary>"DiceClickRequest": a person's dice was tapped while its turn waits for the roll.</summary>
    public void diceClick(KXObject param)
    {
        if (_awaitingPersonsRoll)
        {
            Roll();
        }
    }

    /// <summary>"PinClickRequest": a person chose a token among two or more that may move.</summary>
    public void PinClick(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        int pinId = param.GetInt("PIN_ID");
        bool computersChoice = Mode.AgainstComputer && numberOfPlayer != 0;
        if (_game.Phase != TurnPhase.Move || numberOfPinIdTrue < 2 || computersChoice || !Move(pinId))
        {
            Refuse(pinId);
        }
    }

    /// <summary>Leaving ends the game at once; the board hears that the room was left.</summary>
    public void leaveRoom(string roomName, KXObject param)
    {
        Stop();
        Deliver("ROOM_LEAVE", new KXObject());
    }

    public void CheckConnection()
    {
    }

    /// <summary>Seats the four players, shows them on the board and gives seat 0 the first turn.</summary>
    private void StartGame()
    {
        string? ownName = OwnNameSource is { } name ? name() : SignedInName(_player.User);
        gamePlayer = NewTable(Mode, ownName);
        _clock.Stage!.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        SendTable();
        GiveTurn();
    }

    /// <summary>
    /// Four players with user names "A" to "D" and the seat names of <see cref="OfflineSeatNames"/>; seat i's
    /// tokens are numbered 4i + 1 to 4i + 4 and start in the yard. Against the computer every seat but 0 is a bot.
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
                    Bot = mode.AgainstComputer && seat != 0,
                    Pins = [.. Enumerable.Range(0, 4).Select(k => new Pin { Id = Ludo.Rules.Board.TokenId(seat, k), CurrentPosition = Ludo.Rules.Board.Yard })],
                }),
            ],
        };
    }

    private static string? SignedInName(Ludo.Protocol.Web.User? user) =>
        string.IsNullOrWhiteSpace(user?.fullName) ? user?.userName : user.fullName;

    private void SendTable()
    {
        Deliver("UPDATE_PLAYER_EVENT", Param(gamePlayer));
    }

    /// <summary>No further turn and no pending computer roll; a waiting follow-up finds the game over and does nothing.</summary>
    private void Stop()
    {
        IsOver = true;
        _awaitingPersonsRoll = false;
        _clock.CancelInvoke(ComputerRollCall);
    }

    private int DrawDice(int place)
    {
        return DiceSource is { } source ? source(place) : (_bags[place] ??= new DiceBag(CryptoRandomSource.Instance)).Next();
    }

    /// <summary>A record as the parameter object of its message, with the keys the server's messages use.</summary>
    private static KXObject Param<T>(T record)
    {
        return new KXObject((JsonObject)JsonSerializer.SerializeToNode(record, MatchJson.Options)!);
    }
}
