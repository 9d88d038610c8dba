using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>The main-thread half of the client: delivering messages, the ping-pong exchange and the loss watch.</summary>
public sealed partial class KXServer
{
    private const int DefaultQueueSize = 5;

    private bool _pingEnable;
    private bool _pongReceived = true;
    private int _pingInterval;
    private int _queueSize = DefaultQueueSize;
    private long _requestTime;
    private readonly Queue<int> _queue = new();
    private double _intervalCount;
    private int _pongMiss;
    private int _maxSkipPong;
    private int _maxPongTimeout;

    /// <summary>
    /// Turns the ping-pong exchange on or off: a ping every <paramref name="pingInterval"/> seconds, the lag
    /// averaged over the last <paramref name="queueSize"/> answers, the link dropped when a ping is due
    /// while <paramref name="maxSkipPong"/> earlier ones are unanswered, or after
    /// <paramref name="maxPongTimeout"/> seconds of silence after a ping. Earlier lag samples are dropped.
    /// </summary>
    public void enablePingPong(bool enable, int pingInterval, int queueSize, int maxSkipPong, int maxPongTimeout)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(queueSize);
        _pingEnable = enable;
        _pingInterval = pingInterval * 1000;
        _queueSize = queueSize;
        _queue.Clear();
        _maxSkipPong = maxSkipPong;
        _maxPongTimeout = maxPongTimeout * 1000;
    }

    /// <summary>Sends a ping now.</summary>
    public void checkConnection() => sendPing();

    /// <summary>Decodes one received text and hands it to its handler slot (main thread).</summary>
    public void bindReceivedMessage(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // Every incoming message is a sign of life, even one that then fails to decode.
        _pongReceived = true;
        if (!_codec.TryDecode(text, EnvelopeDirection.ServerToClient, out var message))
        {
            return;
        }

        switch (message.Command)
        {
            case SystemCommands.Connection:
                Deliver(KXEvent.Connection, message);
                _pongReceived = true;
                return;
            case SystemCommands.ConnectionLost:
                StopTCP();
                Deliver(KXEvent.ConnectionLost, message);
                return;
            case SystemCommands.Login:
                _session = message.Data.GetUtfString(ProtocolKeys.SessionId);
                Deliver(KXEvent.Login, message);
                return;
            case SystemCommands.LoginError:
                Deliver(KXEvent.LoginError, message);
                return;
            case SystemCommands.Register:
                Deliver(KXEvent.Register, message);
                return;
            case SystemCommands.RegisterError:
                Deliver(KXEvent.RegisterError, message);
                return;
            case SystemCommands.Logout:
                Deliver(KXEvent.Logout, message);
                return;
            case SystemCommands.JoinRoom:
                Deliver(KXEvent.RoomJoin, message);
                return;
            case SystemCommands.LeaveRoom:
                Deliver(KXEvent.RoomLeave, message);
                return;
            case SystemCommands.PingPong:
                if (_slots[IndexOf(KXEvent.PingPong)] is null)
                {
                    return;
                }

                message.Data.PutInt(ProtocolKeys.LagValue, AddLagSample());
                Deliver(KXEvent.PingPong, message);
                return;
            default:
                Deliver(KXEvent.Response, message);
                return;
        }
    }

    /// <summary>The per-frame watch (main thread): the ping timer, the answer timeout and the loss watch, in that order.</summary>
    public void ParseStream()
    {
        var now = NowMilliseconds();
        if (now >= _intervalCount + _pingInterval && isConnected())
        {
            sendPing();
            _intervalCount = now;
        }

        if (!_pongReceived && now - _requestTime > _maxPongTimeout && isConnected())
        {
            _pongReceived = true;
            close();
            return;
        }

        RealtimeLink? current = Volatile.Read(ref _tcp);
        current ??= Volatile.Read(ref _udp);
        if (isConnected())
        {
            _lastUp = current;
        }
        else if (_lastUp is { } wasUp)
        {
            // Reported once per up-to-down change, and not at all when the link's own failure got there first.
            _lastUp = null;
            if (wasUp.TryMarkEnded())
            {
                Dispose();
                nowConnectionLost("ParseStream: Failed");
            }
        }
    }

    private void sendPing()
    {
        if (!_pingEnable)
        {
            _pongReceived = true;
            return;
        }

        if (_pongReceived)
        {
            _pongMiss = 0;
        }
        else
        {
            _pongMiss++;
            if (_pongMiss >= _maxSkipPong)
            {
                Dispose();
                nowConnectionLost($"Ping Skipped {_maxSkipPong}");
                _pongReceived = true;
                return;
            }
        }

        _pongReceived = false;
        _requestTime = NowMilliseconds();
        sendRequest(SystemCommands.PingPong, new KXObject());
    }

    // One lag sample from the last ping; an answer measured at 0 ms or less counts as a whole interval.
    private int AddLagSample()
    {
        var sample = (int)(NowMilliseconds() - _requestTime);
        if (sample <= 0)
        {
            sample = _pingInterval - sample;
        }

        _queue.Enqueue(sample);
        while (_queue.Count > _queueSize)
        {
            _queue.Dequeue();
        }

        long sum = 0;
        foreach (var value in _queue)
        {
            sum += value;
        }

        return (int)(sum / _queue.Count);
    }

    private long NowMilliseconds() => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
