using System.Text.Json;

namespace Ludo.GameServer.Backing;

/// <summary>
/// The "result" line of a room's journal: the standings and the prizes owed. It is written before the prizes are paid,
/// so a room whose payment never went through can be paid from it later, exactly as the room decided.
/// </summary>
public static class JournalResult
{
    public const string Kind = "result";

    /// <summary>The line's payload: each seat's place, rank and score, and each person's prize in rupees.</summary>
    public static object Payload(IEnumerable<(int Place, int Rank, int Score)> standings, IEnumerable<Payout> payouts) => new
    {
        standings = standings.Select(s => new { place = s.Place, rank = s.Rank, score = s.Score }),
        paid = payouts.Select(p => new { account = p.AccountId, amount = p.Amount }),
    };

    /// <summary>The prizes of the journal's result, or null when the journal holds no result (the match never finished).</summary>
    /// <exception cref="JsonException">The result line is not the payload written by <see cref="Payload"/>.</exception>
    public static IReadOnlyList<Payout>? Payouts(IReadOnlyList<JournalEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        JournalEntry? result = entries.LastOrDefault(e => e.Kind == Kind);
        if (result is null)
        {
            return null;
        }
        using JsonDocument document = JsonDocument.Parse(result.Payload);
        if (!document.RootElement.TryGetProperty("paid", out JsonElement paid) || paid.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("the journalled result lists no prizes");
        }
        return paid.EnumerateArray()
            .Select(p => new Payout(p.GetProperty("account").GetInt64(), p.GetProperty("amount").GetDecimal()))
            .ToArray();
    }
}
