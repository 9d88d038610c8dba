/*
 * Builds the board scene on a headless host and gives tests short ways to feed it server commands
 * and inspect the result. The constructor stores the preferences, registers the scenes, loads the
 * board and runs one frame, so a test starts with a live board. Tests then build records with the
 * static helpers, push them in through Deliver, advance the host's clock and check seats or
 * tokens. Host and Link are created before the constructor body runs, and every step works on that
 * pair.
 */
using Ludo.Rules;
using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;
using Ludo.Protocol.MatchRecords;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>The board scene on a headless host with a scripted server (or, not online, a scripted offline referee), signed in as "me".</summary>
internal sealed class BoardHarness
{
    public const string Me = "me";
    public const string Room = "R-1";

    public BoardHarness(string pinColor = "RedPinToggle", string playerType = "2playerToggle", bool online = true, Func<HeadlessHost, IMatchLink>? link = null)
    {
        // With a custom link the board no longer listens to Link, so Deliver and Link.Sent then
        // have no bearing on it.
        IMatchLink boardLink = link?.Invoke(Host) ?? Link;
        Host.Preferences.SetString("pinColor", pinColor);
        Host.Preferences.SetString("PlayerType", playerType);
        Host.Preferences.SetString(Constants.PKeys.ROOM_NAME, Room);
        Host.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, online ? 1 : 0);
        Host.Preferences.SetInt(Constants.PKeys.MULTI_PLAYER, 1);
        Host.Preferences.SetInt(Constants.PKeys.AUDIO, 1);
        SceneDialogs.InstallRunWide(Host.Stage);
        Host.Stage.Scenes.Register(BoardScene.Name, root => BoardScene.Build(root, boardLink, () => Me, offline: !online));
        // The empty lobby gives a board that leaves its room a scene to go to.
        Host.Stage.Scenes.Register(BoardScene.LobbySceneName, _ => { });
        Host.LoadScene(BoardScene.Name);
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public ScriptedLink Link { get; } = new();

    /// <summary>
    /// Looked up on each use, so it needs the board scene to be loaded.
    /// </summary>
    public BoardView Board => Host.Find<BoardView>("Board");

    public PlayerView Seat(int seat) => Board.playerViews[seat];

    public PinView Pin(int id) => Board.FindPin(id) ?? throw new InvalidOperationException("no token " + id);

    /// <summary>Raises a server command between frames, as the hub does while it drains its queue.</summary>
    public void Deliver(string command, object record)
    {
        // A string goes through as ready JSON, such as "{}"; other records are serialised first.
        Link.Deliver(command, record as string ?? MatchJson.Write(record));
    }

    /// <summary>Where a token of this colour at this position is drawn (its cell, or its yard spot).</summary>
    public Vector2 Expected(PinView pin, int position) => Board.PointOf(pin, position);

    /// <summary>
    /// Checks the token's logical position and its drawn point, so a token that was renumbered but
    /// not moved, or the reverse, fails.
    /// </summary>
    public void AssertOn(int id, int position)
    {
        PinView pin = Pin(id);
        Assert.Equal(position, pin.currentPositon);
        Vector2 expected = Expected(pin, position);
        Assert.True(Vector2.Distance(expected, pin.Node.Position) < 0.05f, $"token {id} is drawn at {pin.Node.Position}, expected {expected}");
    }

    /// <summary>A player with four tokens numbered from <paramref name="firstId"/>.</summary>
    public static Player Player(string user, int pos, int firstId, params int[] positions)
    {
        // No positions means four tokens at -1, the yard. Ids count up from firstId: 9 gives 9,
        // 10, 11 and 12.
        int[] at = positions.Length == 0 ? [-1, -1, -1, -1] : positions;
        return new Player
        {
            UserName = user,
            Name = user == Me ? "Asha" : "Ravi",
            Chips = 120.5f,
            Image = "3",
            Pos = pos,
            Pins = [.. at.Select((p, i) => new Pin { Id = firstId + i, CurrentPosition = p })],
        };
    }

    public static GamePlayer State(GameSubType subType, params Player[] players) => new()
    {
        Status = true,
        RoomStatus = false,
        RoomName = Room,
        MaxSkip = 3,
        Game = new Game { GameSubType = (int)subType, MinAmount = 10, WinAmount = 18, MinPlayer = 2, MaxPlayer = 2 },
        Players = [.. players],
    };

    public static DiceTrunData Turn(Player player, int dice, int maxTime = 10, int currentTime = 0) =>
        new() { Player = player, Dice = dice, MaxTime = maxTime, CurrentTime = currentTime };

    /// <summary>
    /// Changes the given player: each token's Moveble flag is overwritten, so marks from an earlier
    /// roll don't linger.
    /// </summary>
    public static PinTrunData Roll(Player player, int dice, params int[] movable)
    {
        foreach (Pin pin in player.Pins!)
        {
            pin.Moveble = movable.Contains(pin.Id);
        }

        return new PinTrunData { Status = true, Player = player, Dice = dice.ToString(System.Globalization.CultureInfo.InvariantCulture), MaxTime = 10 };
    }

    /// <summary>
    /// PinPos is where the token lands, not how far it goes: from 7 with a dice of 2 it is 9.
    /// </summary>
    public static PinClickResponceData Move(int pinId, int dice, int pinPos, int bytePin = 0, bool status = true) =>
        new() { Status = status, RoomName = Room, PinId = pinId, Dice = dice, PinPos = pinPos, BytePin = bytePin };

    /// <summary>
    /// Takes a zero-based index, not a token id: 0 to 3 give the first colour, 4 to 7 the second.
    /// </summary>
    public static PinColor ColorOf(int tokenIndex) => (PinColor)(tokenIndex / 4);

    /// <summary>
    /// Throws when the position has no cell on that colour's path.
    /// </summary>
    public static int CellOf(PinColor color, int position) => BoardPaths.CellOf(color, position)!.Value;
}
