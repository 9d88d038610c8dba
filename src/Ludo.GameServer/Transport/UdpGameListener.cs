/*
 * Receives datagrams in one loop and uses the sender's endpoint to find its peer. The opening
 * datagram creates or replaces a peer, a later one from a known endpoint is rate-checked, decoded
 * and queued on that peer, and anything else from an unknown endpoint is dropped. StartAsync must
 * set the socket before ExecuteAsync runs, since both the loop and the outgoing transport use it.
 * The loop, the sweep timer and the transport share the peer table and remove entries through
 * Forget, which closes the session and tells the hub.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Transport;

/// <summary>
/// The UDP side of the game server: one message per datagram, one session per peer address. A peer opens with the
/// bare datagram "_connection", is forgotten when it has neither logged in nor sent a message within
/// <see cref="GameServerOptions.LoginDeadlineSeconds"/>, after <see cref="GameServerOptions.UdpIdleSeconds"/> of
/// silence, and when it sends what does not decode (counted against its address). UDP peers pass their own login gate,
/// so datagrams, which anyone can send from any port, never take the places TCP logins wait in.
/// </summary>
public sealed class UdpGameListener(GameHub hub, TimeProvider time, ILogger<UdpGameListener> log) : BackgroundService
{
    private static readonly byte[] ConnectionDatagram = Encoding.UTF8.GetBytes(SystemCommands.Connection);

    private readonly ConcurrentDictionary<IPEndPoint, UdpPeer> _peers = new();
    private readonly ConnectionGate _gate = new(hub.Options, time);
    /// <summary>
    /// Stays null when the configured port is zero or less; ExecuteAsync then returns at once.
    /// </summary>
    private Socket? _socket;

    /// <summary>Binds the port before the host reports started, so a port that is taken fails the start itself.</summary>
    public override Task StartAsync(CancellationToken cancellationToken)
    {
        GameServerOptions options = hub.Options;
        if (options.UdpPort > 0)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(options.ListenAddress), options.UdpPort));
            }
            catch
            {
                // The field is not set yet, so nothing else would release the socket after a bad
                // address or a taken port.
                socket.Dispose();
                throw;
            }
            _socket = socket;
        }
        return base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        GameServerOptions options = hub.Options;
        if (_socket is null)
        {
            return;
        }
        using Socket socket = _socket;
        using ITimer sweeper = time.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        // Larger than any UDP payload over IPv4 (65,507 bytes), so no datagram is cut off. The
        // buffer is reused, so each datagram must be decoded before the next receive.
        byte[] buffer = new byte[65_536];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!stoppingToken.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, stoppingToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (SocketException)
            {
                // A receive can report an error caused by an earlier send, as Windows does when a
                // peer's port is unreachable; ending the loop here would cut off the other peers
                // too.
                continue;
            }
            if (received.RemoteEndPoint is not IPEndPoint from || received.ReceivedBytes > options.MaxFrameBytes)
            {
                // Dropped before the peer lookup, so an oversized datagram neither refreshes
                // LastSeen nor uses up the peer's rate.
                continue;
            }
            if (buffer.AsSpan(0, received.ReceivedBytes).SequenceEqual(ConnectionDatagram))
            {
                // Compared as raw bytes ahead of the lookup, so a known peer that sends it again
                // starts over with a new session.
                Open(from, options);
            }
            else if (_peers.TryGetValue(from, out UdpPeer? peer))
            {
                peer.LastSeen = time.GetTimestamp();
                if (!peer.Session.TryConsumeRate())
                {
                    Forget(from, "too many messages");
                }
                else if (peer.Session.Codec.TryDecode(new System.Buffers.ReadOnlySequence<byte>(buffer, 0, received.ReceivedBytes),
                    EnvelopeDirection.ClientToServer, peer.Session.MaxInflatedBytes, out KXEvent? message))
                {
                    // Set only once a message decodes; from then on the login deadline no longer
                    // applies, but the idle one does.
                    peer.Spoke = true;
                    peer.Enqueue(message);
                }
                else
                {
                    _gate.Strike(from.Address);
                    Forget(from, "undecodable message");
                }
            }
        }
        // Keys is a snapshot, so entries can be removed while walking it. The socket is still open
        // here, as it is disposed only when the method exits.
        foreach (IPEndPoint peer in _peers.Keys)
        {
            Forget(peer, "server stopping");
        }
    }

    private void Open(IPEndPoint from, GameServerOptions options)
    {
        // Comes before TryEnter so that an old session still waiting for login gives its place
        // back first. If the gate then refuses, the endpoint is left with no peer.
        Forget(from, "reconnected");
        if (!_gate.TryEnter(from.Address))
        {
            return;
        }
        var session = new ClientSession("udp-" + from, from.Address, new DatagramTransport(this, from), hub.NextCodec(), options, time);
        long now = time.GetTimestamp();
        var peer = new UdpPeer(session, hub, _gate, log) { LastSeen = now, Opened = now };
        session.SignedIn = peer.LeaveGate;
        // Stored before the hub hears of the session, so a send that fails during Connected finds
        // the entry to remove.
        _peers[from] = peer;
        hub.Connected(session);
    }

    private void Sweep()
    {
        TimeSpan idle = TimeSpan.FromSeconds(hub.Options.UdpIdleSeconds);
        TimeSpan login = TimeSpan.FromSeconds(hub.Options.LoginDeadlineSeconds);
        // The dictionary allows removal during enumeration. Limits are exceeded strictly and
        // checked once a second: with a limit of 30 s, a peer silent for 30.4 s goes at the next
        // sweep.
        foreach ((IPEndPoint endpoint, UdpPeer peer) in _peers)
        {
            if (time.GetElapsedTime(peer.LastSeen) > idle)
            {
                Forget(endpoint, "idle");
            }
            else if (peer.Session.Account is null && !peer.Spoke && time.GetElapsedTime(peer.Opened) > login)
            {
                Forget(endpoint, "no login in time");
            }
        }
    }

    private void Forget(IPEndPoint endpoint, string reason)
    {
        // TryRemove hands an entry to one caller only, and it happens before Close, so a close
        // that leads back here through the transport finds nothing and stops.
        if (_peers.TryRemove(endpoint, out UdpPeer? peer))
        {
            peer.Session.Close(reason);
            peer.End();
        }
    }

    /// <summary>One UDP peer: its session and the ordered processing of its messages.</summary>
    private sealed class UdpPeer(ClientSession session, GameHub hub, ConnectionGate gate, ILogger log)
    {
        /// <summary>
        /// Guards the task chain and the waiting flag; the similarly named gate parameter is the
        /// login gate.
        /// </summary>
        private readonly Lock _gate = new();
        private Task _tail = Task.CompletedTask;
        private bool _waitingForLogin = true;
        private int _ended;

        public ClientSession Session => session;

        public long LastSeen { get; set; }

        public long Opened { get; init; }

        /// <summary>A message followed the opening datagram, so a guest's link stays while its player signs in.</summary>
        public bool Spoke { get; set; }

        /// <summary>Messages of one peer are handled in arrival order, each after the previous one finished.</summary>
        public void Enqueue(KXEvent message)
        {
            lock (_gate)
            {
                // The handler runs under this lock until its first incomplete await. The lock is
                // re-entrant, so a sign-in on that same thread can still call LeaveGate.
                _tail = HandleAfterAsync(_tail, message);
            }
        }

        public void End()
        {
            if (Interlocked.Exchange(ref _ended, 1) != 0)
            {
                return;
            }
            LeaveGate();
            hub.Disconnected(session);
        }

        private async Task HandleAfterAsync(Task previous, KXEvent message)
        {
            // Handler faults are caught below, so a failed message does not stop those queued
            // after it.
            await previous.ConfigureAwait(false);
            try
            {
                await hub.HandleAsync(session, message).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a fault in one peer's message is logged and ends nothing else
            catch (Exception ex)
#pragma warning restore CA1031
            {
                log.ConnectionFailed(ex, session.SessionId);
            }
        }

        public void LeaveGate()
        {
            lock (_gate)
            {
                // Both sign-in and End come here; the flag makes sure the place is given back
                // once.
                if (_waitingForLogin)
                {
                    _waitingForLogin = false;
                    gate.Leave(session.RemoteAddress);
                }
            }
        }
    }

    /// <summary>Each message is one datagram to the peer.</summary>
    private sealed class DatagramTransport(UdpGameListener owner, IPEndPoint peer) : ISessionTransport
    {
        public bool Framed => false;

        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (owner._socket is not { } socket)
            {
                return;
            }
            try
            {
                socket.SendTo(bytes, SocketFlags.None, peer);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                // An endpoint that cannot be sent to is dropped now instead of waiting for the
                // idle deadline.
                owner.Forget(peer, "send failed");
            }
        }

        /// <summary>
        /// Write has already sent its datagram, so nothing is left to flush.
        /// </summary>
        public ValueTask FlushAsync() => ValueTask.CompletedTask;

        public ValueTask EndAsync()
        {
            // UDP has no connection to shut down, so ending means removing the peer; with no entry
            // left this does nothing.
            owner.Forget(peer, "closed");
            return ValueTask.CompletedTask;
        }

        public void Abort() => owner.Forget(peer, "closed");
    }
}
