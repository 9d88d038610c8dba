using System.IO.Pipelines;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Threading.Channels;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>
/// A small game-server stand-in on a loopback TCP port: accepts connections, reads the client's frames
/// ("PARAM" envelopes) and writes its own ("param" envelopes) with the same layers, or raw bytes.
/// </summary>
internal sealed class FramePeer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly MessageCodec _codec;
    private readonly X509Certificate2? _certificate;
    private bool _stopped;

    /// <param name="layers">the message layers both ends speak.</param>
    /// <param name="port">the port to listen on; 0 takes a free one.</param>
    /// <param name="certificate">when given, every connection is served over TLS with it.</param>
    public FramePeer(LayerOptions layers, int port = 0, X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _codec = new MessageCodec(layers);
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public async Task<PeerConnection> AcceptAsync()
    {
        var client = await _listener.AcceptTcpClientAsync().WaitAsync(Wait.Timeout);
        if (_certificate is null)
        {
            return new PeerConnection(client, client.GetStream(), _codec);
        }

        var tls = new SslStream(client.GetStream());
        await tls.AuthenticateAsServerAsync(_certificate).WaitAsync(Wait.Timeout);
        return new PeerConnection(client, tls, _codec);
    }

    /// <summary>Stops listening; a second call does nothing, so a test may stop a peer before its scope ends.</summary>
    public void Dispose()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _listener.Stop();
        _listener.Dispose();
        _codec.Dispose();
    }
}

/// <summary>One accepted connection of <see cref="FramePeer"/>; the client's messages are read in the background.</summary>
internal sealed class PeerConnection : IDisposable
{
    private readonly TcpClient _client;
    private readonly Stream _stream;
    private readonly MessageCodec _codec;
    private readonly Channel<KXEvent> _received = Channel.CreateUnbounded<KXEvent>();

    public PeerConnection(TcpClient client, Stream stream, MessageCodec codec)
    {
        _client = client;
        _stream = stream;
        _codec = codec;
        _ = Task.Run(ReadLoopAsync);
    }

    /// <summary>The next message from the client.</summary>
    public async Task<KXEvent> ReceiveAsync() => await _received.Reader.ReadAsync().AsTask().WaitAsync(Wait.Timeout);

    /// <summary>The next message from the client with the given command, skipping others (pings, say).</summary>
    public async Task<KXEvent> ReceiveAsync(string command)
    {
        while (true)
        {
            var message = await ReceiveAsync();
            if (message.Command == command)
            {
                return message;
            }
        }
    }

    /// <summary>Takes every message received so far without waiting.</summary>
    public List<KXEvent> Drain()
    {
        var all = new List<KXEvent>();
        while (_received.Reader.TryRead(out var message))
        {
            all.Add(message);
        }

        return all;
    }

    public Task SendAsync(string command, KXObject? param = null) => SendRawAsync(Frame(command, param));

    public byte[] Frame(string command, KXObject? param = null)
    {
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        _codec.WriteFrame(output, command, param, EnvelopeDirection.ServerToClient);
        return output.WrittenSpan.ToArray();
    }

    public async Task SendRawAsync(byte[] bytes)
    {
        await _stream.WriteAsync(bytes);
        await _stream.FlushAsync();
    }

    public void Dispose() => _client.Dispose();

    private async Task ReadLoopAsync()
    {
        var reader = PipeReader.Create(_stream);
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync();
                var buffer = result.Buffer;
                while (_codec.Frames.TryParseMessage(buffer, out var consumed, out _, out var frame) && !frame.IsError)
                {
                    if (_codec.TryDecode(Encoding.UTF8.GetString(frame.Body), EnvelopeDirection.ClientToServer, out var message))
                    {
                        _received.Writer.TryWrite(message);
                    }

                    buffer = buffer.Slice(consumed);
                }

                reader.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            // The connection was closed by one side; the test decides what that means.
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }
}

/// <summary>A game-server stand-in on a loopback UDP port: one datagram is one message.</summary>
internal sealed class UdpPeer : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly MessageCodec _codec;
    private IPEndPoint? _client;

    public UdpPeer(LayerOptions layers) => _codec = new MessageCodec(layers);

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    /// <summary>The next datagram's bytes, remembering its sender as the client to answer.</summary>
    public async Task<byte[]> ReceiveBytesAsync()
    {
        var result = await _udp.ReceiveAsync().WaitAsync(Wait.Timeout);
        _client = result.RemoteEndPoint;
        return result.Buffer;
    }

    public async Task<KXEvent> ReceiveAsync(string command)
    {
        while (true)
        {
            var text = Encoding.UTF8.GetString(await ReceiveBytesAsync());
            if (_codec.TryDecode(text, EnvelopeDirection.ClientToServer, out var message) && message.Command == command)
            {
                return message;
            }
        }
    }

    public async Task SendAsync(string command, KXObject? param = null)
    {
        var datagram = _codec.EncodeDatagram(command, param, EnvelopeDirection.ServerToClient);
        await _udp.SendAsync(datagram, _client ?? throw new InvalidOperationException("No datagram has arrived yet."));
    }

    public void Dispose()
    {
        _udp.Dispose();
        _codec.Dispose();
    }
}
