using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Nonces;

/// <summary>
/// The nonces of signed web requests, each kept until its request could no longer be accepted anyway, so every
/// instance of the web service refuses a request seen before by any of them. A unique key decides, not a read.
/// </summary>
public sealed class RequestNonces(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>
    /// Records <paramref name="nonce"/> as used until <paramref name="keepUntil"/>; false when it was used before.
    /// Nonces whose time has passed are forgotten in the same transaction.
    /// </summary>
    public Task<bool> TryUseAsync(string nonce, DateTimeOffset keepUntil, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(nonce);
        return database.WriteAsync(async session =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await session.Connection.ExecuteAsync(
                "DELETE FROM request_nonces WHERE keep_until < @Now", new { Now = now }, session.Transaction).ConfigureAwait(false);
            var added = await session.Connection.ExecuteAsync(
                "INSERT INTO request_nonces (nonce, keep_until) VALUES (@Nonce, @KeepUntil) ON CONFLICT (nonce) DO NOTHING",
                new { Nonce = nonce, KeepUntil = keepUntil.ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            return added == 1;
        }, cancellationToken);
    }
}
