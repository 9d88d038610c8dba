using System.Globalization;

using Ludo.Data.Ledger;
using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payouts;

/// <summary>
/// The local stand-in for a payout provider: each transfer is a line in "payouts-outbox.log" in the data
/// folder, confirmed once the configured delay has passed on the service's clock. A withdrawal whose
/// amount ends in .13 fails instead, so the failure road can be played. No money moves behind it.
/// </summary>
public sealed class LocalPayoutProvider(DataFolder folder, TimeProvider clock, IOptionsMonitor<PayoutOptions> options) : IPayoutProvider
{
    public const string FileName = "payouts-outbox.log";

    private readonly Lock writing = new();

    private string FilePath => Path.Combine(folder.Path, FileName);

    public Task SendAsync(PayoutOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        var withdrawal = order.Withdrawal;
        var to = withdrawal.Ifsc.Length > 0 ? withdrawal.Destination + " " + withdrawal.Ifsc : withdrawal.Destination;
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{clock.GetUtcNow():yyyy-MM-dd'T'HH:mm:ss'Z'} {order.TransferId} {withdrawal.Method} {to} {Money.ToRupees(withdrawal.NetAmount):0.00} {withdrawal.Beneficiary}\n");
        lock (writing)
        {
            if (!IsInOutbox(order.TransferId))
            {
                File.AppendAllText(FilePath, line);
            }
        }

        return Task.CompletedTask;
    }

    public Task<PayoutReport> StatusAsync(PayoutOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        var withdrawal = order.Withdrawal;
        bool sent;
        lock (writing)
        {
            sent = IsInOutbox(order.TransferId);
        }

        if (withdrawal.SentAt is not { } sentAt || !sent)
        {
            return Task.FromResult(new PayoutReport(order.TransferId, PayoutStatus.Unknown));
        }

        var due = DateTimeOffset.FromUnixTimeMilliseconds(sentAt) + TimeSpan.FromSeconds(options.CurrentValue.LocalConfirmSeconds);
        var report = clock.GetUtcNow() < due ? new PayoutReport(order.TransferId, PayoutStatus.Pending)
            : withdrawal.Amount % Money.PaisePerRupee == 13 ? new PayoutReport(order.TransferId, PayoutStatus.Failed, "The bank refused the transfer.")
            : new PayoutReport(order.TransferId, PayoutStatus.Paid);
        return Task.FromResult(report);
    }

    /// <summary>The stand-in never calls back.</summary>
    public Task<PayoutReport?> ReadCallbackAsync(HttpRequest request, CancellationToken cancellationToken) => Task.FromResult<PayoutReport?>(null);

    private bool IsInOutbox(string transferId) =>
        File.Exists(FilePath) && File.ReadLines(FilePath).Any(line => line.Split(' ') is [_, var id, ..] && id == transferId);
}
