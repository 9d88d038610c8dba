using Ludo.Data.Ledger;
using Ludo.Data.Notices;
using Ludo.Data.Payments;

namespace Ludo.WebService.Payments;

/// <summary>The notification a deposit's result sends its player; acting on it opens the wallet.</summary>
internal static class DepositNotice
{
    public static NoticeMessage For(PaymentOrder order) => order.State == PaymentState.Paid
        ? new NoticeMessage(NoticeTopics.Wallet, "Cash added", Money.Format(order.Amount) + " has been added to your wallet.", Wallet)
        : new NoticeMessage(NoticeTopics.Wallet, "Payment failed", "Your payment of " + Money.Format(order.Amount) + " did not go through.", Wallet);

    private static readonly Dictionary<string, string> Wallet = new() { ["open"] = "wallet" };
}
