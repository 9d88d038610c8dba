/*
 * Plays against a running server over its real TCP and UDP sockets, from the greeting and login to
 * whole matches, dropped links and shutdown. Most tests start a host, create funded players
 * directly in its data, and then speak the protocol through a TestClient, checking the messages
 * and afterwards the wallet, escrow or journal. Timing is controlled through settings or a fake
 * clock, so that a match either runs at full speed or stands still while something is done to it.
 * The UDP test speaks through a bare socket and the message codec instead.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;
using Ludo.Data.Escrow;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Transport;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

public class SocketTests
{
    private const int TwoSeatClassicCashTen = 22; // sub-type 0, CASH, 2 seats, second fee (₹10)

    [Fact]
    public async Task Greets_answers_pings_and_refuses_a_bad_token_with_a_message()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.Expect(SystemCommands.Connection);
        client.Send(SystemCommands.PingPong);
        await client.Expect(SystemCommands.PingPong);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        // An access token travels in the user-name field; this one was never issued.
        login.PutUtfString(ProtocolKeys.UserName, "not-a-token");
        client.Send(SystemCommands.Login, login);
        KXEvent refused = await client.Expect(SystemCommands.LoginError);
        Assert.False(string.IsNullOrEmpty(refused.Data.GetUtfString("message")));
        // Without a login the list request must go unanswered. The ping sent after it proves that:
        // Next takes whatever comes first, and that must be the ping's answer, which also shows
        // the connection is still open.
        client.Send(GameCommands.GameListRequest);
        client.Send(SystemCommands.PingPong);
        Assert.Equal(SystemCommands.PingPong, (await client.Next()).Command);
    }

    [Fact]
    public async Task Signs_in_with_a_web_token_lists_tables_and_a_second_login_forces_the_first_out()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (_, string token) = await host.CreatePlayerAsync("asha", 50m);
        await using TestClient first = await TestClient.ConnectAsync(host.TcpPort);
        KXEvent welcome = await first.LoginAsync(token);
        Assert.False(string.IsNullOrEmpty(welcome.Data.GetUtfString(ProtocolKeys.SessionId)));
        Assert.Equal("asha", welcome.Data.GetUtfString("userName"));

        first.Send(GameCommands.GameListRequest);
        GameListResponse classic = MatchJson.Read<GameListResponse>((await first.Expect(GameCommands.GameListRequest)).Data.ToString());
        // A list request without a sub-type must return classic tables only.
        Assert.All(classic.Games!, g => Assert.Equal((int)Rules.GameSubType.CLASSIC, g.GameSubType));
        Assert.Contains(classic.Games!, g => g.MaxPlayer == 2 && g.GameType == GameType.CASH && g.MinAmount == 5);
        Assert.Contains(classic.Games!, g => g.MaxPlayer == 4 && g.GameType == GameType.FUN);
        foreach (int subType in new[] { 1, 2, 5 })
        {
            var ask = new KXObject();
            ask.PutInt(ProtocolKeys.GameSubType, subType);
            first.Send(GameCommands.GameListRequest, ask);
            GameListResponse list = MatchJson.Read<GameListResponse>((await first.Expect(GameCommands.GameListRequest)).Data.ToString());
            Assert.NotEmpty(list.Games!);
            Assert.All(list.Games!, g => Assert.Equal(subType, g.GameSubType));
            // The prize must stay below the sum of the entry fees: with two seats at 10, for
            // example, it must be under 20.
            Assert.All(list.Games!, g => Assert.True(g.WinAmount < g.MinAmount * g.MaxPlayer));
        }

        await using TestClient second = await TestClient.ConnectAsync(host.TcpPort);
        // The same token signs in on a second connection; the first must get a logout with a
        // reason before its link is closed.
        await second.LoginAsync(token);
        KXEvent forced = await first.Expect(SystemCommands.Logout);
        Assert.False(string.IsNullOrEmpty(forced.Data.GetUtfString("reason")));
        await first.WaitClosed();
    }

    [Fact]
    public async Task A_whole_two_player_match_against_a_bot_settles_the_wallet_exactly()
    {
        // This client answers at machine speed, faster than the default per-connection message budget.
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:MessagesPerSecond"] = "100000" });
        (long id, string token) = await host.CreatePlayerAsync("ravi", 100m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        var join = new KXObject();
        join.PutInt(ProtocolKeys.GameId, TwoSeatClassicCashTen);
        join.PutUtfString(ProtocolKeys.JoinType, "PLAYER");
        client.Send(GameCommands.JoinRoomRequest, join);
        KXEvent joined = await client.Expect(GameCommands.JoinRoomRequest);
        Assert.True(joined.Data.GetBool("status"));
        string room = joined.Data.GetUtfString(ProtocolKeys.RoomName);
        var roomParam = new KXObject();
        roomParam.PutUtfString(ProtocolKeys.RoomName, room);
        // Sent after joining, with the room's name; the test then waits for the initial game
        // state.
        client.Send(GameCommands.PlayerUpdateRequest, roomParam);

        // The hash is kept from before the first roll, so that the seed revealed at the end can be
        // checked against a promise made in advance.
        string hash = (await client.Expect(GameCommands.InitGameState)).Data.GetUtfString("FAIR_HASH");
        // Keyed and sorted by roll number, so the dice can be handed to the verifier in order.
        var rolls = new SortedDictionary<int, int>();
        KXEvent winner;
        while (true)
        {
            KXEvent message = await client.Next();
            if (message.Command == GameCommands.DiceTurnEvent)
            {
                DiceTrunData turn = MatchJson.Read<DiceTrunData>(message.Data.ToString());
                // Turn events arrive for both seats; only this player's own are answered, because
                // the bot plays for itself.
                if (turn.Player!.UserName == "ravi")
                {
                    client.Send(GameCommands.DiceClickRequest, roomParam);
                }
            }
            else if (message.Command == GameCommands.PinTurnEvent)
            {
                PinTrunData turn = MatchJson.Read<PinTrunData>(message.Data.ToString());
                // Rolls of both players are recorded, since the seed must explain the whole
                // sequence and not just this player's dice.
                rolls[message.Data.GetInt("FAIR_ROLL")] = message.Data.GetInt(ProtocolKeys.Dice);
                // Takes the first pin that may move. It is null on the bot's turn or when no pin
                // can move, and then no tap is sent.
                Pin? pin = turn.Player!.UserName == "ravi" ? turn.Player.Pins!.FirstOrDefault(p => p.Moveble) : null;
                if (pin is not null)
                {
                    var tap = new KXObject();
                    tap.PutUtfString(ProtocolKeys.RoomName, room);
                    tap.PutInt(ProtocolKeys.PinId, pin.Id);
                    client.Send(GameCommands.PinClickRequest, tap);
                }
            }
            else if (message.Command == GameCommands.WinnerEvent)
            {
                winner = message;
                break;
            }
        }
        Assert.Equal(hash, winner.Data.GetUtfString("FAIR_HASH"));
        // The roll numbers must run from 1 without a gap: three recorded rolls must have the keys
        // 1, 2 and 3. A missed roll would make the check of the seed meaningless.
        Assert.Equal(Enumerable.Range(1, rolls.Count), rolls.Keys);
        // The revealed seed, the early hash, the room name and the dice in order must all agree.
        Assert.True(FairDiceVerifier.Verify(winner.Data.GetUtfString("FAIR_SEED"), hash, room, [.. rolls.Values]).Valid);
        await client.Expect(GameCommands.GameExit);

        // The exit message can reach the client before the books are closed, so the test waits for
        // both the settled escrow and the journal's seed entry, which the audit below reads.
        await WaitUntil(async () => await host.Data.Escrow.StateAsync(room) == EscrowState.Settled
            && (await host.Data.Journal.ReadAsync(room)).Any(r => r.Kind == "seed"));
        decimal wallet = await host.WalletAsync(id);
        // From a deposit of 100 the fee of 10 leaves 90 after a loss. A win pays 18 of the 20
        // staked, giving 108. Either may happen, since the dice are not fixed.
        Assert.True(wallet is 90m or 108m, $"wallet {wallet}");
        Assert.True((await host.Data.Ledger.TotalsAsync()).IsSound);
        var journal = (await host.Data.Journal.ReadAsync(room)).Select(r => new Backing.JournalEntry(r.Kind, r.Payload)).ToArray();
        // The stored journal is replayed on its own, without the messages seen by the client, and
        // must come out as a valid match.
        Backing.AuditReport audit = Backing.JournalAudit.Replay(room, journal);
        Assert.True(audit.Valid, audit.Reason);
    }

    [Fact]
    public async Task Gzip_and_aes_layers_carry_the_whole_conversation()
    {
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:GZip"] = "true",
            ["GameServer:Encrypt"] = "true",
            ["GameServer:EncryptKey"] = "test-layer-key-42",
        };
        await using ServerHost host = await ServerHost.StartAsync(settings);
        (_, string token) = await host.CreatePlayerAsync("meera", 10m);
        // The client must use the same two layers and the same key as the host's settings, or
        // neither side could read the other.
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort, new LayerOptions(true, true, "test-layer-key-42"));
        await client.LoginAsync(token);
        client.Send(GameCommands.GameListRequest);
        Assert.NotEmpty(MatchJson.Read<GameListResponse>((await client.Expect(GameCommands.GameListRequest)).Data.ToString()).Games!);

        await using TestClient plain = await TestClient.ConnectAsync(host.TcpPort);
        plain.Send(SystemCommands.PingPong);
        using var quiet = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        // A client without the layers must not get a readable greeting. Either the 300
        // milliseconds run out or reading fails earlier, so any exception is accepted.
        await Assert.ThrowsAnyAsync<Exception>(async () => await plain.Expect(SystemCommands.Connection).WaitAsync(quiet.Token));
    }

    [Fact]
    public async Task An_oversized_or_negative_frame_closes_only_its_own_connection()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient good = await TestClient.ConnectAsync(host.TcpPort);
        await good.Expect(SystemCommands.Connection);
        // One length is far too large, 10,485,760 bytes, and one is negative. Only the four-byte
        // big-endian header is sent, so the server must act on the length alone without waiting
        // for a body.
        foreach (int length in new[] { 10 * 1024 * 1024, -5 })
        {
            await using TestClient bad = await TestClient.ConnectAsync(host.TcpPort);
            await bad.Expect(SystemCommands.Connection);
            byte[] header = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(header, length);
            bad.SendRaw(header);
            await bad.WaitClosed();
            Assert.True(bad.Closed);
        }
        // The connection opened before the bad ones must still be served.
        good.Send(SystemCommands.PingPong);
        await good.Expect(SystemCommands.PingPong);
    }

    [Fact]
    public async Task A_connection_that_does_not_log_in_in_time_is_closed()
    {
        // Any fixed moment would do; this one is 1 January 2026, 56 years after 1970.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(56));
        await using ServerHost host = await ServerHost.StartAsync(time: time);
        await using TestClient idle = await TestClient.ConnectAsync(host.TcpPort);
        await idle.Expect(SystemCommands.Connection);
        // The greeting was awaited first, so the server already holds the connection when the
        // clock jumps. Eleven seconds must lie past the default login deadline; a longer default
        // would need a larger step.
        time.Advance(TimeSpan.FromSeconds(11));
        await idle.WaitClosed();
        Assert.True(idle.Closed);
    }

    [Fact]
    public async Task A_shutdown_mid_match_refunds_everyone()
    {
        // Both times are ten minutes, so no turn runs out and no bot takes the second seat before
        // the other player joins.
        var settings = new Dictionary<string, string?> { ["GameServer:TurnSeconds"] = "600", ["GameServer:Bots:FillAfterSeconds"] = "600" };
        // Held without "await using" because the test stops the host itself. The finally block
        // also covers an early failure; after a normal stop it has only the folder left to delete.
        ServerHost host = await ServerHost.StartAsync(settings);
        try
        {
            (long a, string tokenA) = await host.CreatePlayerAsync("anu", 30m);
            (long b, string tokenB) = await host.CreatePlayerAsync("bala", 30m);
            await using TestClient one = await TestClient.ConnectAsync(host.TcpPort);
            await using TestClient two = await TestClient.ConnectAsync(host.TcpPort);
            await one.LoginAsync(tokenA);
            await two.LoginAsync(tokenB);
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, TwoSeatClassicCashTen);
            one.Send(GameCommands.JoinRoomRequest, join);
            string room = (await one.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName);
            two.Send(GameCommands.JoinRoomRequest, join);
            // Both players must land in the same room, or there would be no shared match to
            // refund.
            Assert.Equal(room, (await two.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
            await one.Expect(GameCommands.DiceTurnEvent);
            // The fee of 10 has already left the wallet of 30 once the first turn starts, so the
            // later 30 is a real refund.
            Assert.Equal(20m, await host.WalletAsync(a));

            // Started but not awaited, so that the exit message can be read while the server is
            // still going down.
            Task stopping = host.StopAsync();
            KXEvent exit = await two.Expect(GameCommands.GameExit);
            Assert.False(exit.Data.GetBool("status"));
            await stopping;
            // The host keeps its Data object from the start and its folder until disposal, so
            // wallets and escrow can still be read here. Services could not be used any more, as
            // the stopped host has let go of the application.
            Assert.Equal(30m, await host.WalletAsync(a));
            Assert.Equal(30m, await host.WalletAsync(b));
            Assert.Equal(EscrowState.Refunded, await host.Data.Escrow.StateAsync(room));
        }
        finally
        {
            await host.DisposeAsync();
        }
    }

    [Fact]
    public async Task Once_the_connections_are_closed_for_shutdown_a_new_one_is_refused_at_once_without_a_greeting()
    {
        // The clock stands still: no login deadline closes the late connection, only the shutdown does.
        await using ServerHost host = await ServerHost.StartAsync(time: new FakeTimeProvider());
        await using TestClient open = await TestClient.ConnectAsync(host.TcpPort);
        await open.Expect(SystemCommands.Connection);

        // Closes the connections without stopping the host, so the port still accepts and the late
        // client really gets as far as being turned away.
        host.Services.GetRequiredService<ConnectionWatch>().CloseAll("server stopping");
        await open.WaitClosed();
        await using TestClient late = await TestClient.ConnectAsync(host.TcpPort);
        await late.WaitClosed();

        Assert.True(late.Closed);
        // Next throws when the channel has ended with nothing left to read, so this shows that the
        // late client received no greeting at all.
        await Assert.ThrowsAsync<ChannelClosedException>(late.Next);
    }

    [Fact]
    public async Task After_a_drop_a_new_login_offers_the_running_room_and_rejoining_gets_the_full_state()
    {
        // A turn lasts 600 seconds and a bot thinks for 600,000 milliseconds, both ten minutes, so
        // the match stands still between the drop and the new login.
        var settings = new Dictionary<string, string?> { ["GameServer:TurnSeconds"] = "600", ["GameServer:Bots:ThinkMilliseconds"] = "600000" };
        await using ServerHost host = await ServerHost.StartAsync(settings);
        (_, string token) = await host.CreatePlayerAsync("kiran", 30m);
        string room;
        // Leaving this block disposes the client, and that is the drop. The turn event is awaited
        // inside it, so the match is already running by then.
        await using (TestClient first = await TestClient.ConnectAsync(host.TcpPort))
        {
            await first.LoginAsync(token);
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, TwoSeatClassicCashTen);
            first.Send(GameCommands.JoinRoomRequest, join);
            room = (await first.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName);
            await first.Expect(GameCommands.DiceTurnEvent);
        }

        await using TestClient again = await TestClient.ConnectAsync(host.TcpPort);
        await again.LoginAsync(token);
        ReconnectGame offer = MatchJson.Read<ReconnectGame>((await again.Expect(GameCommands.ReconnectGameEvent)).Data.ToString());
        Assert.Equal([room], offer.Rooms);
        var rejoin = new KXObject();
        rejoin.PutUtfString(ProtocolKeys.RoomName, room);
        again.Send(GameCommands.PlayerUpdateRequest, rejoin);
        // The filter skips updates that do not mention this player, so the state checked is one
        // that holds the returning seat.
        GamePlayer state = MatchJson.Read<GamePlayer>((await again.Expect(GameCommands.UpdatePlayerEvent, p => p.ToString().Contains("kiran", StringComparison.Ordinal))).Data.ToString());
        Assert.Equal(PlayerStatus.ACTIVE, state.Players!.Single(p => p.UserName == "kiran").Status);
        Assert.Contains(state.Players!, p => p.Bot);
        // The turn must be announced again to the new connection, still as this player's;
        // otherwise the client would not know it has to roll.
        DiceTrunData turn = MatchJson.Read<DiceTrunData>((await again.Expect(GameCommands.DiceTurnEvent)).Data.ToString());
        Assert.Equal("kiran", turn.Player!.UserName);
    }

    [Fact]
    public async Task A_login_with_nothing_running_is_told_so_by_an_empty_room_list()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (_, string token) = await host.CreatePlayerAsync("meera", 30m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);

        ReconnectGame offer = MatchJson.Read<ReconnectGame>((await client.Expect(GameCommands.ReconnectGameEvent)).Data.ToString());
        // The offer is sent even when there is nothing to rejoin, so a client can tell "no match"
        // from an answer still on its way.
        Assert.Empty(offer.Rooms!);
    }

    [Fact]
    public async Task Udp_answers_the_bare_greeting_and_serves_a_login()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (_, string token) = await host.CreatePlayerAsync("udp", 0m);
        // Port 0 lets the system pick a free local port; connecting then limits this socket to
        // datagrams from the server's address.
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        udp.Connect(IPAddress.Loopback, host.UdpPort);
        using var codec = new MessageCodec(LayerOptions.None);
        // One time limit covers the greeting, the login and all the waiting for its reply.
        using var timeout = new CancellationTokenSource(TestClient.Patience);
        KXEvent greeting = await RetryGreeting(udp, codec, timeout.Token);
        Assert.Equal(SystemCommands.Connection, greeting.Command);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        await udp.SendAsync(codec.EncodeDatagram(SystemCommands.Login, login, EnvelopeDirection.ClientToServer), timeout.Token);
        // Other messages may come before the login reply, such as a second greeting if the first
        // was asked for twice. They must decode but are otherwise passed over.
        while (true)
        {
            UdpReceiveResult reply = await udp.ReceiveAsync(timeout.Token);
            Assert.True(codec.TryDecode(Encoding.UTF8.GetString(reply.Buffer), EnvelopeDirection.ServerToClient, out KXEvent? message));
            if (message.Command == SystemCommands.Login)
            {
                Assert.Equal("udp", message.Data.GetUtfString("userName"));
                break;
            }
        }
    }

    internal static async Task<KXEvent> RetryGreeting(UdpClient udp, MessageCodec codec, CancellationToken cancellationToken)
    {
        // The listener may still be binding when the host reports started; a lost greeting is sent again.
        while (true)
        {
            // The greeting goes out as bare ASCII text, not in the codec's envelope, but the
            // answer to it is a normal encoded message.
            await udp.SendAsync(Encoding.ASCII.GetBytes(SystemCommands.Connection), cancellationToken);
            // Each try gets two seconds, yet still ends at once when the caller's own limit is
            // reached.
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            wait.CancelAfter(TimeSpan.FromSeconds(2));
            try
            {
                UdpReceiveResult reply = await udp.ReceiveAsync(wait.Token);
                Assert.True(codec.TryDecode(Encoding.UTF8.GetString(reply.Buffer), EnvelopeDirection.ServerToClient, out KXEvent? message));
                return message;
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
            }
        }
    }

    /// <summary>
    /// Asks every 20 milliseconds, starting at once, so a condition that already holds costs no
    /// delay. When the time is up the delay throws and fails the test; the condition gets no token,
    /// so a call that hangs is not cut short.
    /// </summary>
    private static async Task WaitUntil(Func<Task<bool>> condition)
    {
        using var timeout = new CancellationTokenSource(TestClient.Patience);
        while (!await condition())
        {
            await Task.Delay(20, timeout.Token);
        }
    }
}
