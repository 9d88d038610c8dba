using System.Text.Json;
using Ludo.Data.Journal;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

/// <summary>Why a room could not be rebuilt from its journal, in words for the log.</summary>
public sealed class RoomRestoreException(string reason) : Exception(reason);

/// <summary>One seat as the journal declared it.</summary>
internal sealed record ReplayedSeat(int Place, PlayerAccount Account, bool IsBot);

/// <summary>
/// A started match read back from its room's journal: the table, the seats, the game replayed move by move through
/// the rules, and where its turn stood (which roll was last drawn and whether it was used) with the times of the lines.
/// </summary>
internal sealed class RoomReplay
{
    private RoomReplay(string name) => Name = name;

    public string Name { get; }

    public int TableId { get; private set; }

    public GameType GameType { get; private set; }

    public GameSubType SubType { get; private set; }

    public decimal Fee { get; private set; }

    public decimal Prize { get; private set; }

    public int MaxPlayer { get; private set; }

    public bool Private { get; private set; }

    public bool Challenge { get; private set; }

    public string Hash { get; private set; } = "";

    public Dictionary<int, ReplayedSeat> Seats { get; } = [];

    /// <summary>Places out of the match: left, or out after too many missed turns.</summary>
    public HashSet<int> Out { get; } = [];

    public LudoGame? Game { get; private set; }

    /// <summary>Every roll drawn, roll k at k − 1.</summary>
    public List<int> Rolls { get; } = [];

    /// <summary>The value the current turn plays with (a development dice may replace the drawn one).</summary>
    public int TurnDice { get; private set; }

    /// <summary>The current turn's roll is drawn (a turn starts with its draw; after a move or a missed turn the next draw is due).</summary>
    public bool TurnDrawn { get; private set; }

    /// <summary>The roll found no movable token: the turn passes once the pause is over.</summary>
    public bool TurnPassed { get; private set; }

    /// <summary>When the current turn's clock started (its draw, or its roll when a token is to be chosen), in milliseconds since 1970.</summary>
    public long TurnStartedAt { get; private set; }

    public long StartedAt { get; private set; }

    /// <summary>When the last line was written.</summary>
    public long LastAt { get; private set; }

    /// <summary>Reads the journal of a started match that has no result yet.</summary>
    /// <exception cref="RoomRestoreException">The journal does not describe such a match, or a line does not replay.</exception>
    public static RoomReplay Read(string name, IReadOnlyList<JournalEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var replay = new RoomReplay(name);
        try
        {
            foreach (JournalEntry entry in entries)
            {
                using JsonDocument document = JsonDocument.Parse(entry.Payload);
                replay.Apply(entry.Kind, document.RootElement, entry.At);
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new RoomRestoreException("a journal line does not read: " + ex.Message);
        }
        if (replay.Game is null)
        {
            throw new RoomRestoreException("the match never started");
        }
        if (replay.TableId == 0 || replay.Hash.Length == 0)
        {
            throw new RoomRestoreException("the journal names no table or no seed hash");
        }
        return replay;
    }

    /// <summary>The table as the journal gives it, named as in the catalogue when the catalogue still has it.</summary>
    public Game Table(TableCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        Game? known = catalogue.Find(TableId);
        return new Game
        {
            Id = TableId,
            GameType = GameType,
            GameName = known?.GameName ?? "",
            GameSubType = (int)SubType,
            MinAmount = (float)Fee,
            MaxAmount = known?.MaxAmount ?? (float)Fee,
            WinAmount = (float)Prize,
            MinPlayer = 2,
            MaxPlayer = MaxPlayer,
            Bots = known?.Bots ?? false,
        };
    }

    private void Apply(string kind, JsonElement p, long at)
    {
        LastAt = Math.Max(LastAt, at);
        switch (kind)
        {
            case JournalKind.Table:
                TableId = p.GetProperty("table").GetInt32();
                SubType = (GameSubType)p.GetProperty("subType").GetInt32();
                GameType = (GameType)p.GetProperty("type").GetInt32();
                Fee = p.GetProperty("fee").GetDecimal();
                Prize = p.GetProperty("prize").GetDecimal();
                MaxPlayer = p.GetProperty("seats").GetInt32();
                Private = p.TryGetProperty("private", out JsonElement isPrivate) && isPrivate.GetBoolean();
                Challenge = p.TryGetProperty("challenge", out JsonElement challenge) && challenge.GetBoolean();
                break;
            case "private-start":
                // A private table's prize is that of the players who started it.
                Prize = p.GetProperty("prize").GetDecimal();
                break;
            case JournalKind.SeedHash:
                Hash = p.GetProperty("hash").GetString() ?? "";
                break;
            case JournalKind.Seats when Game is null:
                ReplayedSeat seat = SeatOf(p);
                Seats[seat.Place] = seat;
                break;
            case JournalKind.Leave when Game is null:
                // Before the start a departure frees the place (or, once staked, the start line lists it as retired).
                break;
            case JournalKind.Start:
                Start(p, at);
                break;
            case JournalKind.Roll:
                Draw(p.GetProperty("k").GetInt32(), p.GetProperty("place").GetInt32(), p.GetProperty("dice").GetInt32(), at);
                break;
            case "dev-dice":
                TurnDice = p.GetProperty("dice").GetInt32();
                break;
            case "rolled":
                Rolled(at);
                break;
            case JournalKind.Move:
                Move(p.GetProperty("pin").GetInt32(), p.GetProperty("to").GetInt32());
                break;
            case JournalKind.Skip:
                Running().MissTurn();
                TurnDrawn = false;
                break;
            case JournalKind.Out or JournalKind.Leave:
                Retire(p.GetProperty("place").GetInt32());
                break;
            case "clock":
                Running().EndByClock();
                break;
        }
    }

    private LudoGame Running() => Game ?? throw new InvalidOperationException("a turn line comes before the start");

    private void Start(JsonElement p, long at)
    {
        int[] places = [.. p.GetProperty("places").EnumerateArray().Select(e => e.GetInt32())];
        if (places.Any(place => !Seats.ContainsKey(place)))
        {
            throw new InvalidOperationException("a place of the start has no seat");
        }
        foreach (int place in Seats.Keys.Except(places).ToArray())
        {
            Seats.Remove(place);
        }
        Game = new LudoGame(SubType, places, GameEnd.FirstFinisher);
        foreach (JsonElement place in p.GetProperty("retired").EnumerateArray())
        {
            Out.Add(place.GetInt32());
            Game.Retire(Game.SeatOfPlace(place.GetInt32()));
        }
        StartedAt = at;
    }

    private void Draw(int k, int place, int dice, long at)
    {
        LudoGame game = Running();
        if (k != Rolls.Count + 1 || TurnDrawn || game.IsOver || game.Seats[game.Turn].Place != place)
        {
            throw new InvalidOperationException($"roll {k} is out of turn");
        }
        Rolls.Add(dice);
        TurnDice = dice;
        TurnDrawn = true;
        TurnPassed = false;
        TurnStartedAt = at;
    }

    private void Rolled(long at)
    {
        LudoGame game = Running();
        if (!TurnDrawn || game.Phase != TurnPhase.Roll)
        {
            throw new InvalidOperationException("a roll is used that was not drawn");
        }
        RollResult result = game.Roll(TurnDice);
        TurnPassed = result.TurnPassed;
        TurnDrawn = !result.TurnPassed;
        TurnStartedAt = at;
    }

    private void Move(int pin, int to)
    {
        LudoGame game = Running();
        (int Place, int Token)? token = Board.FromTokenId(pin);
        if (game.Phase != TurnPhase.Move || token is null || token.Value.Place != game.Seats[game.MovingSeat].Place
            || game.TryMove(token.Value.Token) is not { } move || move.To != to)
        {
            throw new InvalidOperationException("a recorded move does not replay");
        }
        TurnDrawn = false;
    }

    private void Retire(int place)
    {
        LudoGame game = Running();
        int index = game.SeatOfPlace(place);
        bool onTurn = game.Turn == index;
        Out.Add(place);
        game.Retire(index);
        if (!game.IsOver && Seats.Values.Where(s => !s.IsBot).All(s => Out.Contains(s.Place)))
        {
            // As the room does: with no person left to play for, the match ends where it stands.
            game.EndByClock();
        }
        if (onTurn)
        {
            TurnDrawn = false;
            TurnPassed = false;
        }
    }

    private static ReplayedSeat SeatOf(JsonElement p)
    {
        int place = p.GetProperty("place").GetInt32();
        string name = p.TryGetProperty("name", out JsonElement shown) ? shown.GetString() ?? "" : "";
        string image = p.TryGetProperty("image", out JsonElement picture) ? picture.GetString() ?? "" : "";
        if (p.TryGetProperty("account", out JsonElement account))
        {
            string user = p.GetProperty("user").GetString() ?? "";
            return new ReplayedSeat(place, new PlayerAccount(account.GetInt64(), user, name, image, false), false);
        }
        string bot = p.GetProperty("bot").GetString() ?? "";
        long id = long.TryParse(bot.AsSpan(bot.LastIndexOf('-') + 1), System.Globalization.CultureInfo.InvariantCulture, out long n) ? -n : -1;
        return new ReplayedSeat(place, new PlayerAccount(id, bot, name, image, false), true);
    }
}
