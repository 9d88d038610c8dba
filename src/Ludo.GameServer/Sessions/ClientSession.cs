using System.Net;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sending;
using Ludo.Protocol;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// How a session's bytes leave: written into the transport's buffer (a length-prefixed frame into the connection's
/// pipe) or sent at once (a datagram), then flushed. The session calls it from one thread at a time and writes nothing
/// while a flush is pending.
/// </summary>
public interface ISessionTransport
{
    /// <summary>True when each message is a length-prefixed frame of a stream; false for one datagram a message.</summary>
    bool Framed { get; }

    /// <summary>Writes one message's bytes, already encoded for this kind of transport.</summary>
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Sends what was written; pending while the peer is slow to read.</summary>
    ValueTask FlushAsync();

    /// <summary>Ends the connection after what was written has gone out.</summary>
    ValueTask EndAsync();

    /// <summary>Ends the connection at once, dropping anything unsent (a peer that does not read).</summary>
    void Abort();
}

/// <summary>
/// One connected client, whatever its transport: who it is once logged in, what it sends, and its message rate
/// budget. A message is written into the transport on the sender's thread and flushed at once, or, inside a room
/// step (<see cref="HoldFlushes"/>), with the step's other messages in one flush. While a flush is pending the frames
/// wait in a bounded queue, by reference: a client that lets <see cref="GameServerOptions.SendQueueFrames"/> frames
/// pile up is disconnected.
/// </summary>
public sealed class ClientSession : IPlayerLink
{
    private readonly ISessionTransport _transport;
    private readonly MessageCodec _codec;
    private readonly TimeProvider _time;
    private readonly int _ratePerSecond;
    private readonly int _maxInflated;
    private readonly int _maxInflatedBeforeLogin;
    private readonly int _queueFrames;
    private readonly int _spareFrames;
    private readonly Lock _gate = new();
    private readonly Queue<SharedFrame> _waiting = new();
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private double _tokens;
    private long _lastRefill;
    private int _closed;

    // Guarded by _gate: written but not flushed, a flush under way, room steps holding the flush, the transport ended.
    private bool _dirty;
    private bool _flushing;
    private int _holds;
    private bool _ending;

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
        _queueFrames = options.SendQueueFrames;
        _ratePerSecond = options.MessagesPerSecond;
        _maxInflated = options.MaxInflatedBytes;
        _maxInflatedBeforeLogin = options.MaxInflatedBytesBeforeLogin;
        _spareFrames = Math.Min(options.Chat.QueueFrames, options.SendQueueFrames - 1);
        _tokens = options.MessagesPerSecond;
        _lastRefill = time.GetTimestamp();
    }

    // The message last built on this thread from a parameter object: a sender that gives the same object to several
    // sessions in turn (a lobby push) has it encoded once.
    [ThreadStatic]
    private static LastSent? t_last;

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

    /// <summary>Completes when the transport has ended, after the session closed and what it had queued went out.</summary>
    public Task Completion => _ended.Task;

    /// <summary>
    /// Sends one message. The bytes last built on this thread are reused when the command and the parameter object are
    /// the same, so a parameter object must not change once sent.
    /// </summary>
    public void Send(string command, KXObject param)
    {
        if (!IsClosed)
        {
            Enqueue(FrameOf(command, param), mayDrop: false);
        }
    }

    /// <summary>Sends one message built for several links: its frame for this link's kind is shared, not copied.</summary>
    public void Send(OutgoingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsClosed)
        {
            Enqueue(message.FrameFor(_codec, _transport.Framed), mayDrop: false);
        }
    }

    public void SendIfRoom(OutgoingMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsClosed)
        {
            Enqueue(message.FrameFor(_codec, _transport.Framed), mayDrop: true);
        }
    }

    /// <summary>Sends a message only while fewer than <see cref="ChatOptions.QueueFrames"/> frames wait; a fuller queue drops it and closes nothing.</summary>
    public void SendIfRoom(string command, KXObject param)
    {
        if (!IsClosed)
        {
            Enqueue(FrameOf(command, param), mayDrop: true);
        }
    }

    public void HoldFlushes()
    {
        lock (_gate)
        {
            _holds++;
        }
    }

    public void FlushHeld()
    {
        lock (_gate)
        {
            if (--_holds > 0)
            {
                return;
            }
        }
        Flush();
    }

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }
        CloseReason = reason;
        EndWhenIdle();
    }

    private SharedFrame FrameOf(string command, KXObject param)
    {
        LastSent? last = t_last;
        if (last is null)
        {
            t_last = last = new LastSent();
        }
        if (!ReferenceEquals(last.Param, param) || last.Command != command || last.Message is null)
        {
            last.Message?.Dispose();
            last.Message = null;
            last.Message = OutgoingMessage.Of(command, param);
            last.Param = param;
            last.Command = command;
        }
        return last.Message.FrameFor(_codec, _transport.Framed);
    }

    /// <summary>Writes the frame now, or queues it while a flush is pending; takes over the caller's reference.</summary>
    private void Enqueue(SharedFrame frame, bool mayDrop)
    {
        bool full = false;
        bool flush = false;
        lock (_gate)
        {
            if (IsClosed)
            {
                frame.Release();
                return;
            }
            if (_flushing)
            {
                if (_waiting.Count < (mayDrop ? _spareFrames : _queueFrames))
                {
                    _waiting.Enqueue(frame);
                    return;
                }
                frame.Release();
                full = !mayDrop;
            }
            else
            {
                WriteOut(frame);
                flush = _holds == 0;
            }
        }
        if (full)
        {
            Close("send queue full");
            _transport.Abort();
        }
        else if (flush)
        {
            Flush();
        }
    }

    /// <summary>Writes one frame into the transport and drops the reference; called under the lock, never while a flush is pending.</summary>
    private void WriteOut(SharedFrame frame)
    {
        try
        {
            _transport.Write(frame.Span);
            _dirty = true;
        }
        finally
        {
            frame.Release();
        }
    }

    private void Flush()
    {
        lock (_gate)
        {
            if (!_dirty || _flushing || _ending)
            {
                return;
            }
            _dirty = false;
            _flushing = true;
        }
        FlushFromHere();
    }

    /// <summary>Flushes, then writes and flushes what queued meanwhile, on this thread for as long as flushes complete at once.</summary>
    private void FlushFromHere()
    {
        while (true)
        {
            ValueTask flush = _transport.FlushAsync();
            if (!flush.IsCompleted)
            {
                _ = FlushLaterAsync(flush);
                return;
            }
            flush.GetAwaiter().GetResult();
            if (!WriteWaiting())
            {
                return;
            }
        }
    }

    private async Task FlushLaterAsync(ValueTask flush)
    {
        await flush.ConfigureAwait(false);
        if (WriteWaiting())
        {
            FlushFromHere();
        }
    }

    /// <summary>After a flush: writes the frames that waited for it; true when they are to be flushed now.</summary>
    private bool WriteWaiting()
    {
        lock (_gate)
        {
            while (_waiting.TryDequeue(out SharedFrame? frame))
            {
                WriteOut(frame);
            }
            if (_dirty && _holds == 0 && !_ending)
            {
                _dirty = false;
                return true;
            }
            _flushing = false;
        }
        if (IsClosed)
        {
            EndWhenIdle();
        }
        return false;
    }

    /// <summary>Ends the transport once no flush is pending (what was written but not flushed goes out with the end).</summary>
    private void EndWhenIdle()
    {
        lock (_gate)
        {
            if (_flushing || _ending)
            {
                return;
            }
            _ending = true;
        }
        _ = EndAsync();
    }

    private async Task EndAsync()
    {
        try
        {
            await _transport.EndAsync().ConfigureAwait(false);
        }
        finally
        {
            _ended.TrySetResult();
        }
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

    private sealed class LastSent
    {
        public KXObject? Param { get; set; }

        public string? Command { get; set; }

        public OutgoingMessage? Message { get; set; }
    }
}
