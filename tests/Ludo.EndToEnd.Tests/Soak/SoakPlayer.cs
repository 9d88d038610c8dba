using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;

using Ludo.TestSupport;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>A soak player's account: its id, its name on the board and the web token it signs in with.</summary>
internal sealed record SoakAccount(long Id, string UserName, string Token);

/// <summary>
/// One player of the kill soak, speaking the realtime protocol over TCP as the app does: signs in with its
/// web token, joins the two-seat CASH table, plays every turn at once, and joins again after each match
/// while <paramref name="joinMore"/> says so. When the server goes away (its link closes, or it answers no ping for a
/// few seconds: a server cut off from the network sends nothing, not even a close) it connects again until one is
/// there (to the next of <paramref name="servers"/>, as the app moves to the next game server it knows), and goes
/// back to its match when the server offers it on signing in. It connects from <paramref name="from"/> when given.
/// It deposits ₹100 before its first match and ₹10 after every fourth, so deposits meet the kills too.
/// </summary>
internal sealed class SoakPlayer(
    SoakAccount account, IReadOnlyList<IPEndPoint> servers, int tableId, LayerOptions layers, SoakDeposits deposits, SoakRecord record, Func<bool> joinMore,
    IPAddress? from = null)
{
    private const int FirstDeposit = 100;
    private const int TopUp = 10;
    private const int TopUpEvery = 4;
    private const int MaxRefusalsInARow = 120;
    private static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Silence = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(3);

    private volatile bool _playing;
    private volatile string _room = "";
    private readonly List<long> _signIns = [];
    private readonly List<long> _boards = [];
    private int _sessions;
    private int _matches;
    private int _refusals;

    /// <summary>True while a match this player sits in has started and not ended.</summary>
    public bool Playing => _playing;

    /// <summary>The room this player last joined or went back to, empty before its first.</summary>
    public string Room => _room;

    /// <summary>When this player's first sign-in after <paramref name="since"/> was accepted (<see cref="Stopwatch"/> timestamps), or null.</summary>
    public long? SignInAfter(long since) => FirstAfter(_signIns, since);

    /// <summary>When the first board of a room reached this player after <paramref name="since"/>, or null.</summary>
    public long? BoardAfter(long since) => FirstAfter(_boards, since);

    private static long? FirstAfter(List<long> moments, long since)
    {
        lock (moments)
        {
            return moments.Where(at => at > since).Select(at => (long?)at).FirstOrDefault();
        }
    }

    private static void Note(List<long> moments)
    {
        lock (moments)
        {
            moments.Add(Stopwatch.GetTimestamp());
        }
    }

    public async Task RunAsync(CancellationToken stop)
    {
        while (!await deposits.DepositAsync(account.Token, FirstDeposit, stop))
        {
            await Task.Delay(500, stop);
        }

        while (!stop.IsCancellationRequested)
        {
            try
            {
                await SessionAsync(stop);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The server went away; its next start plays the match on, settles it or refunds it.
            }

            _playing = false;
            record.Reconnected();
            await Task.Delay(250, stop);
        }
    }

    private async Task SessionAsync(CancellationToken stop)
    {
        using var tcp = from is null ? new TcpClient() : new TcpClient(new IPEndPoint(from, 0));
        tcp.NoDelay = true;
        using var link = CancellationTokenSource.CreateLinkedTokenSource(stop);
        link.CancelAfter(ConnectPatience);
        try
        {
            await tcp.ConnectAsync(servers[_sessions++ % servers.Count], link.Token);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new IOException("the game server did not answer the connection");
        }
        link.CancelAfter(Timeout.InfiniteTimeSpan);
        await using NetworkStream stream = tcp.GetStream();
        using var codec = new MessageCodec(layers);
        using var sending = new SemaphoreSlim(1, 1);
        PipeReader reader = PipeReader.Create(stream);
        string room = "";
        long heard = Stopwatch.GetTimestamp();

        async Task Send(string command, KXObject param)
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            codec.WriteFrame(buffer, command, param, EnvelopeDirection.ClientToServer);
            await sending.WaitAsync(link.Token);
            try
            {
                await stream.WriteAsync(buffer.WrittenMemory, link.Token);
            }
            finally
            {
                sending.Release();
            }
        }

        // As the app does: a ping a second, and a link that has heard nothing for a while counts as lost.
        async Task PingAsync()
        {
            using var beat = new PeriodicTimer(PingEvery);
            while (await beat.WaitForNextTickAsync(link.Token))
            {
                if (Stopwatch.GetElapsedTime(Interlocked.Read(ref heard)) > Silence)
                {
                    await link.CancelAsync();
                    return;
                }
                await Send(SystemCommands.PingPong, new KXObject());
            }
        }

        async Task Join()
        {
            if (!joinMore())
            {
                return;
            }

            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, tableId);
            join.PutUtfString(ProtocolKeys.JoinType, "PLAYER");
            await Send(GameCommands.JoinRoomRequest, join);
        }

        bool Mine(KXObject data) => data.GetKXObject("PLAYER").GetUtfString("userName") == account.UserName;

        async Task Handle(KXEvent message)
        {
            KXObject data = message.Data;
            switch (message.Command)
            {
                case SystemCommands.Connection:
                    var login = new KXObject();
                    login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
                    login.PutUtfString(ProtocolKeys.UserName, account.Token);
                    login.PutUtfString(ProtocolKeys.Password, "");
                    await Send(SystemCommands.Login, login);
                    break;
                case SystemCommands.Login:
                    Note(_signIns);
                    break;
                case GameCommands.UpdatePlayerEvent:
                    Note(_boards);
                    break;
                case SystemCommands.LoginError:
                    throw new InvalidOperationException($"{account.UserName} could not sign in: {data}");
                case GameCommands.ReconnectGameEvent:
                    // After signing in: back to the match that went on without this player (its server was killed
                    // and the match taken over), or on to a new one.
                    KXArray running = data.GetKXArray("rooms");
                    if (running.Count == 0)
                    {
                        await Join();
                        break;
                    }
                    room = running.Data[0]?.GetValue<string>() ?? "";
                    _room = room;
                    var back = new KXObject();
                    back.PutUtfString(ProtocolKeys.RoomName, room);
                    await Send(GameCommands.PlayerUpdateRequest, back);
                    record.Resumed(room);
                    break;
                case GameCommands.JoinRoomRequest when data.GetBool("status"):
                    room = data.GetUtfString(ProtocolKeys.RoomName);
                    _room = room;
                    _refusals = 0;
                    break;
                case GameCommands.JoinRoomRequest:
                    // Refused: the wallet ran short (top up), or the last room is still closing (wait).
                    if (++_refusals > MaxRefusalsInARow)
                    {
                        throw new InvalidOperationException($"{account.UserName} was refused {_refusals} times in a row: {data}");
                    }
                    if (data.GetUtfString(ProtocolKeys.Message).Contains("enough balance", StringComparison.Ordinal))
                    {
                        await deposits.DepositAsync(account.Token, TopUp, stop);
                    }
                    await Task.Delay(500, stop);
                    await Join();
                    break;
                case GameCommands.InitGameState:
                    _playing = true;
                    break;
                case GameCommands.DiceTurnEvent when Mine(data):
                    _playing = true;
                    var dice = new KXObject();
                    dice.PutUtfString(ProtocolKeys.RoomName, room);
                    await Send(GameCommands.DiceClickRequest, dice);
                    break;
                case GameCommands.PinTurnEvent when Mine(data):
                    KXArray pins = data.GetKXObject("PLAYER").GetKXArray("pins");
                    for (int i = 0; i < pins.Count; i++)
                    {
                        KXObject pin = pins.GetKXObject(i);
                        if (pin.GetBool("moveble"))
                        {
                            var tap = new KXObject();
                            tap.PutUtfString(ProtocolKeys.RoomName, room);
                            tap.PutInt(ProtocolKeys.PinId, pin.GetInt("id"));
                            await Send(GameCommands.PinClickRequest, tap);
                            break;
                        }
                    }
                    break;
                case GameCommands.WinnerEvent:
                    record.Announce(data.GetUtfString(ProtocolKeys.RoomName));
                    break;
                case GameCommands.GameExit:
                    _playing = false;
                    if (++_matches % TopUpEvery == 0)
                    {
                        await deposits.DepositAsync(account.Token, TopUp, stop);
                    }
                    await Join();
                    break;
            }
        }

        Task pinging = PingAsync();
        try
        {
            await ServerFrames.ReadAsync(reader, codec, message =>
            {
                Interlocked.Exchange(ref heard, Stopwatch.GetTimestamp());
                return new ValueTask(Handle(message));
            }, link.Token);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new IOException("the game server fell silent");
        }
        finally
        {
            await link.CancelAsync();
            try
            {
                await pinging;
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The session is over either way.
            }
        }
    }
}
