using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;

namespace Ludo.Data.Rewards;

/// <summary>A cashback won and not yet used: a share of the next deposit, up to a cap, paid as bonus.</summary>
public sealed record PendingCashback(long Id, long PlayerId, long PercentHundredths, long MaxAmount, string Source, long CreatedAt);

/// <summary>
/// Cashbacks that wait for a deposit. A paid deposit releases the oldest one won before it was paid, once
/// per order (the order's key is the posting's idempotency key, written with the cashback's release).
/// </summary>
public sealed class CashbackStore(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    private const string Columns = """
        SELECT id AS Id, player_id AS PlayerId, percent_hundredths AS PercentHundredths, max_amount AS MaxAmount, source AS Source,
               created_at AS CreatedAt
        FROM pending_cashbacks
        """;

    internal static Task AddAsync(DbSession session, long playerId, long percentHundredths, long maxPaise, string source, long now) =>
        session.Connection.ExecuteAsync(
            """
            INSERT INTO pending_cashbacks (player_id, percent_hundredths, max_amount, source, created_at)
            VALUES (@PlayerId, @Percent, @Max, @Source, @Now)
            ON CONFLICT (source) DO NOTHING
            """,
            new { PlayerId = playerId, Percent = percentHundredths, Max = maxPaise, Source = source, Now = now }, session.Transaction);

    public Task<IReadOnlyList<PendingCashback>> PendingAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<PendingCashback>>(async connection => (await connection.QueryAsync<PendingCashback>(
            Columns + " WHERE player_id = @PlayerId AND released_at IS NULL ORDER BY id", new { PlayerId = playerId }).ConfigureAwait(false))
            .ToList(), cancellationToken);

    /// <summary>Releases the oldest cashback the player won before <paramref name="order"/> was paid; the bonus paid, 0 when none.</summary>
    public Task<long> ReleaseAsync(PaymentOrder order, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(order);
        return order.State != PaymentState.Paid ? Task.FromResult(0L) : database.WriteAsync(session => ReleaseAsync(session, order), cancellationToken);
    }

    /// <summary>Releases the cashback inside <paramref name="session"/>, with the deposit's own credit; 0 when none.</summary>
    public async Task<long> ReleaseAsync(DbSession session, PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.State != PaymentState.Paid || order.PaidAt is not { } paidAt)
        {
            return 0L;
        }

        var pending = await session.Connection.QueryFirstOrDefaultAsync<PendingCashback>(
            Columns + " WHERE player_id = @PlayerId AND released_at IS NULL AND created_at <= @PaidAt ORDER BY id LIMIT 1"
            + RowLocks.ForUpdate(database),
            new { order.PlayerId, PaidAt = paidAt }, session.Transaction).ConfigureAwait(false);
        if (pending is null)
        {
            return 0L;
        }

        var amount = Math.Min(order.Amount * pending.PercentHundredths / 10_000, pending.MaxAmount);
        if (amount <= 0)
        {
            return 0L;
        }

        var percent = (pending.PercentHundredths / 100m).ToString("0.##", CultureInfo.InvariantCulture);
        var posted = await ledger.PostAsync(session, Promotion.Pay(
            "cashback:" + order.OrderId, "cashback", percent + "% deposit cashback, order " + order.OrderId, order.PlayerId,
            LedgerAccountKind.Bonus, amount)).ConfigureAwait(false);
        if (!posted)
        {
            return 0L;
        }

        await session.Connection.ExecuteAsync(
            """
            UPDATE pending_cashbacks SET released_order_id = @OrderId, released_amount = @Amount, released_at = @Now
            WHERE id = @Id
            """,
            new { order.OrderId, Amount = amount, Now = clock.GetUtcNow().ToUnixTimeMilliseconds(), pending.Id }, session.Transaction)
            .ConfigureAwait(false);
        return amount;
    }
}
