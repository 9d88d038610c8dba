using Ludo.Data.Ledger;
using Ludo.Data.Payments;

namespace Ludo.WebService.Payments;

/// <summary>A deposit as the add-cash screen shows it, in rupees: what is paid, the deposit and GST in it, the bonus given back and what the player can play with.</summary>
public sealed record DepositSplitReply(decimal amount, decimal deposit, decimal gst, decimal gstPercent, decimal bonus, decimal playable)
{
    public static DepositSplitReply Of(DepositSplit split, decimal gstPercent)
    {
        ArgumentNullException.ThrowIfNull(split);
        return new(
            Money.ToRupees(split.Paid), Money.ToRupees(split.Deposit), Money.ToRupees(split.Gst), gstPercent, Money.ToRupees(split.Cashback),
            Money.ToRupees(split.Playable));
    }
}

/// <summary>The payment link the app opens, a gateway page ("web") or a UPI address ("upi"), with the order it pays and that order's split.</summary>
public sealed record PaymentLinkReply(string link, string type, string orderId, DepositSplitReply split);

/// <summary>
/// Where an order stands, for the app that polls while the player pays: "created", "paid", "failed" or
/// "expired", with the split and a message to show.
/// </summary>
public sealed record OrderStatusReply(string orderId, string shortId, string state, DepositSplitReply split, string message);
