using System.Globalization;

using Ludo.Client.Ui.Utilities;
using Ludo.Protocol.Web;
using Ludo.Rules;

namespace Ludo.Client.MatchHistory;

/// <summary>How one match of the history reads in its row.</summary>
public static class HistoryRow
{
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    /// <summary>"25 Dec 2026, 09:30 · ₹10 table · Won ₹18".</summary>
    public static string Heading(HistoryMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        string when = DateTimeOffset.FromUnixTimeMilliseconds(match.startedAt).ToOffset(IndiaOffset).ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        string table = match.stake > 0 ? Money(match.stake) + " table" : "Free table";
        string result = match.result switch
        {
            "won" => "Won " + Money(match.payout),
            "lost" => "Lost",
            "refunded" => "Stake returned",
            _ => "Still playing",
        };
        return when + " · " + table + " · " + result;
    }

    /// <summary>Every seat by colour, name and kind: "Red Asha (you) · Yellow Kabir, computer".</summary>
    public static string Seats(HistoryMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return string.Join(" · ", match.seats.Select(s => s.colour + " " + s.name + (s.me ? " (you)" : s.kind == "computer" ? ", computer" : "")));
    }

    /// <summary>The board's own check of the match's dice: verified, what differed, or why there is nothing to check yet.</summary>
    public static string Fairness(HistoryMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.seed is not { Length: > 0 } seed)
        {
            return "Dice hash " + Short(match.hash) + ", seed revealed when the match ends";
        }
        FairnessReport report = FairDiceVerifier.Verify(seed, match.hash ?? "", match.room ?? "", match.rolls);
        return report.Valid
            ? string.Create(CultureInfo.InvariantCulture, $"Dice verified: {match.rolls.Count} rolls match the hash {Short(match.hash)}")
            : "Dice mismatch: " + report.Reason;
    }

    /// <summary>Only a finished match has its moves to replay.</summary>
    public static bool CanReplay(HistoryMatch match) => match?.steps.Count > 0;

    private static string Short(string? hash) => hash is { Length: > 12 } ? hash[..12] + "…" : hash ?? "";

    private static string Money(decimal amount) => CurrencyManager.Rupee + amount.ToString("0.##", CultureInfo.InvariantCulture);
}
