using System.Collections.Concurrent;

using Ludo.Cluster.Links;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.Logging;

namespace Ludo.Cluster.Presence;

/// <summary>
/// Tells each account's presence grain when the account's session here begins and ends. The registry calls in on the
/// session's own path, so the grain calls run in the background and a failure is only logged: the session works on
/// this silo either way, and the next sign-in binds again.
/// </summary>
public sealed partial class ClusterSessionWatch(
    IGrainFactory grains, LocalConnections connections, TimeProvider time, ILogger<ClusterSessionWatch> log)
    : ISessionWatch
{
    private readonly ConcurrentDictionary<long, string> _sessionOf = new();

    public void Bound(long accountId, ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        string? earlier = null;
        _sessionOf.AddOrUpdate(accountId, session.SessionId, (_, old) =>
        {
            earlier = old;
            return session.SessionId;
        });
        if (earlier is not null && earlier != session.SessionId)
        {
            connections.Forget(earlier);
        }
        Watch(accountId, grains.GetGrain<IPlayerPresenceGrain>(accountId).Bind(
            connections.HandleOf(session), time.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    public void Unbound(long accountId, ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        _sessionOf.TryRemove(new KeyValuePair<long, string>(accountId, session.SessionId));
        connections.Forget(session.SessionId);
        Watch(accountId, grains.GetGrain<IPlayerPresenceGrain>(accountId).Unbind(session.SessionId));
    }

    private void Watch(long accountId, Task call) =>
        call.ContinueWith(
            failed => PresenceFailed(log, accountId, failed.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The cluster could not record the session of account {AccountId}")]
    private static partial void PresenceFailed(ILogger logger, long accountId, Exception exception);
}
