using System.Globalization;

using Ludo.Data.Withdrawals;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Payouts;

/// <summary>What the payout provider reports about a transfer.</summary>
public enum PayoutStatus
{
    /// <summary>The provider has no such transfer: it never arrived and must be sent again.</summary>
    Unknown,
    Pending,
    Paid,
    Failed,
}

/// <summary>A provider's word on one transfer, with its reason when it failed.</summary>
public sealed record PayoutReport(string TransferId, PayoutStatus Status, string Reason = "");

/// <summary>
/// One transfer to a player: the withdrawal's net amount to its UPI address or bank account. The transfer
/// id is the withdrawal's own, so sending the same withdrawal twice is one transfer at the provider.
/// </summary>
public sealed record PayoutOrder(Withdrawal Withdrawal)
{
    public const string TransferPrefix = "wd-";

    public string TransferId => TransferPrefix + Withdrawal.Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The withdrawal a transfer id names, or null when it names none of ours.</summary>
    public static long? WithdrawalIdOf(string transferId) =>
        transferId.StartsWith(TransferPrefix, StringComparison.Ordinal)
        && long.TryParse(transferId.AsSpan(TransferPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? id
            : null;
}

/// <summary>
/// Pays withdrawals out. <see cref="SendAsync"/> hands a transfer over (sending one again is harmless);
/// the outcome arrives by <see cref="StatusAsync"/> or, where the provider calls back, through
/// <see cref="ReadCallbackAsync"/>, which must refuse any call it cannot prove came from the provider.
/// </summary>
public interface IPayoutProvider
{
    Task SendAsync(PayoutOrder order, CancellationToken cancellationToken);

    Task<PayoutReport> StatusAsync(PayoutOrder order, CancellationToken cancellationToken);

    /// <summary>The report a status callback carries, or null when the call is not a genuine callback of this provider.</summary>
    Task<PayoutReport?> ReadCallbackAsync(HttpRequest request, CancellationToken cancellationToken);
}
