using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Payments;
using Ludo.WebService.Rewards;

using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payments;

/// <summary>
/// Turns the gateway's word into the order's state: the only place that credits a deposit. It asks the
/// gateway for an order's status (at most once per order per check interval) or applies a signed event
/// the gateway sent, credits when the gateway says paid for the order's amount, and marks an unpaid order
/// expired once its lifetime is over. However many checks and events arrive at once, the order is
/// credited once.
/// </summary>
public sealed partial class DepositSettlement(
    LudoData data, IPaymentGateway gateway, IOptionsMonitor<PaymentOptions> options, DepositRewards rewards, TimeProvider clock,
    ILogger<DepositSettlement> logger)
{
    /// <summary>
    /// Asks the gateway about the order unless it is already paid or was asked within the check interval
    /// (<paramref name="force"/> skips that wait), and returns the order as it stands afterwards.
    /// </summary>
    public async Task<PaymentOrder> CheckAsync(PaymentOrder order, bool force, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.State == PaymentState.Paid)
        {
            return order;
        }

        var interval = TimeSpan.FromSeconds(options.CurrentValue.StatusCheckSeconds);
        if (force || await data.Payments.ClaimCheckAsync(order.OrderId, interval, cancellationToken).ConfigureAwait(false))
        {
            GatewayStatus status;
            try
            {
                status = await gateway.StatusAsync(order, cancellationToken).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                GatewayUnreachable(logger, e, order.OrderId);
                status = GatewayStatus.Pending;
            }

            order = await ApplyAsync(order, status, null, cancellationToken).ConfigureAwait(false) ?? order;
        }

        return order.State == PaymentState.Created && clock.GetUtcNow().ToUnixTimeMilliseconds() >= order.ExpiresAt
            ? await data.Payments.ExpireAsync(order.OrderId, cancellationToken).ConfigureAwait(false) ?? order
            : order;
    }

    /// <summary>
    /// Applies the gateway's word on the order, once per event when it came with an event id. Returns the
    /// order as it stands afterwards, or null when the event was seen before (a replay) or there is no such order.
    /// </summary>
    public async Task<PaymentOrder?> ApplyAsync(PaymentOrder order, GatewayStatus status, string? eventId, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(status);
        if (status.Verdict == GatewayVerdict.Pending)
        {
            return order;
        }

        var paid = status.Verdict == GatewayVerdict.Paid;
        if (paid && status.Amount != order.Amount)
        {
            // Money that does not match the order is left for the operator to sort out, never credited as it came.
            AmountMismatch(logger, order.OrderId, order.Amount, status.Amount);
            return order;
        }

        return await CommittedAsync(order, session => CommitAsync(session, order, status, eventId), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The payer's choice on the page of a gateway that keeps its book in this database: records it there once (the
    /// first choice stands) and applies what the book then holds, all in one transaction. Returns the order as it stands.
    /// </summary>
    public async Task<PaymentOrder> ApplyChoiceAsync(IDatabaseGateway book, PaymentOrder order, bool paid, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(order);
        return await CommittedAsync(order, async session =>
        {
            var status = await book.RecordAsync(session, order, paid).ConfigureAwait(false);
            // The book answers for the order's own amount; anything else would be left alone as a mismatch is.
            return status.Verdict == GatewayVerdict.Pending || (status.Verdict == GatewayVerdict.Paid && status.Amount != order.Amount)
                ? new PaymentReport(order, Replayed: false, Changed: false)
                : await CommitAsync(session, order, status, null).ConfigureAwait(false);
        }, cancellationToken).ConfigureAwait(false) ?? order;
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; null for a replayed event, the order as it stands otherwise.</summary>
    private async Task<PaymentOrder?> CommittedAsync(PaymentOrder order, Func<DbSession, Task<PaymentReport>> work, CancellationToken cancellationToken)
    {
        try
        {
            var (applied, replayed, changed) = await data.Database.WriteAsync(work, cancellationToken).ConfigureAwait(false);
            if (changed && applied is { PaidLate: true })
            {
                PaidLate(logger, order.OrderId);
            }

            return replayed ? null : applied;
        }
        catch (InvalidPaymentTransitionException)
        {
            // A failure reported for a paid order: the payment stands.
            return await data.Payments.FindAsync(order.OrderId, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The order's new state, its credit, the notice that tells the player and what the deposit releases, inside one
    /// transaction: a caller hears of none of them before all are durable, and a retry finds them all or none.
    /// </summary>
    private async Task<PaymentReport> CommitAsync(DbSession session, PaymentOrder order, GatewayStatus status, string? eventId)
    {
        var report = await data.Payments.ReportAsync(session, order.OrderId, status.Verdict == GatewayVerdict.Paid, status.TxnId, eventId)
            .ConfigureAwait(false);
        if (report is { Changed: true, Order: { State: PaymentState.Paid or PaymentState.Failed } moved })
        {
            await data.Notices.SendAsync(session, moved.PlayerId, DepositNotice.For(moved), "deposit:" + moved.OrderId).ConfigureAwait(false);
            await rewards.OnPaidAsync(session, moved).ConfigureAwait(false);
        }

        return report;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Payment gateway did not answer about order {OrderId}")]
    private static partial void GatewayUnreachable(ILogger logger, Exception error, string orderId);

    [LoggerMessage(Level = LogLevel.Error, Message = "Gateway confirmed order {OrderId} for {Confirmed} paise, but the order is for {Expected}; not credited")]
    private static partial void AmountMismatch(ILogger logger, string orderId, long expected, long? confirmed);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Order {OrderId} was paid after it expired; credited")]
    private static partial void PaidLate(ILogger logger, string orderId);
}
