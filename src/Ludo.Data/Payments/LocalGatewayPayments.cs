using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Payments;

/// <summary>What the local gateway's page has recorded for an order.</summary>
public enum LocalPaymentState
{
    Open,
    Paid,
    Failed,
}

/// <summary>
/// The local gateway's own book: for each order it serves, the hash of the secret its page link carries
/// (it lets the holder pay or fail the order once) and whether the payer paid or failed on the page. It is the gateway's record, kept apart
/// from the orders, and the service learns an outcome only by asking the gateway for it.
/// </summary>
public sealed class LocalGatewayPayments(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Opens the order on the gateway and returns the secret its page link carries (only its hash is kept).</summary>
    public Task<string> OpenAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => OpenAsync(session, orderId), cancellationToken);

    /// <summary>Opens the order on the gateway inside <paramref name="session"/> (the order's own transaction) and returns its page secret.</summary>
    public async Task<string> OpenAsync(DbSession session, string orderId)
    {
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await session.Connection.ExecuteAsync(
            """
            INSERT INTO local_gateway_payments (order_id, secret_hash, state, updated_at) VALUES (@OrderId, @Hash, 'Open', @At)
            """,
            new { OrderId = orderId, Hash = Hash(secret), At = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
        return secret;
    }

    /// <summary>What the page recorded for the order; null for an order the gateway never opened.</summary>
    public Task<LocalPaymentState?> StateAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var state = await connection.ExecuteScalarAsync<string?>(
                "SELECT state FROM local_gateway_payments WHERE order_id = @OrderId", new { OrderId = orderId }).ConfigureAwait(false);
            return state is null ? (LocalPaymentState?)null : Enum.Parse<LocalPaymentState>(state);
        }, cancellationToken);

    /// <summary>True when <paramref name="secret"/> is the order's page secret.</summary>
    public Task<bool> SecretMatchesAsync(string orderId, string? secret, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length > 64)
        {
            return Task.FromResult(false);
        }

        return database.ReadAsync(async connection => await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM local_gateway_payments WHERE order_id = @OrderId AND secret_hash = @Hash",
            new { OrderId = orderId, Hash = Hash(secret) }).ConfigureAwait(false) > 0, cancellationToken);
    }

    /// <summary>
    /// Records the payer's choice inside <paramref name="session"/> (the transaction that applies it) unless the order
    /// was already paid or failed, and returns what the book holds for the order afterwards; null for an order never opened.
    /// </summary>
    public async Task<LocalPaymentState?> RecordAsync(DbSession session, string orderId, bool paid)
    {
        // One statement records an open order's choice and reads the state either way (the right-hand sides see the row as it was).
        var state = await session.Connection.ExecuteScalarAsync<string?>(
            """
            UPDATE local_gateway_payments
            SET state = CASE WHEN state = 'Open' THEN @State ELSE state END,
                updated_at = CASE WHEN state = 'Open' THEN @At ELSE updated_at END
            WHERE order_id = @OrderId
            RETURNING state
            """,
            new
            {
                OrderId = orderId, State = (paid ? LocalPaymentState.Paid : LocalPaymentState.Failed).ToString(),
                At = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            session.Transaction).ConfigureAwait(false);
        return state is null ? null : Enum.Parse<LocalPaymentState>(state);
    }

    private static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
