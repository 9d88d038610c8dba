using System.Security.Cryptography;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Payments;

/// <summary>
/// Deposit orders and their settlement. Paying an order moves its amount from gateway clearing to the
/// player's deposit balance in the same database transaction as the order's change of state, under the
/// order's idempotency key, so an order is credited exactly once however often and in whatever order its
/// reports arrive.
/// </summary>
public sealed class PaymentOrders(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    /// <summary>Creates an order with an unguessable id for the player.</summary>
    public Task<PaymentOrder> CreateAsync(long playerId, long amount, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        var order = new PaymentOrder(
            "ord_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), playerId, amount, PaymentState.Created, null,
            clock.GetUtcNow().ToUnixTimeMilliseconds());
        return database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO payment_orders (order_id, player_id, amount, state, created_at, updated_at)
                VALUES (@OrderId, @PlayerId, @Amount, @State, @CreatedAt, @CreatedAt)
                """,
                new { order.OrderId, order.PlayerId, order.Amount, State = order.State.ToString(), order.CreatedAt },
                session.Transaction).ConfigureAwait(false);
            return order;
        }, cancellationToken);
    }

    public Task<PaymentOrder?> FindAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var row = await connection.QuerySingleOrDefaultAsync<OrderRow>(Select, new { OrderId = orderId }).ConfigureAwait(false);
            return row?.ToOrder();
        }, cancellationToken);

    /// <summary>
    /// Applies the gateway's report for an order. Returns the order as it stands afterwards, or null when
    /// there is no such order. Throws <see cref="InvalidPaymentTransitionException"/> for a report the order's state refuses.
    /// </summary>
    public Task<PaymentOrder?> ReportAsync(string orderId, bool paid, string? gatewayTxnId, CancellationToken cancellationToken = default) =>
        database.WriteAsync<PaymentOrder?>(async session =>
        {
            var row = await session.Connection.QuerySingleOrDefaultAsync<OrderRow>(
                Select + RowLocks.ForUpdate(database), new { OrderId = orderId }, session.Transaction).ConfigureAwait(false);
            if (row is null)
            {
                return null;
            }

            var order = row.ToOrder();
            var next = paid ? order.Pay() : order.Fail();
            if (next == order.State)
            {
                return order;
            }

            await session.Connection.ExecuteAsync(
                """
                UPDATE payment_orders SET state = @State, gateway_txn_id = @TxnId, updated_at = @At
                WHERE order_id = @OrderId AND state = 'Created'
                """,
                new { order.OrderId, State = next.ToString(), TxnId = gatewayTxnId, At = clock.GetUtcNow().ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
            if (next == PaymentState.Paid)
            {
                await ledger.PostAsync(session, new LedgerPosting(
                    "deposit:" + order.OrderId, "deposit", "Added cash, order " + order.OrderId,
                    [
                        new(LedgerAccount.GatewayClearing, -order.Amount),
                        new(LedgerAccount.Player(order.PlayerId, LedgerAccountKind.Deposit), order.Amount),
                    ])).ConfigureAwait(false);
            }

            return order with { State = next, GatewayTxnId = gatewayTxnId };
        }, cancellationToken);

    private const string Select = """
        SELECT order_id AS OrderId, player_id AS PlayerId, amount AS Amount, state AS State, gateway_txn_id AS GatewayTxnId,
               created_at AS CreatedAt
        FROM payment_orders WHERE order_id = @OrderId
        """;

    private sealed record OrderRow(string OrderId, long PlayerId, long Amount, string State, string? GatewayTxnId, long CreatedAt)
    {
        public PaymentOrder ToOrder() => new(OrderId, PlayerId, Amount, Enum.Parse<PaymentState>(State), GatewayTxnId, CreatedAt);
    }
}
