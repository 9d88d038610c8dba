/*
 * Routes each decoded client message to the service that does the work, and builds the few replies
 * that need no service of their own. HandleAsync first answers the commands that need no account,
 * then drops the rest until the session has one, offers them to the king lobby, and switches over
 * what remains. HandleTurnAsync is a shorter path for dice and pin taps that arrive already
 * parsed. Connected and Disconnected bracket a session's life, and Disconnected undoes the
 * registrations the session's commands made. The hub's own mutable state is the codec counter, and
 * its codecs are shared between sessions.
 */
using System.Globalization;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.King;
using Ludo.GameServer.OpenTables;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// Answers every command a client sends, whatever its transport: the link's own commands, sign-in, the table list,
/// joining, profile and diagnostics, and hands the room commands to their room and the account commands to
/// <see cref="AccountCommands"/>. Before "_login" only "_login", "_register", "ForgetPasswordRequest" and
/// "_ping_pong" are answered.
/// </summary>
public sealed class GameHub(
    GameServerOptions options,
    IStakeLedger ledger,
    TableCatalogue tables,
    ITableRooms tableRooms,
    IPrivateTables privateTables,
    IChallenges challenges,
    OpenTableBoard openTables,
    LobbyUpdates lobby,
    SessionRegistry sessions,
    DailyBonus dailyBonus,
    AccountCommands accountCommands,
    SupportChat supportChat,
    LiveDelivery delivery,
    DeveloperTools developerTools,
    LocationReports locations,
    KingLobby king) : IDisposable
{
    // The cipher of a codec works under a lock, so sessions are spread over one codec per processor.
    private readonly MessageCodec[] _codecs = Enumerable.Range(0, Environment.ProcessorCount)
        .Select(_ => new MessageCodec(
            new LayerOptions(options.GZip, options.Encrypt, options.EncryptKey) { MaxInflatedLength = options.MaxInflatedBytes }, options.MaxFrameBytes))
        .ToArray();

    /// <summary>
    /// Advanced only through Interlocked, so connections arriving together get different counts.
    /// The first count used is 1: with 4 codecs the sessions take codecs 1, 2, 3, 0, 1 and so on.
    /// Past int.MaxValue the increment wraps to a negative number without throwing, and the uint
    /// casts in NextCodec keep the index in range.
    /// </summary>
    private int _nextCodec;

    /// <summary>A codec for a new session, taken in turn from the server's few shared ones (they are thread-safe).</summary>
    public MessageCodec NextCodec() => _codecs[(int)((uint)Interlocked.Increment(ref _nextCodec) % (uint)_codecs.Length)];

    public GameServerOptions Options => options;

    public SessionRegistry Sessions => sessions;

    /// <summary>Greets a new connection.</summary>
    public void Connected(ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        // Paired with the Disconnected call below, which runs even for a link that never signed
        // in, so each connection has to be reported once to both methods.
        sessions.Connected();
        session.Send(SystemCommands.Connection, new KXObject());
    }

    /// <summary>The connection is gone: the account's rooms learn it dropped.</summary>
    public void Disconnected(ClientSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        sessions.Disconnected();
        // A link that closes before signing in has no account and joined nothing, so there is
        // nothing more to undo.
        if (session.Account is { } account)
        {
            // The session goes along with the account id here and in the calls below, so a
            // receiver can tell the link that ended from another link of the same account.
            sessions.Unbind(account.Id, session);
            king.Leave(account.Id, session);
            foreach (string room in tableRooms.RoomsOf(account.Id))
            {
                // A lost link is posted as Dropped, not as the Leave that a player's own LeaveRoom
                // command posts, so the room can treat the two differently. The result is ignored
                // because nobody is left to answer.
                tableRooms.Post(room, new RoomCommand.Dropped(account.Id, session));
            }
            LeaveLists(account.Id, session);
        }
    }

    /// <summary>
    /// A command that neither switch knows is ignored without a reply. Exceptions from the services
    /// are not caught here and reach the caller. The calls get CancellationToken.None, so a closing
    /// connection does not cancel a claim or a balance read halfway through.
    /// </summary>
    public async Task HandleAsync(ClientSession session, KXEvent message)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(message);
        KXObject param = message.Data;
        // These cases work without an account and all return, so they never reach the account
        // check or the second switch.
        switch (message.Command)
        {
            case SystemCommands.PingPong:
                session.Send(SystemCommands.PingPong, new KXObject());
                return;
            case SystemCommands.Login:
                await accountCommands.LoginAsync(session, param).ConfigureAwait(false);
                // Runs after the login attempt whatever its outcome, because SignedInAsync itself
                // returns at once when the session has no account. It has to come second: the
                // waiting notices are looked up by the account the login sets.
                await delivery.SignedInAsync(session, CancellationToken.None).ConfigureAwait(false);
                return;
            case SystemCommands.Register:
                await accountCommands.RegisterAsync(session, param).ConfigureAwait(false);
                await delivery.SignedInAsync(session, CancellationToken.None).ConfigureAwait(false);
                return;
            case GameCommands.ForgetPasswordRequest:
                await accountCommands.ForgetPasswordAsync(session, param).ConfigureAwait(false);
                return;
        }
        if (session.Account is not { } account)
        {
            return;
        }
        // Checked before the location step and the second switch, so a command the king lobby
        // claims goes through neither.
        if (KingLobby.Handles(message.Command))
        {
            await king.HandleAsync(session, account, message.Command, param).ConfigureAwait(false);
            return;
        }
        // Awaited before the command is carried out, so a location sent along with a join is taken
        // in before the join is decided. If it throws, the command is not carried out.
        await locations.TakeAsync(account, message.Command, param).ConfigureAwait(false);
        string roomName = param.GetUtfString(ProtocolKeys.RoomName);
        switch (message.Command)
        {
            case SystemCommands.Logout:
                await accountCommands.LogoutAsync(session, account).ConfigureAwait(false);
                break;
            case GameCommands.GameListRequest:
                // A null refusal means the player may stake, which becomes paidOpen = true. It is
                // asked afresh for each list, so a change in the policy shows at the next request.
                session.Send(GameCommands.GameListRequest, GameList(param, await ledger.StakeRefusalAsync(account.Id, CancellationToken.None).ConfigureAwait(false) is null));
                break;
            case GameCommands.JoinRoomRequest:
                (bool ok, string refusal) = await tableRooms.JoinAsync(account, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                // Only a refusal is answered here; after a successful join this method sends
                // nothing itself.
                if (!ok)
                {
                    session.Send(GameCommands.JoinRoomRequest, Reply(false, refusal));
                }
                break;
            case GameCommands.PrivateCreateRequest:
                await privateTables.CreatePrivateAsync(account, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                break;
            case GameCommands.PrivateJoinRequest:
                await privateTables.JoinPrivateAsync(account, session, param.GetUtfString(ProtocolKeys.Code)).ConfigureAwait(false);
                break;
            case GameCommands.PrivateUnJoinRequest:
                await privateTables.LeavePrivateAsync(account.Id, session, param.GetUtfString(ProtocolKeys.Code)).ConfigureAwait(false);
                break;
            case GameCommands.PrivateStartRequest:
                await privateTables.StartPrivateAsync(account.Id, session, param.GetUtfString(ProtocolKeys.Code)).ConfigureAwait(false);
                break;
            case GameCommands.PlayerUpdateRequest:
                // Attach gives the room this session as the player's link. When no room takes the
                // command, the client is told with GameExit, and the room name is added so it can
                // tell which game is over.
                if (!tableRooms.Post(roomName, new RoomCommand.Attach(account.Id, session)))
                {
                    KXObject gone = Reply(false, "Game does not exist.\n OR Game has been finished.");
                    gone.PutUtfString(ProtocolKeys.RoomName, roomName);
                    session.Send(GameCommands.GameExit, gone);
                }
                break;
            case GameCommands.DiceClickRequest:
                // The requested value passes through DiceChoiceAsync first: a developer asking for
                // 6 posts 6, while any other account, or a request for 7, posts 0 and the server
                // draws.
                tableRooms.Post(roomName, new RoomCommand.Dice(account.Id, await developerTools.DiceChoiceAsync(account, param.GetInt(ProtocolKeys.Dice)).ConfigureAwait(false)));
                break;
            case GameCommands.PinClickRequest:
                tableRooms.Post(roomName, new RoomCommand.Pin(account.Id, param.GetInt(ProtocolKeys.PinId)));
                break;
            case GameCommands.ChatRequest:
                tableRooms.Post(roomName, new RoomCommand.Chat(account.Id, param.GetUtfString(ProtocolKeys.ChatTo), param.GetInt(ProtocolKeys.ChatType), param.GetUtfString(ProtocolKeys.Message)));
                break;
            case SystemCommands.LeaveRoom:
                // Leaving a room that no longer takes commands counts as success, since the player
                // is already out of it. When the post is accepted, nothing is sent from here.
                if (!tableRooms.Post(roomName, new RoomCommand.Leave(account.Id)))
                {
                    KXObject left = Reply(true, "");
                    left.PutUtfString(ProtocolKeys.RoomName, roomName);
                    session.Send(SystemCommands.LeaveRoom, left);
                }
                break;
            case GameCommands.GetProfileInfoRequest:
                session.Send(GameCommands.ProfileEvent, await ProfileAsync(account).ConfigureAwait(false));
                break;
            case GameCommands.PasswordChangeRequest:
                await accountCommands.ChangePasswordAsync(session, account, param).ConfigureAwait(false);
                break;
            case GameCommands.ProfileUpdateRequest:
                await accountCommands.UpdateProfileAsync(session, account, param).ConfigureAwait(false);
                break;
            case GameCommands.BonusClaimRequest:
                (bool claimed, string text) = await dailyBonus.ClaimAsync(account.Id, param.GetInt(ProtocolKeys.Id), CancellationToken.None).ConfigureAwait(false);
                session.Send(GameCommands.BonusClaimRequest, Reply(claimed, text));
                if (claimed)
                {
                    // Sent only after a credited claim, and empty: unlike the answer to
                    // GetProfileInfoRequest it carries no fields, so the new balance is not in it.
                    session.Send(GameCommands.ProfileEvent, new KXObject());
                }
                break;
            case GameCommands.SupportChatPushRequest:
                await supportChat.PushAsync(session, account, param).ConfigureAwait(false);
                break;
            case GameCommands.SupportChatFetchRequest:
                await supportChat.FetchAsync(session, account).ConfigureAwait(false);
                break;
            case GameCommands.HeapMemoryRequest:
                await developerTools.MemoryAsync(session, account).ConfigureAwait(false);
                break;
            // The guarded case must stay above the plain one. LobbyDetail with the LobbyUpdate
            // subscription registers the link for later figures; any other LobbyDetail gets the
            // figures once and registers nothing.
            case GameCommands.LobbyDetail when param.GetUtfString(ProtocolKeys.Subscription) == GameCommands.LobbyUpdate:
                lobby.Subscribe(account.Id, session);
                break;
            case GameCommands.LobbyDetail:
                session.Send(GameCommands.LobbyUpdate, lobby.Figures());
                break;
            case GameCommands.JoinBetChoiceRoomRequest:
                await challenges.JoinAsync(account.Id, session).ConfigureAwait(false);
                session.Send(GameCommands.LobbyUpdate, lobby.Figures());
                break;
            case GameCommands.LeaveBetChoiceRoomRequest:
                await challenges.LeaveAsync(account.Id, session).ConfigureAwait(false);
                break;
            case GameCommands.CreateBetChoiceRequest:
                // The amount is handed on as the text the client sent, unparsed. A missing
                // sub-type becomes null rather than 0, so CreateAsync can tell "not given" from a
                // real value.
                await challenges.CreateAsync(account, session, param.GetUtfString(ProtocolKeys.Amount),
                    param.ContainsKey(ProtocolKeys.GameSubType) ? param.GetInt(ProtocolKeys.GameSubType) : null).ConfigureAwait(false);
                break;
            case GameCommands.DeleteBetChoiceRequest:
                await challenges.DeleteAsync(account.Id, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                break;
            case GameCommands.PlayBetChoiceRequest:
                await challenges.PlayAsync(account, session, param.GetInt(ProtocolKeys.GameId)).ConfigureAwait(false);
                break;
            case GameCommands.JoinOpenTableRoomRequest:
                openTables.Join(account.Id, session);
                break;
            case GameCommands.LeaveOpenTableRoomRequest:
                openTables.Leave(account.Id, session);
                break;
        }
    }

    /// <summary>
    /// A turn's command read straight into its fields, handled as <see cref="HandleAsync"/> handles the same command
    /// (nothing before sign-in).
    /// </summary>
    public async Task HandleTurnAsync(ClientSession session, TurnCommand command)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (session.Account is not { } account)
        {
            return;
        }
        // The one Value field means a dice request for a roll and a pin id otherwise. Only the
        // roll needs the developer check; the pin id goes to the room unchecked, as in
        // HandleAsync.
        RoomCommand posted = command.IsRoll
            ? new RoomCommand.Dice(account.Id, await developerTools.DiceChoiceAsync(account, command.Value).ConfigureAwait(false))
            : new RoomCommand.Pin(account.Id, command.Value);
        tableRooms.Post(command.RoomName, posted);
    }

    /// <summary>A link that went away leaves every list room; its waiting challenges are withdrawn.</summary>
    private void LeaveLists(long accountId, ClientSession session)
    {
        lobby.Unsubscribe(accountId, session);
        openTables.Leave(accountId, session);
        // Disconnected is synchronous, so this task is started and not awaited; the withdrawal may
        // still be running when Disconnected returns.
        _ = challenges.LeaveAsync(accountId, session);
    }

    /// <summary>The tables of the asked sub-type; the paid ones only while the money policy lets this player stake, so the screens offer only what is open.</summary>
    private KXObject GameList(KXObject param, bool paidOpen)
    {
        // Null when the client names no sub-type, which keeps that apart from asking for sub-type
        // 0.
        int? subType = param.ContainsKey(ProtocolKeys.GameSubType) ? param.GetInt(ProtocolKeys.GameSubType) : null;
        KXObject reply = Reply(true, "");
        IEnumerable<Game> open = tables.OfSubType(subType).Where(g => paidOpen || g.GameType != GameType.CASH);
        // Written straight into the reply's JSON, which relies on toJson returning the live
        // object. ToArray runs the filter here, so with paidOpen false the array holds no CASH
        // table.
        reply.toJson()["GAME"] = System.Text.Json.JsonSerializer.SerializeToNode(open.ToArray(), MatchJson.Options);
        return reply;
    }

    /// <summary>
    /// The names and image come from the session's account object, while the balance is read from
    /// the ledger on each call and covers CASH only.
    /// </summary>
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

    /// <summary>The reply body every command answers with: "status" and "message".</summary>
    internal static KXObject Reply(bool status, string message)
    {
        // A new object each time, because callers such as GameList and ProfileAsync go on to add
        // their own fields to it.
        var param = new KXObject();
        param.PutBool("status", status);
        param.PutUtfString("message", message);
        return param;
    }

    public void Dispose()
    {
        // Sessions hold these shared codecs, so the hub may be disposed only once no session
        // encodes or decodes any more.
        foreach (MessageCodec codec in _codecs)
        {
            codec.Dispose();
        }
    }
}
