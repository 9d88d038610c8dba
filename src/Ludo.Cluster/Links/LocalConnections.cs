using System.Collections.Concurrent;

using Ludo.GameServer.Sessions;

namespace Ludo.Cluster.Links;

/// <summary>
/// The observers of this silo's player connections. The cluster runtime holds an observer only weakly, so each is
/// kept here from the first handle made for its connection until the connection leaves. A link to a connection of
/// this silo is the connection itself: a call through the observer costs some microseconds, a direct one nanoseconds.
/// </summary>
public sealed class LocalConnections(IGrainFactory grains, ILocalSiloDetails silo, IClusterMembershipService membership)
{
    private readonly ConcurrentDictionary<string, (IPlayerLink Connection, ConnectionObserver Observer, PlayerLinkHandle Handle)> _bySession = new();

    /// <summary>The handle by which any silo reaches <paramref name="connection"/>.</summary>
    public PlayerLinkHandle HandleOf(IPlayerLink connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return _bySession.GetOrAdd(connection.SessionId, _ =>
        {
            var observer = new ConnectionObserver(connection);
            var reference = grains.CreateObjectReference<IConnectionObserver>(observer);
            return (connection, observer, new PlayerLinkHandle(reference, silo.SiloAddress, connection.SessionId, connection.RemoteAddress?.ToString()));
        }).Handle;
    }

    /// <summary>The connection left: its observer is released.</summary>
    public void Forget(string sessionId)
    {
        if (_bySession.TryRemove(sessionId, out var entry))
        {
            grains.DeleteObjectReference<IConnectionObserver>(entry.Handle.Observer);
        }
    }

    /// <summary>A link to the connection behind <paramref name="handle"/>, wherever it is.</summary>
    public IPlayerLink LinkTo(PlayerLinkHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        return handle.Silo.Equals(silo.SiloAddress) && _bySession.TryGetValue(handle.SessionId, out var local)
            ? local.Connection
            : new RemotePlayerLink(handle, membership);
    }
}
