using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Nonces;

/// <summary>
/// The nonces of signed web requests, each kept until its request could no longer be accepted anyway, so every
/// instance of the web service refuses a request seen before by any of them. A unique key decides, not a read.
/// </summary>
public sealed class RequestNonces(ILudoDatabase database, TimeProvider clock)
{
    private readonly SweepSchedule sweeps = new(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Records <paramref name="nonce"/> as used until <paramref name="keepUntil"/>, in a write of its own; false when it
    /// was used before and is still kept.
    /// </summary>
    public Task<bool> TryUseAsync(string nonce, DateTimeOffset keepUntil, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(nonce);
        return database.WriteAsync(session => TryUseAsync(session, nonce, keepUntil), cancellationToken);
    }

    /// <summary>
    /// Records <paramref name="nonce"/> in <paramref name="session"/>'s write, so it is kept exactly when that write
    /// commits. One statement decides; a concurrent write of the same nonce waits for the first and then finds it.
    /// </summary>
    public async Task<bool> TryUseAsync(DbSession session, string nonce, DateTimeOffset keepUntil)
    {
        ArgumentException.ThrowIfNullOrEmpty(nonce);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (sweeps.IsDue(now))
        {
            await session.Connection.ExecuteAsync(
                "DELETE FROM request_nonces WHERE keep_until < @Now", new { Now = now }, session.Transaction).ConfigureAwait(false);
        }

        // A nonce kept past its time counts as forgotten, whether or not a sweep has deleted it yet.
        var added = await session.Connection.ExecuteAsync(
            """
            INSERT INTO request_nonces (nonce, keep_until) VALUES (@Nonce, @KeepUntil)
            ON CONFLICT (nonce) DO UPDATE SET keep_until = excluded.keep_until WHERE request_nonces.keep_until < @Now
            """,
            new { Nonce = nonce, KeepUntil = keepUntil.ToUnixTimeMilliseconds(), Now = now }, session.Transaction).ConfigureAwait(false);
        return added == 1;
    }

    /// <summary>A signed request's nonce, to be recorded by its handler's own write or else alone.</summary>
    public PendingNonce Pending(string nonce, DateTimeOffset keepUntil) => new(this, nonce, keepUntil);
}
