using System.Net;

using Ludo.GameServer.Sending;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Links;

/// <summary>
/// A player connection on another silo (or this one) as the room sees any connection: every send is a one-way call to
/// the connection's observer, numbered in this link's own sequence, so the room never waits on the player's silo. Once that silo is
/// declared dead, or the link was closed, sending costs a flag and a lookup and sends nothing.
/// </summary>
public sealed class RemotePlayerLink(PlayerLinkHandle handle, IClusterMembershipService membership) : IPlayerLink
{
    private readonly IPAddress? _remoteAddress = IPAddress.TryParse(handle.RemoteAddress, out IPAddress? address) ? address : null;
    private readonly Guid _sender = Guid.NewGuid();
    private long _sequence;
    private int _closed;

    public string SessionId => handle.SessionId;

    public IPAddress? RemoteAddress => _remoteAddress;

    public void Send(string command, KXObject param)
    {
        if (IsOpen)
        {
            handle.Observer.Deliver(_sender, Interlocked.Increment(ref _sequence), command, new Immutable<KXObject>(param), mayDrop: false).Ignore();
        }
    }

    public void SendIfRoom(string command, KXObject param)
    {
        if (IsOpen)
        {
            handle.Observer.Deliver(_sender, Interlocked.Increment(ref _sequence), command, new Immutable<KXObject>(param), mayDrop: true).Ignore();
        }
    }

    /// <summary>A message a room wrote once goes as its bytes, not read back into a parameter object and written again.</summary>
    public void Send(OutgoingMessage message) => Deliver(message, mayDrop: false);

    public void SendIfRoom(OutgoingMessage message) => Deliver(message, mayDrop: true);

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0 && !SiloGone)
        {
            handle.Observer.Close(_sender, Interlocked.Increment(ref _sequence), reason).Ignore();
        }
    }

    private void Deliver(OutgoingMessage message, bool mayDrop)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (IsOpen)
        {
            byte[] json = message.ParamJson.ToArray();
            handle.Observer.DeliverJson(_sender, Interlocked.Increment(ref _sequence), message.Command, new Immutable<byte[]>(json), mayDrop).Ignore();
        }
    }

    private bool IsOpen => Volatile.Read(ref _closed) == 0 && !SiloGone;

    private bool SiloGone => membership.CurrentSnapshot.GetSiloStatus(handle.Silo) == SiloStatus.Dead;
}
