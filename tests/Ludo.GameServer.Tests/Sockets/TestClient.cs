using System.Buffers;
using System.IO.Pipelines;
using System.Net.Security;
using System.Net.Sockets;
using System.Threading.Channels;
using Ludo.TestSupport;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>A realtime client over a real TCP socket, speaking the wire format through the shared codec.</summary>
internal sealed class TestClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TcpClient _tcp;
    private readonly Stream _stream;
    private readonly MessageCodec _codec;
    private readonly Channel<KXEvent> _inbox = Channel.CreateUnbounded<KXEvent>();
    private readonly Task _reader;
    private readonly Lock _sendGate = new();

    private TestClient(TcpClient tcp, Stream stream, LayerOptions layers, bool readPaused)
    {
        _tcp = tcp;
        _stream = stream;
        _codec = new MessageCodec(layers);
        _reader = readPaused ? Task.CompletedTask : ReadAsync();
    }

    /// <summary>Set once the server has closed the connection.</summary>
    public bool Closed { get; private set; }

    /// <param name="port">the server's TCP port.</param>
    /// <param name="layers">the message layers the server expects.</param>
    /// <param name="readPaused">never read what the server sends (a client that stopped reading).</param>
    public static async Task<TestClient> ConnectAsync(int port, LayerOptions? layers = null, bool readPaused = false)
    {
        var tcp = new TcpClient();
        if (readPaused)
        {
            tcp.ReceiveBufferSize = 4096;
        }
        await tcp.ConnectAsync("127.0.0.1", port);
        return new TestClient(tcp, tcp.GetStream(), layers ?? LayerOptions.None, readPaused);
    }

    /// <summary>
    /// Connects and sees the server close the connection at once, as it does for a refused address; on a busy machine
    /// the reset can reach this side before its own connect has completed, which is the same refusal seen earlier.
    /// </summary>
    public static async Task AssertRefusedAsync(int port, LayerOptions? layers = null)
    {
        try
        {
            await using TestClient refused = await ConnectAsync(port, layers);
            await refused.WaitClosed();
            Assert.True(refused.Closed);
        }
        catch (SocketException)
        {
            // Closed before the connection was even set up on this side.
        }
    }

    /// <summary>A client over TLS that accepts only the certificate whose public key is <paramref name="pin"/>.</summary>
    public static async Task<TestClient> ConnectTlsAsync(int port, string pin)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port);
        var tls = new SslStream(tcp.GetStream(), false, (_, certificate, _, _) =>
            certificate is not null && Convert.ToHexStringLower(certificate.GetPublicKey()) == pin);
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "127.0.0.1" });
        return new TestClient(tcp, tls, LayerOptions.None, false);
    }

    public void Send(string command, KXObject? param = null)
    {
        var buffer = new ArrayBufferWriter<byte>();
        _codec.WriteFrame(buffer, command, param ?? new KXObject(), EnvelopeDirection.ClientToServer);
        lock (_sendGate)
        {
            _stream.Write(buffer.WrittenSpan);
        }
    }

    public void SendRaw(byte[] bytes)
    {
        lock (_sendGate)
        {
            _stream.Write(bytes);
        }
    }

    /// <summary>Waits for the next message with this command (and test), skipping others.</summary>
    public async Task<KXEvent> Expect(string command, Func<KXObject, bool>? test = null)
    {
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            KXEvent message = await _inbox.Reader.ReadAsync(timeout.Token);
            if (message.Command == command && (test is null || test(message.Data)))
            {
                return message;
            }
        }
    }

    /// <summary>The next message of any command.</summary>
    public async Task<KXEvent> Next()
    {
        using var timeout = new CancellationTokenSource(Patience);
        return await _inbox.Reader.ReadAsync(timeout.Token);
    }

    /// <summary>Waits until the server has closed the connection.</summary>
    public async Task WaitClosed() => await _reader.WaitAsync(Patience);

    public async Task<KXEvent> LoginAsync(string token)
    {
        await Expect(SystemCommands.Connection);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        login.PutUtfString(ProtocolKeys.Password, "");
        Send(SystemCommands.Login, login);
        return await Expect(SystemCommands.Login);
    }

    private async Task ReadAsync()
    {
        PipeReader reader = PipeReader.Create(_stream);
        try
        {
            await ServerFrames.ReadAsync(reader, _codec, message =>
            {
                _inbox.Writer.TryWrite(message);
                return ValueTask.CompletedTask;
            });
        }
        catch (IOException)
        {
            // The server closed the connection.
        }
        catch (ObjectDisposedException)
        {
            // The test closed the connection.
        }
        finally
        {
            Closed = true;
            _inbox.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        await _reader.WaitAsync(Patience);
        _codec.Dispose();
    }
}
