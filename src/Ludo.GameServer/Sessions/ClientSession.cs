using System.Net;
using System.Threading.Channels;
using Ludo.GameServer.Backing;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>How a session's bytes leave: one frame or one datagram at a time, written by the session's writer task.</summary>
public interface ISessionTransport
{
    /// <summary>Turns one message into the bytes the transport sends (a length-prefixed frame, or a datagram).</summary>
    byte[] Encode(MessageCodec codec, string command, KXObject param);

    /// <summary>Writes bytes already encoded; <paramref name="more"/> says whether more follow at once.</summary>
    ValueTask WriteAsync(byte[] bytes, bool more, CancellationToken cancellationToken);

    /// <summary>Ends the connection after what was written has gone out.</summary>
    ValueTask EndAsync();

    /// <summary>Ends the connection at once, dropping anything unsent (a peer that does not read).</summary>
    void Abort();
}

/// <summary>
/// One connected client, whatever its transport: who it is once logged in, its bounded send queue (a client that
/// lets <see cref="GameServerOptions.SendQueueFrames"/> frames pile up is disconnected) and its message rate budget.
/// </summary>
public sealed class ClientSession : IPlayerLink
{
    private readonly ISessionTransport _transport;
    private readonly MessageCodec _codec;
    private readonly Channel<byte[]> _outbox;
    private readonly TimeProvider _time;
    private readonly int _ratePerSecond;
    private readonly int _maxInflated;
    private readonly int _maxInflatedBeforeLogin;
    private readonly int _spareFrames;
    private double _tokens;
    private long _lastRefill;
    private int _closed;

    /// <param name="sessionId">identifies the connection.</param>
    /// <param name="remoteAddress">the peer's address.</param>
    /// <param name="transport">how bytes leave.</param>
    /// <param name="codec">one of the server's shared codecs (they are thread-safe).</param>
    /// <param name="options">the limits.</param>
    /// <param name="time">the clock of the rate budget.</param>
    public ClientSession(string sessionId, IPAddress remoteAddress, ISessionTransport transport, MessageCodec codec, GameServerOptions options, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(options);
        SessionId = sessionId;
        RemoteAddress = remoteAddress;
        _transport = transport;
        _time = time;
        _codec = codec;
        _outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(options.SendQueueFrames) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _ratePerSecond = options.MessagesPerSecond;
        _maxInflated = options.MaxInflatedBytes;
        _maxInflatedBeforeLogin = options.MaxInflatedBytesBeforeLogin;
        _spareFrames = Math.Min(options.Chat.QueueFrames, options.SendQueueFrames - 1);
        _tokens = options.MessagesPerSecond;
        _lastRefill = time.GetTimestamp();
    }

    [ThreadStatic]
    private static LastEncoded? t_lastEncoded;

    public string SessionId { get; }

    public IPAddress RemoteAddress { get; }

    /// <summary>The signed-in player, null until "_login" succeeds.</summary>
    public PlayerAccount? Account { get; set; }

    /// <summary>The web access token the session signed in with (or was given at sign-in); revoking it ends the session.</summary>
    public string? AccessToken { get; set; }

    /// <summary>Run once, before the login reply leaves, when this session first signs in (the transport frees its waiting place).</summary>
    public Action? SignedIn { get; set; }

    private int _signedIn;

    /// <summary>Records a successful login; the first one runs <see cref="SignedIn"/>.</summary>
    public void MarkSignedIn()
    {
        if (Interlocked.Exchange(ref _signedIn, 1) == 0)
        {
            SignedIn?.Invoke();
        }
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    public string CloseReason { get; private set; } = "";

    /// <summary>How far this link's next compressed message may inflate: far less before login than after.</summary>
    public int MaxInflatedBytes => Account is null ? _maxInflatedBeforeLogin : _maxInflated;

    /// <summary>The decoder for incoming messages (used by the reading side only).</summary>
    public MessageCodec Codec => _codec;

    /// <summary>
    /// Queues one message. A room sends the same parameter object to every seat in turn, so the bytes last encoded
    /// on this thread are reused when command, parameter object, transport kind and layers are the same; a
    /// parameter object must therefore not change once sent.
    /// </summary>
    public void Send(string command, KXObject param)
    {
        if (IsClosed)
        {
            return;
        }
        if (!_outbox.Writer.TryWrite(Encode(command, param)))
        {
            Close("send queue full");
            _transport.Abort();
        }
    }

    /// <summary>Queues a message only while fewer than <see cref="ChatOptions.QueueFrames"/> frames wait; a fuller queue drops it and closes nothing.</summary>
    public void SendIfRoom(string command, KXObject param)
    {
        if (!IsClosed && _outbox.Reader.Count < _spareFrames)
        {
            _outbox.Writer.TryWrite(Encode(command, param));
        }
    }

    private byte[] Encode(string command, KXObject param)
    {
        byte[] bytes;
        LastEncoded? last = t_lastEncoded;
        if (last is not null && ReferenceEquals(last.Param, param) && last.Command == command && last.Transport == _transport.GetType() && last.Layers == _codec.Layers)
        {
            bytes = last.Bytes;
        }
        else
        {
            bytes = _transport.Encode(_codec, command, param);
            t_lastEncoded = new LastEncoded(param, command, _transport.GetType(), _codec.Layers, bytes);
        }
        return bytes;
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }
        CloseReason = reason;
        _outbox.Writer.TryComplete();
    }

    /// <summary>Takes one message from the rate budget; false when the client sends faster than allowed.</summary>
    public bool TryConsumeRate()
    {
        long now = _time.GetTimestamp();
        double seconds = _time.GetElapsedTime(_lastRefill, now).TotalSeconds;
        _lastRefill = now;
        _tokens = Math.Min(_ratePerSecond, _tokens + (seconds * _ratePerSecond));
        if (_tokens < 1)
        {
            return false;
        }
        _tokens--;
        return true;
    }

    /// <summary>Writes queued messages until the session closes; then ends the transport.</summary>
    public async Task RunWriterAsync(CancellationToken cancellationToken)
    {
        try
        {
            ChannelReader<byte[]> reader = _outbox.Reader;
            while (await reader.WaitToReadAsync(cancellationToken).ConfigureAwait(false))
            {
                while (reader.TryRead(out byte[]? bytes))
                {
                    await _transport.WriteAsync(bytes, reader.Count > 0, cancellationToken).ConfigureAwait(false);
                }
            }
        }
        finally
        {
            await _transport.EndAsync().ConfigureAwait(false);
        }
    }

    private sealed record LastEncoded(KXObject Param, string Command, Type Transport, LayerOptions Layers, byte[] Bytes);
}
