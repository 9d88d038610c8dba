using System.Collections.Concurrent;

using Ludo.Cluster.Links;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.Logging;

namespace Ludo.Cluster.Presence;

/// <summary>
/// Tells each account's presence grain when the account's session here begins and ends. The registry calls in on the
/// session's own path, so the grain calls run in the background. While the cluster heals from a dead silo a call can
/// fail or hang, so each is tried again a few times (every call may safely arrive twice) and a last failure is only
/// logged: the session works on this silo either way, and the next sign-in binds again. A presence grain keeps its
/// binding in memory only, so when a silo dies (and the grains it hosted with it) every session here is bound again,
/// with its first sign-in time.
/// </summary>
public sealed partial class ClusterSessionWatch(
    IGrainFactory grains, LocalConnections connections, TimeProvider time, ILogger<ClusterSessionWatch> log)
    : ISessionWatch
{
    private const int Attempts = 5;
    private static readonly TimeSpan AttemptPatience = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(500);

    private readonly ConcurrentDictionary<long, (ClientSession Session, long SignedInAt)> _sessionOf = new();

    public void Bound(long accountId, ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var bound = (session, time.GetUtcNow().ToUnixTimeMilliseconds());
        ClientSession? earlier = null;
        _sessionOf.AddOrUpdate(accountId, bound, (_, old) =>
        {
            earlier = old.Session;
            return bound;
        });
        if (earlier is not null && earlier != session)
        {
            connections.Forget(earlier.SessionId);
        }
        Bind(accountId, bound);
    }

    public void Unbound(long accountId, ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (_sessionOf.TryGetValue(accountId, out var bound) && bound.Session == session)
        {
            _sessionOf.TryRemove(new KeyValuePair<long, (ClientSession, long)>(accountId, bound));
        }
        connections.Forget(session.SessionId);
        string sessionId = session.SessionId;
        _ = CallAsync(accountId, presence => presence.Unbind(sessionId));
    }

    /// <summary>Binds every session of this silo again: a silo died, and with it the presence grains it hosted.</summary>
    public void BindAllAgain()
    {
        foreach (var (accountId, bound) in _sessionOf)
        {
            Bind(accountId, bound);
        }
    }

    private void Bind(long accountId, (ClientSession Session, long SignedInAt) bound)
    {
        PlayerLinkHandle handle = connections.HandleOf(bound.Session);
        _ = CallAsync(accountId, presence => presence.Bind(handle, bound.SignedInAt));
    }

    private async Task CallAsync(long accountId, Func<IPlayerPresenceGrain, Task> call)
    {
        IPlayerPresenceGrain presence = grains.GetGrain<IPlayerPresenceGrain>(accountId);
        TimeSpan pause = FirstPause;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await call(presence).WaitAsync(AttemptPatience, time).ConfigureAwait(false);
                return;
            }
            catch (Exception) when (attempt < Attempts)
            {
                await Task.Delay(pause, time).ConfigureAwait(false);
                pause *= 2;
            }
#pragma warning disable CA1031 // the session goes on on this silo; the next sign-in binds again
            catch (Exception e)
#pragma warning restore CA1031
            {
                PresenceFailed(log, accountId, e);
                return;
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The cluster could not record the session of account {AccountId}")]
    private static partial void PresenceFailed(ILogger logger, long accountId, Exception exception);
}
