using System.IO.Pipelines;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;
using System.Threading.Channels;
using Ludo.Client.Net.Web;
using Ludo.Protocol.Framing;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// One TCP connection to the game server: resolves and connects in the background, then reads frames in
/// an async loop and hands each body's text on; frames to send go through a queue drained by one writer,
/// so they leave whole and in order without the main thread waiting. A failure is reported once through
/// <c>onFailure</c>; a link closed by <see cref="Close"/> reports nothing.
/// </summary>
internal sealed class TcpLink : RealtimeLink, IDisposable
{
    /// <summary>Frames waiting to be written; when the socket falls this far behind, new frames are dropped with a log line.</summary>
    private const int SendQueueCapacity = 1024;

    private readonly FrameCodec _frames;
    private readonly Action<string> _onText;
    private readonly Action<TcpLink, string> _onFailure;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(
        new BoundedChannelOptions(SendQueueCapacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly RealtimeTls? _tls;

    private volatile TcpClient? _client;
    private volatile Stream? _stream;

    /// <summary>A link not yet started; <paramref name="tls"/> null means plain TCP.</summary>
    public TcpLink(FrameCodec frames, Action<string> onText, Action<TcpLink, string> onFailure, Action<string> log, RealtimeTls? tls = null)
    {
        _tls = tls;
        _frames = frames;
        _onText = onText;
        _onFailure = onFailure;
        _log = log;
    }

    /// <summary>Connected, and the stream can be read and written.</summary>
    /// <exception cref="InvalidOperationException">The socket was torn down while being asked.</exception>
    public bool IsConnected =>
        _client is { Connected: true } && _stream is { CanRead: true, CanWrite: true };

    public void Start(string host, int port) => _ = Task.Run(() => RunAsync(host, port));

    /// <summary>Queues one whole frame. Dropped while not connected; a stream that cannot be written is a failure.</summary>
    public void Send(byte[] frame)
    {
        if (_client is not { Connected: true } || _stream is not { } stream)
        {
            return;
        }

        if (!stream.CanWrite)
        {
            Fail("tcp write stream close.");
            return;
        }

        if (!_outgoing.Writer.TryWrite(frame))
        {
            _log("Send queue full: message dropped");
        }
    }

    public void Dispose() => Close();

    /// <summary>Ends the link; its loops stop without reporting. The stop source stays undisposed because a loop that is only starting may still read its token.</summary>
    public void Close()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        _stop.Cancel();
        _outgoing.Writer.TryComplete();
        _stream?.Dispose();
        _client?.Dispose();
    }

    private async Task RunAsync(string host, int port)
    {
        var token = _stop.Token;
        try
        {
            IPAddress[] addresses;
            try
            {
                addresses = await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
            }
            catch (SocketException e)
            {
                _log($"Connect:Exception:DNS:{e.Message}");
                Fail(e.Message);
                return;
            }

            foreach (var address in addresses)
            {
                _log($"Address: {address}");
            }

            if (addresses.Length == 0 || addresses[0].AddressFamily is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6))
            {
                Fail("No host found");
                return;
            }

            var client = new TcpClient(addresses[0].AddressFamily) { NoDelay = true };
            _client = client;
            if (token.IsCancellationRequested)
            {
                client.Dispose();
                return;
            }

            try
            {
                await client.ConnectAsync(addresses[0], port, token).ConfigureAwait(false);
            }
            catch (SocketException e)
            {
                _log($"Tcp Client: {e.Message}");
                Fail(e.Message);
                return;
            }

            var stream = _tls is null ? client.GetStream() : await AuthenticateAsync(client.GetStream(), host, _tls, token).ConfigureAwait(false);
            if (stream is null)
            {
                return;
            }

            _stream = stream;
            _ = Task.Run(() => WriteLoopAsync(stream, token));
            await ReadLoopAsync(stream, token).ConfigureAwait(false);
        }
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException or IOException or SocketException)
        {
            // Closed on purpose: nothing to report.
        }
        catch (SocketException e)
        {
            _log($"SocketException e:{e.Message}");
            Fail(e.Message);
        }
        catch (Exception e)
        {
            // Whatever ends the loop (a bad port included) must end as a reported loss, never a silent stop.
            _log($"Exception e:{e.Message}");
            Fail(e.Message);
        }
    }

    /// <summary>The TLS stream over <paramref name="network"/>, or null (and a reported failure) when the server's certificate is refused.</summary>
    private async Task<Stream?> AuthenticateAsync(NetworkStream network, string host, RealtimeTls tls, CancellationToken token)
    {
        var pin = new CertificatePin(tls.PinnedPublicKey, _log);
        var ssl = new SslStream(network, leaveInnerStreamOpen: false, (_, certificate, _, errors) => pin.Validate(certificate, errors));
        try
        {
            await ssl.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = host }, token).ConfigureAwait(false);
            return ssl;
        }
        catch (AuthenticationException e)
        {
            await ssl.DisposeAsync().ConfigureAwait(false);
            _log($"Tls: {e.Message}");
            Fail(e.Message);
            return null;
        }
    }

    private async Task ReadLoopAsync(Stream stream, CancellationToken token)
    {
        var reader = PipeReader.Create(stream, new StreamPipeReaderOptions(leaveOpen: true));
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync(token).ConfigureAwait(false);
                var buffer = result.Buffer;
                while (_frames.TryParseMessage(buffer, out var consumed, out _, out var frame))
                {
                    if (frame.IsError)
                    {
                        _log($"Exception e:{frame.Error}");
                        Fail(frame.Error!);
                        return;
                    }

                    _onText(Encoding.UTF8.GetString(frame.Body));
                    buffer = buffer.Slice(consumed);
                }

                reader.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted)
                {
                    Fail("Read Stream Closed");
                    return;
                }
            }
        }
        finally
        {
            await reader.CompleteAsync().ConfigureAwait(false);
        }
    }

    private async Task WriteLoopAsync(Stream stream, CancellationToken token)
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(token).ConfigureAwait(false))
            {
                await stream.WriteAsync(frame, token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException or IOException or SocketException)
        {
            // Closed on purpose: nothing to report.
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            _log($"Exception e:{e.Message}");
            Fail("Write Stream Closed");
        }
    }

    private void Fail(string reason)
    {
        if (!_stop.IsCancellationRequested)
        {
            _onFailure(this, reason);
        }
    }
}
