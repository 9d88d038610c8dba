using System.Collections.Concurrent;

using Ludo.GameServer.Sessions;

namespace Ludo.Cluster.Links;

/// <summary>
/// The observers of this silo's player connections. The cluster runtime holds an observer only weakly, so each is
/// kept here from the first handle made for its connection until the connection leaves.
/// </summary>
public sealed class LocalConnections(IGrainFactory grains, ILocalSiloDetails silo, IClusterMembershipService membership)
{
    private readonly ConcurrentDictionary<string, (ConnectionObserver Observer, PlayerLinkHandle Handle)> _bySession = new();

    public int Count => _bySession.Count;

    /// <summary>The handle by which any silo reaches <paramref name="connection"/>.</summary>
    public PlayerLinkHandle HandleOf(IPlayerLink connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return _bySession.GetOrAdd(connection.SessionId, _ =>
        {
            var observer = new ConnectionObserver(connection);
            var reference = grains.CreateObjectReference<IConnectionObserver>(observer);
            return (observer, new PlayerLinkHandle(reference, silo.SiloAddress, connection.SessionId, connection.RemoteAddress?.ToString()));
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
    public IPlayerLink LinkTo(PlayerLinkHandle handle) => new RemotePlayerLink(handle, membership);
}
