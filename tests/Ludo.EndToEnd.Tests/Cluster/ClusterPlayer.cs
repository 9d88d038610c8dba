using System.Buffers;
using System.IO.Pipelines;
using System.Net.Sockets;
using System.Threading.Channels;

using Ludo.TestSupport;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// One realtime connection as the app makes it: connects over TCP, signs in with a web token and keeps every message
/// the server sends, in order, until the server closes the connection.
/// </summary>
internal sealed class ClusterPlayer : IAsyncDisposable
{
    private static readonly LayerOptions Layers = new(LocalDevelopmentDefaults.GZip, LocalDevelopmentDefaults.Encrypt, LocalDevelopmentDefaults.EncryptKey);

    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly MessageCodec _codec = new(Layers);
    private readonly Channel<KXEvent> _received = Channel.CreateUnbounded<KXEvent>();
    private readonly CancellationTokenSource _stop = new();
    private NetworkStream _stream = null!;
    private Task _reading = Task.CompletedTask;

    /// <summary>Connects to the game server on <paramref name="tcpPort"/> and signs in with <paramref name="token"/>.</summary>
    public static async Task<ClusterPlayer> SignInAsync(int tcpPort, string token)
    {
        var player = new ClusterPlayer();
        await player._tcp.ConnectAsync("127.0.0.1", tcpPort);
        player._stream = player._tcp.GetStream();
        player._reading = player.ReadAsync();
        await player.NextAsync(SystemCommands.Connection);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        login.PutUtfString(ProtocolKeys.Password, "");
        await player.SendAsync(SystemCommands.Login, login);
        await player.NextAsync(SystemCommands.Login);
        return player;
    }

    /// <summary>The next message with <paramref name="command"/>, skipping others; throws when the connection ends first or nothing comes in time.</summary>
    public async Task<KXObject> NextAsync(string command)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await foreach (KXEvent message in _received.Reader.ReadAllAsync(patience.Token))
        {
            if (message.Command == command)
            {
                return message.Data;
            }
        }
        throw new InvalidOperationException($"The connection ended before {command} came.");
    }

    /// <summary>Completes once the server has closed the connection.</summary>
    public async Task ClosedAsync()
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _reading.WaitAsync(patience.Token);
    }

    private async Task SendAsync(string command, KXObject param)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        _codec.WriteFrame(buffer, command, param, EnvelopeDirection.ClientToServer);
        await _stream.WriteAsync(buffer.WrittenMemory);
    }

    private async Task ReadAsync()
    {
        PipeReader reader = PipeReader.Create(_stream);
        try
        {
            await ServerFrames.ReadAsync(reader, _codec, message =>
            {
                _received.Writer.TryWrite(message);
                return ValueTask.CompletedTask;
            }, _stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The connection is gone either way.
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _tcp.Dispose();
        await _reading;
        _codec.Dispose();
        _stop.Dispose();
    }
}
