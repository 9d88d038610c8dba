using System.Text.Json;

namespace Ludo.Data.Journal;

/// <summary>
/// One seat of a started match: its place (0 red, 1 green, 2 yellow, 3 blue), its kind (<see cref="SeatKind"/>), the
/// name the other players saw, and the person's account (null for a computer seat).
/// </summary>
public sealed record MatchSeat(int Place, string Kind, string Name, long? AccountId)
{
    private static readonly string[] Colours = ["Red", "Green", "Yellow", "Blue"];

    public string Colour => Place is >= 0 and < 4 ? Colours[Place] : "Seat " + Place.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Roll number <paramref name="K"/> of the match (from 1), the place that rolled it and its face.</summary>
public sealed record MatchRoll(int K, int Place, int Dice);

/// <summary>
/// One step of a started match, in order: a roll (<see cref="Dice"/>), a move of token <see cref="Pin"/> from
/// <see cref="From"/> to <see cref="To"/> that may send token <see cref="Capture"/> home (0 for none), a missed turn,
/// or a seat that went out or left.
/// </summary>
public sealed record MatchStep(string Kind, int Place, int Dice = 0, int Pin = 0, int From = 0, int To = 0, int Capture = 0);

/// <summary>A seat's finishing rank (1 first) and score.</summary>
public sealed record MatchStanding(int Place, int Rank, int Score);

/// <summary>
/// A room's match as its journal tells it: the table, the seats at the start with their kinds, the hash published
/// before the first roll, every roll, the standings, the prizes paid and, once the match is over, the revealed seed.
/// </summary>
public sealed record MatchRecord(
    string Room,
    long TableId,
    int GameType,
    decimal Fee,
    decimal Prize,
    string Hash,
    string? Seed,
    IReadOnlyList<MatchSeat> Seats,
    IReadOnlyList<MatchRoll> Rolls,
    IReadOnlyList<MatchStep> Steps,
    IReadOnlyList<MatchStanding> Standings,
    IReadOnlyDictionary<long, decimal> Paid,
    bool Voided,
    long StartedAt,
    long EndedAt)
{
    /// <summary>The match has a result and its seed is revealed.</summary>
    public bool Finished => Seed is not null && Standings.Count > 0;

    /// <summary>The match as the journal's records tell it, or null when it never started.</summary>
    /// <exception cref="JsonException">A record is not the payload the room writes.</exception>
    public static MatchRecord? Read(string room, IReadOnlyList<JournalRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        long tableId = 0, startedAt = 0, endedAt = 0;
        int gameType = 0;
        decimal fee = 0, prize = 0;
        string hash = "";
        string? seed = null;
        bool started = false, voided = false;
        var seated = new Dictionary<int, MatchSeat>();
        var places = new HashSet<int>();
        var rolls = new List<MatchRoll>();
        var steps = new List<MatchStep>();
        var standings = new List<MatchStanding>();
        var paid = new Dictionary<long, decimal>();
        foreach (JournalRecord record in records)
        {
            using JsonDocument document = JsonDocument.Parse(record.Payload);
            JsonElement p = document.RootElement;
            switch (record.Kind)
            {
                case JournalKind.Table:
                    tableId = p.GetProperty("table").GetInt64();
                    gameType = p.TryGetProperty("type", out JsonElement type) ? type.GetInt32() : 0;
                    fee = p.GetProperty("fee").GetDecimal();
                    prize = p.GetProperty("prize").GetDecimal();
                    break;
                case JournalKind.SeedHash:
                    hash = p.GetProperty("hash").GetString() ?? "";
                    break;
                case JournalKind.Seats when !started:
                    MatchSeat seat = SeatOf(p);
                    seated[seat.Place] = seat;
                    break;
                case JournalKind.Start:
                    started = true;
                    startedAt = record.At;
                    places.UnionWith(p.GetProperty("places").EnumerateArray().Select(e => e.GetInt32()));
                    break;
                case JournalKind.Roll:
                    rolls.Add(new MatchRoll(p.GetProperty("k").GetInt32(), p.GetProperty("place").GetInt32(), p.GetProperty("dice").GetInt32()));
                    steps.Add(new MatchStep(JournalKind.Roll, rolls[^1].Place, rolls[^1].Dice));
                    break;
                case JournalKind.Move:
                    steps.Add(new MatchStep(JournalKind.Move, p.GetProperty("place").GetInt32(), p.GetProperty("steps").GetInt32(), p.GetProperty("pin").GetInt32(),
                        p.GetProperty("from").GetInt32(), p.GetProperty("to").GetInt32(), p.GetProperty("capture").GetInt32()));
                    break;
                case JournalKind.Skip or JournalKind.Out or JournalKind.Leave when started:
                    steps.Add(new MatchStep(record.Kind, p.GetProperty("place").GetInt32()));
                    break;
                case JournalKind.Result:
                    endedAt = record.At;
                    standings.AddRange(p.GetProperty("standings").EnumerateArray().Select(s =>
                        new MatchStanding(s.GetProperty("place").GetInt32(), s.GetProperty("rank").GetInt32(), s.GetProperty("score").GetInt32())));
                    foreach (JsonElement payout in p.GetProperty("paid").EnumerateArray())
                    {
                        paid[payout.GetProperty("account").GetInt64()] = payout.GetProperty("amount").GetDecimal();
                    }
                    break;
                case JournalKind.Seed:
                    seed = p.GetProperty("seed").GetString();
                    break;
                case JournalKind.Void:
                    voided = true;
                    endedAt = record.At;
                    break;
            }
        }
        if (!started)
        {
            return null;
        }
        MatchSeat[] seats = [.. seated.Values.Where(s => places.Contains(s.Place)).OrderBy(s => s.Place)];
        return new MatchRecord(room, tableId, gameType, fee, prize, hash, seed, seats, rolls, steps, standings, paid, voided, startedAt, endedAt);
    }

    // Lines written before seats declared their kind tell a computer seat by its "bot" name.
    private static MatchSeat SeatOf(JsonElement p)
    {
        int place = p.GetProperty("place").GetInt32();
        bool computer = p.TryGetProperty("kind", out JsonElement kind) ? kind.GetString() == SeatKind.Computer : p.TryGetProperty("bot", out _);
        string name = p.TryGetProperty("name", out JsonElement shown) ? shown.GetString() ?? "" : "";
        long? account = !computer && p.TryGetProperty("account", out JsonElement id) ? id.GetInt64() : null;
        if (name.Length == 0)
        {
            name = computer ? "Computer" : "Player " + account?.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return new MatchSeat(place, computer ? SeatKind.Computer : SeatKind.Person, name, account);
    }
}
