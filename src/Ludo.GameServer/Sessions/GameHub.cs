using System.Diagnostics;
using System.Globalization;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// Answers every command a client sends, whatever its transport: the link's own commands, sign-in, the table list,
/// joining, profile and diagnostics, and hands the room commands to their room. Before "_login" only "_login",
/// "_register" and "_ping_pong" are answered.
/// </summary>
public sealed class GameHub(
    GameServerOptions options,
    IAccountDirectory accounts,
    IStakeLedger ledger,
    TableCatalogue tables,
    RoomDirectory rooms,
    SessionRegistry sessions,
    DailyBonus dailyBonus) : IDisposable
{
    // The cipher of a codec works under a lock, so sessions are spread over one codec per processor.
    private readonly MessageCodec[] _codecs = Enumerable.Range(0, Environment.ProcessorCount)
        .Select(_ => new MessageCodec(new LayerOptions(options.GZip, options.Encrypt, options.EncryptKey), options.MaxFrameBytes))
        .ToArray();

    private int _nextCodec;

    /// <summary>A codec for a new session, taken in turn from the server's few shared ones (they are thread-safe).</summary>
    public MessageCodec NextCodec() => _codecs[(int)((uint)Interlocked.Increment(ref _nextCodec) % (uint)_codecs.Length)];

    public GameServerOptions Options => options;

    public SessionRegistry Sessions => sessions;

    /// <summary>Greets a new connection.</summary>
    public void Connected(ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        sessions.Connected();
        session.Send(SystemCommands.Connection, new KXObject());
    }

    /// <summary>The connection is gone: the account's rooms learn it dropped.</summary>
    public void Disconnected(ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        sessions.Disconnected();
        if (session.Account is { } account)
        {
            sessions.Unbind(account.Id, session);
            foreach (string room in rooms.RoomsOf(account.Id))
            {
                rooms.Post(room, new RoomCommand.Dropped(account.Id, session));
            }
        }
    }

    public async Task HandleAsync(ClientSession session, KXEvent message)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(message);
        KXObject param = message.Data;
        switch (message.Command)
        {
            case SystemCommands.PingPong:
                session.Send(SystemCommands.PingPong, new KXObject());
                return;
            case SystemCommands.Login:
                await LoginAsync(session, param).ConfigureAwait(false);
                return;
            case SystemCommands.Register:
                session.Send(SystemCommands.RegisterError, Reply(false, "Please register in the app with your mobile number."));
                return;
        }
        if (session.Account is not { } account)
        {
            return;
        }
        string roomName = param.GetUtfString(ProtocolKeys.RoomName);
        switch (message.Command)
        {
            case SystemCommands.Logout:
                sessions.Unbind(account.Id, session);
                session.Account = null;
                KXObject bye = Reply(true, "You have been logged out.");
                bye.PutUtfString("reason", "");
                session.Send(SystemCommands.Logout, bye);
                break;
            case GameCommands.GameListRequest:
                session.Send(GameCommands.GameListRequest, GameList(param));
                break;
            case GameCommands.JoinRoomRequest:
                (bool ok, string refusal) = await rooms.JoinAsync(account, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                if (!ok)
                {
                    session.Send(GameCommands.JoinRoomRequest, Reply(false, refusal));
                }
                break;
            case GameCommands.PrivateCreateRequest:
                await rooms.CreatePrivateAsync(account, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                break;
            case GameCommands.PrivateJoinRequest:
                await rooms.JoinPrivateAsync(account, session, param.GetUtfString(ProtocolKeys.Code)).ConfigureAwait(false);
                break;
            case GameCommands.PrivateUnJoinRequest:
                rooms.LeavePrivate(account.Id, session, param.GetUtfString(ProtocolKeys.Code));
                break;
            case GameCommands.PrivateStartRequest:
                rooms.StartPrivate(account.Id, session, param.GetUtfString(ProtocolKeys.Code));
                break;
            case GameCommands.PlayerUpdateRequest:
                if (!rooms.Post(roomName, new RoomCommand.Attach(account.Id, session)))
                {
                    KXObject gone = Reply(false, "Game does not exist.\n OR Game has been finished.");
                    gone.PutUtfString(ProtocolKeys.RoomName, roomName);
                    session.Send(GameCommands.GameExit, gone);
                }
                break;
            case GameCommands.DiceClickRequest:
                rooms.Post(roomName, new RoomCommand.Dice(account.Id, param.GetInt(ProtocolKeys.Dice)));
                break;
            case GameCommands.PinClickRequest:
                rooms.Post(roomName, new RoomCommand.Pin(account.Id, param.GetInt(ProtocolKeys.PinId)));
                break;
            case GameCommands.ChatRequest:
                rooms.Post(roomName, new RoomCommand.Chat(account.Id, param.GetUtfString(ProtocolKeys.ChatTo), param.GetInt(ProtocolKeys.ChatType), param.GetUtfString(ProtocolKeys.Message)));
                break;
            case SystemCommands.LeaveRoom:
                if (!rooms.Post(roomName, new RoomCommand.Leave(account.Id)))
                {
                    KXObject left = Reply(true, "");
                    left.PutUtfString(ProtocolKeys.RoomName, roomName);
                    session.Send(SystemCommands.LeaveRoom, left);
                }
                break;
            case GameCommands.GetProfileInfoRequest:
                session.Send(GameCommands.GetProfileInfoRequest, await ProfileAsync(account).ConfigureAwait(false));
                break;
            case GameCommands.PasswordChangeRequest:
                await ChangePasswordAsync(session, account, param).ConfigureAwait(false);
                break;
            case GameCommands.BonusClaimRequest:
                (bool claimed, string text) = await dailyBonus.ClaimAsync(account.Id, param.GetInt(ProtocolKeys.Id), CancellationToken.None).ConfigureAwait(false);
                session.Send(GameCommands.BonusClaimRequest, Reply(claimed, text));
                if (claimed)
                {
                    session.Send(GameCommands.ProfileEvent, new KXObject());
                }
                break;
            case GameCommands.HeapMemoryRequest:
                session.Send(GameCommands.HeapStreamEvent, Memory());
                break;
            case GameCommands.LobbyDetail:
                session.Send(GameCommands.LobbyUpdate, LobbyFigures());
                break;
        }
    }

    private async Task LoginAsync(ClientSession session, KXObject param)
    {
        string token = param.GetUtfString(ProtocolKeys.UserName).Trim();
        if (param.GetUtfString(ProtocolKeys.LobbyName) != Lobbies.LudoLobby)
        {
            session.Send(SystemCommands.LoginError, Reply(false, "Unknown lobby."));
            return;
        }
        PlayerAccount? account = token.Length == 0 ? null : await accounts.ValidateTokenAsync(token, CancellationToken.None).ConfigureAwait(false);
        if (account is null)
        {
            session.Send(SystemCommands.LoginError, Reply(false, "Current session is expired. Please login again"));
            return;
        }
        session.Account = account;
        session.MarkSignedIn();
        sessions.Bind(account.Id, session);
        KXObject reply = Reply(true, "Login successful");
        reply.PutUtfString(ProtocolKeys.SessionId, session.SessionId);
        reply.PutLong("id", account.Id);
        reply.PutUtfString("userName", account.UserName);
        reply.PutUtfString("fullName", account.FullName);
        reply.PutUtfString("image", account.Image);
        reply.PutBool("bot", false);
        reply.PutUtfString(ProtocolKeys.UserName, account.UserName);
        session.Send(SystemCommands.Login, reply);
        // Sent after every login, empty when nothing runs: a board left waiting on a lost link (a server
        // restart voided its room) learns from the empty list that its match is gone.
        var list = new KXArray();
        foreach (string room in rooms.RunningRoomsOf(account.Id))
        {
            list.Add(room);
        }
        var reconnect = new KXObject();
        reconnect.PutKXArray("rooms", list);
        session.Send(GameCommands.ReconnectGameEvent, reconnect);
        session.Send(GameCommands.DailyBonusEvent, dailyBonus.Offer(dailyBonus.IsDue(account.Id)));
    }

    private KXObject GameList(KXObject param)
    {
        int? subType = param.ContainsKey(ProtocolKeys.GameSubType) ? param.GetInt(ProtocolKeys.GameSubType) : null;
        KXObject reply = Reply(true, "");
        reply.toJson()["GAME"] = System.Text.Json.JsonSerializer.SerializeToNode(tables.OfSubType(subType), MatchJson.Options);
        return reply;
    }

    private async Task<KXObject> ProfileAsync(PlayerAccount account)
    {
        KXObject reply = Reply(true, "");
        reply.PutLong("id", account.Id);
        reply.PutUtfString("userName", account.UserName);
        reply.PutUtfString("fullName", account.FullName);
        reply.PutUtfString("image", account.Image);
        reply.PutDouble("chips", (double)await ledger.BalanceAsync(account.Id, GameType.CASH, CancellationToken.None).ConfigureAwait(false));
        return reply;
    }

    private async Task ChangePasswordAsync(ClientSession session, PlayerAccount account, KXObject param)
    {
        if (!account.HasPassword)
        {
            session.Send(GameCommands.PasswordChangeRequest, Reply(false, "This account has no password. Sign in with your mobile number."));
            return;
        }
        (bool ok, string message) = await accounts.ChangePasswordAsync(account.Id, param.GetUtfString(ProtocolKeys.OldPassword), param.GetUtfString(ProtocolKeys.NewPassword), CancellationToken.None).ConfigureAwait(false);
        session.Send(GameCommands.PasswordChangeRequest, Reply(ok, message));
    }

    private static KXObject Memory()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        using var process = Process.GetCurrentProcess();
        long heap = GC.GetTotalMemory(false);
        var param = new KXObject();
        param.PutUtfString("jvmcpu", process.TotalProcessorTime.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        param.PutLong("heapMaxSize", info.TotalAvailableMemoryBytes);
        param.PutUtfString("syscpu", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        param.PutLong("heapSize", info.HeapSizeBytes);
        param.PutLong("heapFreeSize", Math.Max(0, info.HeapSizeBytes - heap));
        param.PutInt("processors", Environment.ProcessorCount);
        return param;
    }

    private KXObject LobbyFigures()
    {
        var param = new KXObject();
        param.PutUtfString("rooms", rooms.Count.ToString(CultureInfo.InvariantCulture));
        param.PutUtfString("users", sessions.SignedIn.ToString(CultureInfo.InvariantCulture));
        param.PutUtfString("susers", sessions.Connections.ToString(CultureInfo.InvariantCulture));
        return param;
    }

    private static KXObject Reply(bool status, string message)
    {
        var param = new KXObject();
        param.PutBool("status", status);
        param.PutUtfString("message", message);
        return param;
    }

    public void Dispose()
    {
        foreach (MessageCodec codec in _codecs)
        {
            codec.Dispose();
        }
    }
}
