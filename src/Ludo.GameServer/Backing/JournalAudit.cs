using System.Text.Json;
using Ludo.Rules;

namespace Ludo.GameServer.Backing;

/// <summary>What replaying a finished room's journal found.</summary>
/// <param name="Valid">every roll matches the revealed seed and the replayed match ends with the recorded result.</param>
/// <param name="Reason">why not, empty when valid.</param>
/// <param name="Game">the match as replayed (null when the journal could not be replayed at all).</param>
public sealed record AuditReport(bool Valid, string Reason, LudoGame? Game);

/// <summary>
/// Replays a finished room from its journal alone: the table, the seats at the start, every roll as drawn and as
/// used, every move, missed turn, departure and the clock's end, through the same rules the room used; then checks
/// the rolls against the revealed seed and the replayed standings against the recorded result.
/// </summary>
public static class JournalAudit
{
    public static AuditReport Replay(string roomName, IReadOnlyList<JournalEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        LudoGame? game = null;
        var rolls = new List<int>();
        string hash = "", seed = "";
        JsonElement? result = null;
        int subType = 0;
        int pendingDice = 0;
        foreach (JournalEntry entry in entries)
        {
            JsonElement p = JsonDocument.Parse(entry.Payload).RootElement;
            switch (entry.Kind)
            {
                case "table":
                    subType = p.GetProperty("subType").GetInt32();
                    break;
                case "seed-hash":
                    hash = p.GetProperty("hash").GetString() ?? "";
                    break;
                case "start":
                    game = new LudoGame((GameSubType)subType, p.GetProperty("places").EnumerateArray().Select(e => e.GetInt32()).ToArray());
                    foreach (JsonElement place in p.GetProperty("retired").EnumerateArray())
                    {
                        game.Retire(game.SeatOfPlace(place.GetInt32()));
                    }
                    break;
                case "roll":
                    rolls.Add(p.GetProperty("dice").GetInt32());
                    pendingDice = rolls[^1];
                    break;
                case "dev-dice":
                    pendingDice = p.GetProperty("dice").GetInt32();
                    break;
                case "rolled" when game is not null:
                    game.Roll(pendingDice);
                    break;
                case "move" when game is not null:
                    (int Place, int Token)? token = Board.FromTokenId(p.GetProperty("pin").GetInt32());
                    if (token is null || game.TryMove(token.Value.Token) is not { } move || move.To != p.GetProperty("to").GetInt32())
                    {
                        return new AuditReport(false, "a recorded move does not replay", game);
                    }
                    break;
                case "skip" when game is not null:
                    game.MissTurn();
                    break;
                case "out" or "leave" when game is not null:
                    game.Retire(game.SeatOfPlace(p.GetProperty("place").GetInt32()));
                    break;
                case "clock" when game is not null:
                    game.EndByClock();
                    break;
                case JournalResult.Kind:
                    result = p;
                    break;
                case "seed":
                    seed = p.GetProperty("seed").GetString() ?? "";
                    break;
            }
        }
        if (game is null || result is null)
        {
            return new AuditReport(false, "the journal holds no finished match", game);
        }
        FairnessReport fairness = FairDiceVerifier.Verify(seed, hash, roomName, rolls);
        if (!fairness.Valid)
        {
            return new AuditReport(false, fairness.Reason, game);
        }
        if (!game.IsOver)
        {
            // A match that ended because no person was left to play ends where it stands.
            game.EndByClock();
        }
        var recorded = result.Value.GetProperty("standings").EnumerateArray()
            .Select(s => (Place: s.GetProperty("place").GetInt32(), Rank: s.GetProperty("rank").GetInt32()))
            .ToArray();
        var replayed = game.Standings().Select(s => (Place: game.Seats[s.Seat].Place, s.Rank)).ToArray();
        return recorded.SequenceEqual(replayed)
            ? new AuditReport(true, "", game)
            : new AuditReport(false, "the replayed standings differ from the recorded result", game);
    }
}
