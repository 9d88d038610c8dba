using Ludo.Data.Database;

namespace Ludo.Data.Nonces;

/// <summary>
/// The nonce of a signed request whose handler may record it in its own write, so the request costs one commit
/// instead of two. Whoever holds it records it once: in the handler's write (<see cref="RecordAsync"/>), or alone when
/// the handler wrote nothing (<see cref="RecordAloneAsync"/>).
/// </summary>
public sealed class PendingNonce
{
    private readonly RequestNonces store;
    private readonly string nonce;
    private readonly DateTimeOffset keepUntil;

    internal PendingNonce(RequestNonces store, string nonce, DateTimeOffset keepUntil)
    {
        ArgumentException.ThrowIfNullOrEmpty(nonce);
        (this.store, this.nonce, this.keepUntil) = (store, nonce, keepUntil);
    }

    /// <summary>
    /// True once a write recorded the nonce. That write may still roll back: a caller that sees it end with an
    /// exception records the nonce alone.
    /// </summary>
    public bool Recorded { get; private set; }

    /// <summary>
    /// Records the nonce in <paramref name="session"/>'s write; throws <see cref="NonceUsedException"/>, rolling the
    /// whole write back, when it was used before.
    /// </summary>
    public async Task RecordAsync(DbSession session)
    {
        if (!await store.TryUseAsync(session, nonce, keepUntil).ConfigureAwait(false))
        {
            throw new NonceUsedException();
        }

        Recorded = true;
    }

    /// <summary>Records the nonce in a write of its own; false when it was used before.</summary>
    public Task<bool> RecordAloneAsync(CancellationToken cancellationToken = default) => store.TryUseAsync(nonce, keepUntil, cancellationToken);
}
