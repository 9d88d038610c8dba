using Ludo.Data;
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

        try
        {
            // The order's new state, its credit, the notice that tells the player and what the deposit releases commit
            // together: a caller hears of none of them before all are durable, and a retry finds them all or none.
            var (applied, replayed, changed) = await data.Database.WriteAsync(async session =>
            {
                var report = await data.Payments.ReportAsync(session, order.OrderId, paid, status.TxnId, eventId).ConfigureAwait(false);
                if (report is { Changed: true, Order: { State: PaymentState.Paid or PaymentState.Failed } moved })
                {
                    await data.Notices.SendAsync(session, moved.PlayerId, DepositNotice.For(moved), "deposit:" + moved.OrderId).ConfigureAwait(false);
                    await rewards.OnPaidAsync(session, moved).ConfigureAwait(false);
                }

                return report;
            }, cancellationToken).ConfigureAwait(false);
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

    [LoggerMessage(Level = LogLevel.Warning, Message = "Payment gateway did not answer about order {OrderId}")]
    private static partial void GatewayUnreachable(ILogger logger, Exception error, string orderId);

    [LoggerMessage(Level = LogLevel.Error, Message = "Gateway confirmed order {OrderId} for {Confirmed} paise, but the order is for {Expected}; not credited")]
    private static partial void AmountMismatch(ILogger logger, string orderId, long expected, long? confirmed);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Order {OrderId} was paid after it expired; credited")]
    private static partial void PaidLate(ILogger logger, string orderId);
}
