using System.Text.Json;
using Ludo.GameServer.Rooms;
using Ludo.Rules;

namespace Ludo.GameServer.Backing;

/// <summary>What replaying a finished room's journal found.</summary>
/// <param name="Valid">every roll matches the revealed seed and the replayed match ends with the recorded result.</param>
/// <param name="Reason">why not, empty when valid.</param>
/// <param name="Game">the match as replayed (null when the journal could not be replayed at all).</param>
public sealed record AuditReport(bool Valid, string Reason, LudoGame? Game);

/// <summary>
/// Replays a finished room from its journal alone: the table, the seats at the start, every roll as drawn and as
/// used, every move, missed turn, departure and the clock's end, through the same rules the room used (the replay a
/// taken-over room is rebuilt by); then checks the rolls against the revealed seed and the replayed standings against
/// the recorded result.
/// </summary>
public static class JournalAudit
{
    public static AuditReport Replay(string roomName, IReadOnlyList<JournalEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        RoomReplay replay;
        try
        {
            replay = RoomReplay.Read(roomName, entries);
        }
        catch (RoomRestoreException ex)
        {
            return new AuditReport(false, ex.Message, null);
        }
        LudoGame game = replay.Game!;
        JournalEntry? result = entries.LastOrDefault(e => e.Kind == JournalResult.Kind);
        JournalEntry? seed = entries.LastOrDefault(e => e.Kind == "seed");
        if (result is null || seed is null)
        {
            return new AuditReport(false, "the journal holds no finished match", game);
        }
        using JsonDocument seedLine = JsonDocument.Parse(seed.Payload);
        FairnessReport fairness = FairDiceVerifier.Verify(seedLine.RootElement.GetProperty("seed").GetString() ?? "", replay.Hash, roomName, replay.Rolls);
        if (!fairness.Valid)
        {
            return new AuditReport(false, fairness.Reason, game);
        }
        if (!game.IsOver)
        {
            // A match that ended because no person was left to play ends where it stands.
            game.EndByClock();
        }
        using JsonDocument resultLine = JsonDocument.Parse(result.Payload);
        var recorded = resultLine.RootElement.GetProperty("standings").EnumerateArray()
            .Select(s => (Place: s.GetProperty("place").GetInt32(), Rank: s.GetProperty("rank").GetInt32()))
            .ToArray();
        var replayed = game.Standings().Select(s => (Place: game.Seats[s.Seat].Place, s.Rank)).ToArray();
        return recorded.SequenceEqual(replayed)
            ? new AuditReport(true, "", game)
            : new AuditReport(false, "the replayed standings differ from the recorded result", game);
    }
}
