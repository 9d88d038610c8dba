/*
 * Runs a whole ServerManager session against peers on loopback sockets: greeting, token login,
 * game commands, reconnecting and moving between addresses. Start applies the settings and begins
 * connecting; AcceptAndGreetAsync then accepts on the current _peer, sends the greeting and waits
 * for the connection event. Nothing in the session advances by itself, so waits keep calling Tick,
 * which runs posted work and then the manager. Retry delays follow the fake clock and pass only
 * when a test advances it, while socket traffic takes real time. Event handlers count or collect
 * into fields that the tests compare before and after a step.
 */
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

using Microsoft.Extensions.Time.Testing;

using ServerEntry = Ludo.Protocol.Web.Server;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The session against an in-test game server over real loopback TCP: connect, log in, play, drop, come back.</summary>
public sealed class ServerManagerSessionTests : IDisposable
{
    /// <summary>
    /// Given to the manager's settings and to the peers alike, because both ends must compress and
    /// encrypt with the same options and key to read each other.
    /// </summary>
    private static readonly LayerOptions Layers = new(true, true, "session-test-key");

    private readonly FakeTimeProvider _clock = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly TestMainThread _main = new();
    private readonly ServerManager _manager;
    /// <summary>
    /// Not readonly, because tests replace it with a new peer on the same port to bring a server
    /// back. AcceptAndGreetAsync and Dispose work on whichever peer is current.
    /// </summary>
    private FramePeer _peer = new(Layers);
    private int _connected;
    private int _lostRaised;
    private readonly List<KXObject> _logins = [];
    private readonly List<KXObject> _diceTurns = [];

    public ServerManagerSessionTests()
    {
        _manager = new ServerManager(
            new ServerSettings { isGZip = Layers.GZip, isEncrypt = Layers.Encrypt, encryptKey = Layers.EncryptKey },
            _preferences,
            _clock,
            _main.Post);
        _manager.OnConnectionEventer += OnConnected;
        _manager.OnConnectionLostEventer += OnLost;
        _manager.OnLogInEvent += _logins.Add;
        _manager.DiceTurnEventer += _diceTurns.Add;
    }

    // The stage runs its main-thread queue, then the frame's update ticks the session.
    private void Tick()
    {
        _main.RunPosted();
        _manager.Tick();
    }

    public void Dispose()
    {
        _manager.OnConnectionEventer -= OnConnected;
        _manager.OnConnectionLostEventer -= OnLost;
        // Removing a fresh _logins.Add works because delegates compare equal when their target and
        // method are the same.
        _manager.OnLogInEvent -= _logins.Add;
        _manager.DiceTurnEventer -= _diceTurns.Add;
        _manager.Dispose();
        _peer.Dispose();
    }

    private void OnConnected(KXObject data) => _connected++;

    private void OnLost(KXObject data) => _lostRaised++;

    /// <summary>
    /// setServer has to run before reConnection, since it supplies the address and creates the
    /// client.
    /// </summary>
    private void Start()
    {
        _manager.setServer(ServerManagerDispatchTests.Settings(new ServerEntry { name = "ludo", host = "127.0.0.1", tcp = _peer.Port }));
        _manager.reConnection();
    }

    /// <summary>Accepts the client's next connection while the frame loop runs, and greets it.</summary>
    private async Task<PeerConnection> AcceptAndGreetAsync()
    {
        // The accept is only started here and awaited after the loop. Awaiting it at once would
        // stop the ticks that the client needs in order to connect.
        var accepting = _peer.AcceptAsync();
        await Wait.Until(Tick, () => accepting.IsCompleted, "the connection");
        var connection = await accepting;
        // Remembers the count because a test may greet several connections: if one was greeted
        // before, the wait ends at 2 and not at the old 1.
        var before = _connected;
        await connection.SendAsync(SystemCommands.Connection);
        await Wait.Until(Tick, () => _connected > before, "the greeting");
        return connection;
    }

    [Fact]
    public async Task With_a_stored_token_the_session_logs_in_and_plays_game_commands()
    {
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token-123");
        Start();
        using var connection = await AcceptAndGreetAsync();

        var login = await connection.ReceiveAsync(SystemCommands.Login);
        // The token travels as USERNAME with an empty PASSWORD. The comparison is on the JSON
        // text, so the order of the keys counts as well.
        Assert.Equal("""{"LOBBY_NAME":"LUDO_LOBBY","USERNAME":"token-123","PASSWORD":""}""", login.Data.ToString());

        var answer = new KXObject();
        answer.PutUtfString(ProtocolKeys.SessionId, "session-9");
        await connection.SendAsync(SystemCommands.Login, answer);
        await Wait.Until(Tick, () => _logins.Count > 0, "the login event");
        // By the time the login event has been raised, the session id from the answer must be
        // stored in the client.
        Assert.Equal("session-9", _manager.kxs!.getSession());

        var turn = new KXObject();
        turn.PutInt("dice", 6);
        await connection.SendAsync(GameCommands.DiceTurnEvent, turn);
        await Wait.Until(Tick, () => _diceTurns.Count > 0, "the dice turn");
        Assert.Equal(6, _diceTurns[0].GetInt("dice"));

        var tap = new KXObject();
        tap.PutUtfString(ProtocolKeys.RoomName, "room-1");
        _manager.diceClick(tap);
        Assert.Equal("room-1", (await connection.ReceiveAsync(GameCommands.DiceClickRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
    }

    [Fact]
    public async Task Without_a_stored_token_no_login_is_sent()
    {
        // A token of blanks must count as no token, so the check cannot be for an empty string
        // alone.
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "   ");
        Start();
        using var connection = await AcceptAndGreetAsync();

        // The profile request serves as an end marker. TCP keeps the order of messages, so a login
        // sent on the greeting would be read before it, and the test needs no timed wait to show
        // that none came.
        _manager.getUserProfile();
        KXEvent message;
        var before = new List<string>();
        while ((message = await connection.ReceiveAsync()).Command != GameCommands.GetProfileInfoRequest)
        {
            before.Add(message.Command);
        }

        Assert.DoesNotContain(SystemCommands.Login, before);
    }

    [Fact]
    public async Task A_dropped_link_is_retried_at_once_then_every_2_seconds_and_comes_back_with_a_new_login()
    {
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token-123");
        Start();
        // Held without a using, because closing this connection is how the test drops the link.
        var first = await AcceptAndGreetAsync();
        await first.ReceiveAsync(SystemCommands.Login);

        // The first loss after a good connection is retried at once and not told to screens.
        first.Dispose();
        // The clock has not been advanced since the drop, so this connection can only come from a
        // retry without delay.
        using var second = await AcceptAndGreetAsync();
        await second.ReceiveAsync(SystemCommands.Login);
        Assert.Equal(0, _lostRaised);

        // With the server gone, the immediate retry fails and screens hear of it; then a retry every 2 s.
        var port = _peer.Port;
        // The listener goes before the link. In the other order the immediate retry could still
        // reach a live server and no loss would be reported.
        _peer.Dispose();
        second.Dispose();
        await Wait.Until(Tick, () => _lostRaised >= 1, "the reported loss");
        var reported = _lostRaised;
        // Gives the session 20 more frames while the fake clock stands still. The loss count must
        // not move, which shows that the next retry waits for time and not for ticks.
        for (var i = 0; i < 20; i++)
        {
            Tick();
            await Task.Delay(1);
        }

        Assert.Equal(reported, _lostRaised);
        // Reaching the 2 second mark makes one more retry due. It is refused, and that failure is
        // reported as well.
        _clock.Advance(TimeSpan.FromSeconds(2));
        await Wait.Until(Tick, () => _lostRaised > reported, "the next failed retry");

        // The new server takes the old port before the clock moves, so the retry that falls due
        // next finds it listening.
        _peer = new FramePeer(Layers, port);
        _clock.Advance(TimeSpan.FromSeconds(2));
        using var third = await AcceptAndGreetAsync();
        await third.ReceiveAsync(SystemCommands.Login);
        // Back at zero after a successful return, so a later drop does not start with a leftover
        // wait.
        Assert.Equal(0, _manager.waitForReconnectSecond);
    }

    [Fact]
    public async Task When_its_game_server_is_gone_the_session_moves_on_to_the_next_address_and_back()
    {
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token-123");
        // The second game server, listening from the start so that the move has somewhere to go.
        using var other = new FramePeer(Layers);
        var otherPort = other.Port;

        // The last entry is tried first, as a single entry always was.
        _manager.setServer(ServerManagerDispatchTests.Settings(
            new ServerEntry { name = "ludo", host = "127.0.0.1", tcp = otherPort },
            new ServerEntry { name = "chat", host = "127.0.0.9", tcp = 1 },
            new ServerEntry { name = "ludo", host = "127.0.0.1", tcp = _peer.Port }));
        // Dialling starts at the last ludo entry, which is _peer. The "chat" entry between the two
        // must be left out of the rotation, as the wait for otherPort below expects.
        _manager.reConnection();
        var first = await AcceptAndGreetAsync();
        await first.ReceiveAsync(SystemCommands.Login);

        // A link that drops from a live server is retried on the same address.
        first.Dispose();
        // Accepted on _peer again, which proves that a mere drop did not change the address.
        var again = await AcceptAndGreetAsync();
        await again.ReceiveAsync(SystemCommands.Login);

        // The server is gone: the immediate retry fails and the next connection goes to the other address.
        var port = _peer.Port;
        _peer.Dispose();
        again.Dispose();
        // PORT changes when the immediate retry has failed, before the new address is dialled. The
        // dialling itself waits for the clock to advance.
        await Wait.Until(Tick, () => _manager.PORT == otherPort, "the move to the other address");
        // Accepted and greeted by hand, since AcceptAndGreetAsync listens on _peer and not on this
        // server.
        var accepting = other.AcceptAsync();
        _clock.Advance(TimeSpan.FromSeconds(2));
        await Wait.Until(Tick, () => accepting.IsCompleted, "the connection to the other address");
        using (var moved = await accepting)
        {
            var before = _connected;
            await moved.SendAsync(SystemCommands.Connection);
            await Wait.Until(Tick, () => _connected > before, "the greeting");
            Assert.Equal("token-123", (await moved.ReceiveAsync(SystemCommands.Login)).Data.GetUtfString(ProtocolKeys.UserName));

            // When that one goes too, the first address (back up by now) is next again.
            _peer = new FramePeer(Layers, port);
            // Closes the listener while the link is still open. Leaving the block then drops the
            // link, so the immediate retry on this address finds nobody.
            other.Dispose();
        }

        // With two addresses in the rotation, the step after the second leads round to the first.
        await Wait.Until(Tick, () => _manager.PORT == port, "the move back to the first address");
        _clock.Advance(TimeSpan.FromSeconds(2));
        // This accept is on the replacement _peer, so success shows a real connection to the first
        // address and not merely a changed PORT.
        using var back = await AcceptAndGreetAsync();
        await back.ReceiveAsync(SystemCommands.Login);
    }

    [Fact]
    public async Task Over_UDP_the_session_greets_logs_in_and_exchanges_game_commands()
    {
        using var udp = new UdpPeer(Layers);
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token-udp");
        // A udp port above zero selects UDP, so tcp port 1 is not the one dialled.
        _manager.setServer(ServerManagerDispatchTests.Settings(new ServerEntry { name = "ludo", host = "127.0.0.1", tcp = 1, udp = udp.Port }));
        _manager.reConnection();
        Tick();

        // The greeting is bare text even though compression and encryption are on, so it is read
        // as raw bytes.
        Assert.Equal(SystemCommands.Connection, System.Text.Encoding.UTF8.GetString(await udp.ReceiveBytesAsync()));
        await udp.SendAsync(SystemCommands.Connection);
        await Wait.Until(Tick, () => _connected > 0, "the greeting");
        Assert.Equal("token-udp", (await udp.ReceiveAsync(SystemCommands.Login)).Data.GetUtfString(ProtocolKeys.UserName));

        // Sent without parameters; the event must be raised all the same.
        await udp.SendAsync(GameCommands.DiceTurnEvent);
        await Wait.Until(Tick, () => _diceTurns.Count > 0, "the dice turn");
        var tap = new KXObject();
        // A Devanagari room name checks that text outside ASCII survives the compressed and
        // encrypted datagrams.
        tap.PutUtfString(ProtocolKeys.RoomName, "कमरा");
        _manager.diceClick(tap);
        Assert.Equal("कमरा", (await udp.ReceiveAsync(GameCommands.DiceClickRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
    }

    /// <summary>
    /// Each row gives the method to call, the command expected on the wire and the exact JSON of
    /// its parameters. Method and command names often differ, as with kingCodeUpdateTable and
    /// KingUpdateCodeRequest. The rows for joining a room and for creating or joining a private one
    /// also carry the six location fields, added after the caller's own.
    /// </summary>
    public static TheoryData<string, string, string> Requests => new()
    {
        // method, command sent, parameters sent
        { "getUserProfile", "GET_PROFILE_INFO_REQUEST", "{}" },
        { "joinRoomRequest", "JoinRoomRequest", """{"GAME_ID":4,"JOIN_TYPE":"PLAYER","altitude":1,"horizontalAccuracy":2,"latitude":28.6,"longitude":77.2,"timestamp":1700000000000,"verticalAccuracy":3}""" },
        { "PrivateCreateRequest", "PrivateCreateRequest", """{"GAME_ID":4,"JOIN_TYPE":"PLAYER","altitude":1,"horizontalAccuracy":2,"latitude":28.6,"longitude":77.2,"timestamp":1700000000000,"verticalAccuracy":3}""" },
        { "PlayerUpdateRequest", "PlayerUpdateRequest", """{"ROOM_NAME":"r9"}""" },
        { "logout", "_logout", "{}" },
        { "leaveRoom", "_leave_room", """{"ROOM_NAME":"r9"}""" },
        { "signUp", "_register", """{"name":"Asha","LOBBY_NAME":"LUDO_LOBBY","USERNAME":"u","PASSWORD":"p"}""" },
        { "supportChatFetch", "SupportChatFetchRequest", "{}" },
        { "joinBetChoiceRoom", "JoinBetChoiceRoomRequest", "{}" },
        { "leaveBetChoiceRoom", "LeaveBetChoiceRoomRequest", "{}" },
        { "joinOpenTableRoom", "JoinOpenTableRoomRequest", "{}" },
        { "leaveOpenTableRoom", "LeaveOpenTableRoomRequest", "{}" },
        { "joinKingLudoRoom", "JoinKingRoomRequest", "{}" },
        { "leaveKingLudoRoom", "KingLudoLeaveRoomReq", "{}" },
        { "changePasswordRequest", "PasswordChangeRequest", """{"x":1}""" },
        { "PinClick", "PinClickRequest", """{"x":1}""" },
        { "GameListRequest", "GameListRequest", """{"x":1}""" },
        { "BonusClaimRequest", "BonusClaimRequest", """{"x":1}""" },
        { "PrivateJoinRequest", "PrivateJoinRequest", """{"x":1,"altitude":1,"horizontalAccuracy":2,"latitude":28.6,"longitude":77.2,"timestamp":1700000000000,"verticalAccuracy":3}""" },
        { "PrivateUnJoinRequest", "PrivateUnJoinRequest", """{"x":1}""" },
        { "PrivateStartRequest", "PrivateStartRequest", """{"x":1}""" },
        { "chatRequest", "ChatRequest", """{"x":1}""" },
        { "supportChatSend", "SupportChatPushRequest", """{"x":1}""" },
        { "createBetChoiceTable", "CreateBetChoiceRequest", """{"x":1}""" },
        { "deleteBetChoiceTable", "DeleteBetChoiceRequest", """{"x":1}""" },
        { "playBetChoiceTable", "PlayBetChoiceRequest", """{"x":1}""" },
        { "kingCreateTable", "KingCreateTableRequest", """{"x":1}""" },
        { "kingDeleteTable", "KingTableDeleteRequest", """{"x":1}""" },
        { "kingAcceptTable", "KingAcceptRequest", """{"x":1}""" },
        { "kingStartTable", "KingStartRequest", """{"x":1}""" },
        { "kingCodeUpdateTable", "KingUpdateCodeRequest", """{"x":1}""" },
        { "heapMemoryLoad", "_HEAP_MEMORY_REQUEST", """{"x":1}""" },
        { "lobbyUpdateSubscription", "lobbyDetail", """{"x":1}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Each_request_method_sends_its_command_and_parameters(string method, string command, string param)
    {
        // A fixed position keeps the JSON predictable: the values 1, 2, 28.6, 77.2, 1700000000000
        // and 3 reappear in that order as altitude through verticalAccuracy.
        _manager.LocationSource = () => new LocationFix(1, 2, 28.6, 77.2, 1_700_000_000_000, 3);
        Start();
        using var connection = await AcceptAndGreetAsync();

        Invoke(method);

        Assert.Equal(param, (await connection.ReceiveAsync(command)).Data.ToString());
    }

    /// <summary>
    /// Methods that need particular arguments have a case of their own; the rest are found by name.
    /// A new table row works without a case if its method takes nothing or a single KXObject.
    /// </summary>
    private void Invoke(string method)
    {
        var game = new KXObject();
        game.PutInt(ProtocolKeys.GameId, 4);
        var any = new KXObject();
        any.PutInt("x", 1);
        // The expected sign-up JSON starts with this name, followed by the lobby and login fields,
        // so signUp keeps the profile's fields and adds its own.
        var profile = new KXObject();
        profile.PutUtfString("name", "Asha");
        switch (method)
        {
            case "joinRoomRequest": _manager.joinRoomRequest(game); break;
            case "PrivateCreateRequest": _manager.PrivateCreateRequest(game); break;
            case "PlayerUpdateRequest": _manager.PlayerUpdateRequest("r9"); break;
            case "leaveRoom": _manager.leaveRoom("r9", null); break;
            case "signUp": _manager.signUp(Lobbies.LudoLobby, "u", "p", profile); break;
            default:
                var info = typeof(ServerManager).GetMethod(method)!;
                // Methods without parameters get an empty argument list and the others get
                // {"x":1}, which is why most rows expect one of those two texts. Reflection does
                // not fill in optional parameters here, so a method with a second one would throw.
                info.Invoke(_manager, info.GetParameters().Length == 0 ? [] : [any]);
                break;
        }
    }
}
