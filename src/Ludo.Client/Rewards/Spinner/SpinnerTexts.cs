using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Spinner;

/// <summary>How the wheel labels its segments and announces its prizes.</summary>
public static class SpinnerTexts
{
    /// <summary>A segment's text: "Good Luck" for no prize, else the amount with what it is.</summary>
    public static string Segment(Wheel segment)
    {
        ArgumentNullException.ThrowIfNull(segment);
        if (segment.value == "0")
        {
            return RewardTexts.GoodLuck;
        }

        return segment.value + KindOf(segment) switch
        {
            "CASH" => "\n" + "₹",
            "CASHBACK" => "<size=30>%\nCash\nback</size>",
            _ => "<size=30>" + "₹" + "\nBonus</size>",
        };
    }

    /// <summary>The segment's type in capitals, so "cash" counts as "CASH".</summary>
    public static string KindOf(Wheel segment) => (segment?.type ?? string.Empty).ToUpperInvariant();

    public static string Cashback(string? value) => "You won " + value + "% Deposit Cashback\nClaim your cashback.";
}
