using System.Buffers;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// One connection to the realtime game server over TCP or UDP. Messages are received off the main
/// thread into a locked queue; <see cref="Step"/>, called once per frame on the main thread, pings,
/// watches for loss, decodes every waiting message and delivers it to one of thirteen handler slots, then
/// runs the loss reports queued from other threads. After a loss the client is reusable: the next
/// <see cref="Connect"/> builds a new socket and receive loop.
/// </summary>
public sealed partial class KXServer : IDisposable
{
    private readonly MessageCodec _codec;
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly Action<Action> _toMainThread;
    private readonly Action<KXEvent>?[] _slots = new Action<KXEvent>?[KXEvent.HandlerNames.Count];

    private TcpLink? _tcp;
    private UdpLink? _udp;
    private string _session = string.Empty;

    // The link the per-frame watch last saw up (main thread only).
    private RealtimeLink? _lastUp;

    /// <summary>TLS on the TCP link (set before connecting), or null for plain TCP.</summary>
    public RealtimeTls? Tls { get; init; }

    /// <summary>A TCP client with the given layers.</summary>
    public KXServer(bool isGZip, bool isEncrypt, string key, TimeProvider time, Action<Action> toMainThread, Action<string>? log = null)
        : this(KXWebType.TCP, isGZip, isEncrypt, key, time, toMainThread, log)
    {
    }

    /// <summary>
    /// A client of the given transport with the given layers; <paramref name="time"/> is the clock pings are
    /// timed by, and <paramref name="toMainThread"/> the run's one main-thread queue, through which every
    /// received message and every loss reaches the handlers.
    /// </summary>
    public KXServer(KXWebType kxWebType, bool isGZip, bool isEncrypt, string key, TimeProvider time, Action<Action> toMainThread, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(toMainThread);
        WebType = kxWebType;
        _time = time;
        _toMainThread = toMainThread;
        _log = log ?? (_ => { });
        _codec = new MessageCodec(new LayerOptions(isGZip, isEncrypt, key), log: _log);
    }

    /// <summary>The transports this client speaks.</summary>
    public enum KXWebType
    {
        TCP = 0,
        UDP = 1,
    }

    /// <summary>The transport, fixed at construction.</summary>
    public KXWebType WebType { get; }

    /// <summary>Starts connecting and returns at once; a transport that is already up is left alone.</summary>
    public void Connect(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (WebType == KXWebType.UDP)
        {
            ConnectUdp(host, port);
        }
        else
        {
            ConnectTcp(host, port);
        }
    }

    /// <summary>The transport is up: TCP connected with a readable and writable stream, or a connected UDP socket.</summary>
    public bool isConnected()
    {
        if (Volatile.Read(ref _tcp) is { } tcp)
        {
            try
            {
                return tcp.IsConnected;
            }
            catch (InvalidOperationException e)
            {
                LinkFailed(tcp, $"isConnected: {e.Message}");
                return false;
            }
        }

        return Volatile.Read(ref _udp) is { } udp && udp.IsConnected;
    }

    /// <summary>The session id of the last "_login" answer; empty when it carried none.</summary>
    public string getSession() => _session;

    /// <summary>Puts <paramref name="action"/> in the slot of a handler name of <see cref="KXEvent"/>; an unknown name does nothing.</summary>
    public void addEvent(string eventName, Action<KXEvent> action)
    {
        var index = IndexOf(eventName);
        if (index >= 0)
        {
            _slots[index] = action;
        }
    }

    /// <summary>Wraps the command in the client envelope and sends it; dropped without a report when no transport is up.</summary>
    public void sendRequest(string command, KXObject? param)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (Volatile.Read(ref _tcp) is { } tcp)
        {
            var frame = new ArrayBufferWriter<byte>(256);
            try
            {
                _codec.WriteFrame(frame, command, param, EnvelopeDirection.ClientToServer);
            }
            catch (ArgumentOutOfRangeException)
            {
                _log($"Message {command} dropped: longer than a frame may be");
                return;
            }

            tcp.Send(frame.WrittenSpan.ToArray());
        }
        else if (Volatile.Read(ref _udp) is { } udp)
        {
            // Datagrams carry UTF-8 like TCP frames: the server reads UTF-8, and an ASCII encoding would
            // turn every Hindi name and chat letter into "?".
            udp.Send(_codec.EncodeDatagram(command, param, EnvelopeDirection.ClientToServer));
        }
    }

    public void login(string lobbyName, string userName, string password)
    {
        var param = new KXObject();
        PutCredentials(param, lobbyName, userName, password);
        sendRequest(SystemCommands.Login, param);
    }

    public void register(string lobbyName, string userName, string password, KXObject? param)
    {
        param ??= new KXObject();
        PutCredentials(param, lobbyName, userName, password);
        sendRequest(SystemCommands.Register, param);
    }

    public void joinRoom(string roomName, JoinType joinType, KXObject? param)
    {
        param ??= new KXObject();
        param.PutUtfString(ProtocolKeys.RoomName, roomName);
        param.PutUtfString(ProtocolKeys.JoinType, joinType.ToString());
        sendRequest(SystemCommands.JoinRoom, param);
    }

    public void leaveRoom(string roomName, KXObject? param)
    {
        param ??= new KXObject();
        param.PutUtfString(ProtocolKeys.RoomName, roomName);
        sendRequest(SystemCommands.LeaveRoom, param);
    }

    public void logout() => sendRequest(SystemCommands.Logout, new KXObject());

    /// <summary>Closes every transport. The client stays usable: a later <see cref="Connect"/> starts afresh.</summary>
    public void disconnect() => Dispose();

    /// <summary>Closes every transport; nothing is reported. The client stays usable.</summary>
    public void Dispose()
    {
        StopUDP();
        StopTCP();
    }

    /// <summary>Closes the TCP link, if any, without reporting.</summary>
    public void StopTCP() => Stop(Interlocked.Exchange(ref _tcp, null));

    /// <summary>Closes the UDP link, if any, without reporting.</summary>
    public void StopUDP() => Stop(Interlocked.Exchange(ref _udp, null));

    /// <summary>Closes the link and reports the loss "close...".</summary>
    public void close()
    {
        Dispose();
        nowConnectionLost("close...");
    }

    /// <summary>The frame step, on the main thread: watches the link and pings.</summary>
    public void Step() => ParseStream();

    /// <summary>Milliseconds since 1970-01-01 UTC on this client's clock.</summary>
    public double GetCurrentMilli() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Reports a loss from any thread: the "CONNECTION_LOST" handler runs on the main thread after every
    /// message received before it.
    /// </summary>
    public void nowConnectionLost(string reason)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Message, reason);
        var lost = new KXEvent(param, string.Empty) { Command = SystemCommands.ConnectionLost };
        _toMainThread(() => Deliver(KXEvent.ConnectionLost, lost));
    }

    // Called on the socket's thread with each received message text.
    private void Received(string text) => _toMainThread(() => bindReceivedMessage(text));

    private void ConnectTcp(string host, int port)
    {
        if (Volatile.Read(ref _tcp) is not null)
        {
            if (isConnected())
            {
                return;
            }

            // A link still connecting or already failed is replaced by a fresh one.
            StopTCP();
        }

        var link = new TcpLink(_codec.Frames, Received, LinkFailed, _log, Tls);
        Volatile.Write(ref _tcp, link);
        link.Start(host, port);
    }

    private void ConnectUdp(string host, int port)
    {
        if (Volatile.Read(ref _udp) is { IsConnected: true })
        {
            return;
        }

        StopUDP();
        var link = UdpLink.Open(host, port, Received, LinkFailed, _log, out var failure);
        if (link is null)
        {
            nowConnectionLost(failure!);
            return;
        }

        Volatile.Write(ref _udp, link);
        link.Send(System.Text.Encoding.UTF8.GetBytes(SystemCommands.Connection));
    }

    private static void Stop<T>(T? link)
        where T : RealtimeLink, IDisposable
    {
        if (link is not null)
        {
            link.TryMarkEnded();
            link.Dispose();
        }
    }

    private void LinkFailed(TcpLink link, string reason) => EndLink(ref _tcp, link, reason);

    private void LinkFailed(UdpLink link, string reason) => EndLink(ref _udp, link, reason);

    // A failure is reported only by the first to end the link: a link already stopped, replaced or seen
    // down by the watch ends quietly.
    private void EndLink<T>(ref T? current, T link, string reason)
        where T : RealtimeLink, IDisposable
    {
        var report = link.TryMarkEnded();
        Interlocked.CompareExchange(ref current, null, link);
        link.Dispose();
        if (report)
        {
            nowConnectionLost(reason);
        }
    }

    private static void PutCredentials(KXObject param, string lobbyName, string userName, string password)
    {
        param.PutUtfString(ProtocolKeys.LobbyName, lobbyName);
        param.PutUtfString(ProtocolKeys.UserName, userName);
        param.PutUtfString(ProtocolKeys.Password, password);
    }

    private static int IndexOf(string eventName)
    {
        for (var i = 0; i < KXEvent.HandlerNames.Count; i++)
        {
            if (KXEvent.HandlerNames[i] == eventName)
            {
                return i;
            }
        }

        return -1;
    }

    private void Deliver(string handlerName, KXEvent message)
    {
        if (_slots[IndexOf(handlerName)] is not { } handler)
        {
            return;
        }

        try
        {
            handler(message);
        }
        catch (Exception e)
        {
            // A failing handler must not stop the rest of the frame's messages.
            _log($"Handler {handlerName} failed on {message.Command}: {e.GetType().Name}: {e.Message}");
        }
    }
}
