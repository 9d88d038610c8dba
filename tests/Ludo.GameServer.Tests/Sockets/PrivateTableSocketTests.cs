/*
 * Plays private tables from creation to result: one client creates a table and gets a code,
 * another joins with it, and the creator starts the match, which sends both to a game room.
 * CreateAsync and JoinAsync wrap the first two steps; the code they pass along is the key to the
 * table until it starts or expires. The tests that depend on expiry or turn time run the host on a
 * fake clock, so those events come when the test advances it.
 */
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

public class PrivateTableSocketTests
{
    private const int FourSeatClassicCashTen = 42; // sub-type 0, CASH, 4 seats, second fee (₹10)
    private const int TwoSeatClassicFunTen = 122; // sub-type 0, FUN, 2 seats, second fee

    private static KXObject Code(string code)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Code, code);
        return param;
    }

    /// <summary>
    /// Fails with the server's own message if the table is refused, so callers can rely on the
    /// returned code.
    /// </summary>
    private static async Task<string> CreateAsync(TestClient creator, int gameId)
    {
        var create = new KXObject();
        create.PutInt(ProtocolKeys.GameId, gameId);
        create.PutUtfString(ProtocolKeys.JoinType, "PLAYER");
        creator.Send(GameCommands.PrivateCreateRequest, create);
        KXObject reply = (await creator.Expect(GameCommands.PrivateCreateRequest)).Data;
        Assert.True(reply.GetBool("status"), reply.GetUtfString("message"));
        return reply.GetUtfString(ProtocolKeys.Code);
    }

    /// <summary>
    /// Returns the reply whether or not the join succeeded, because several callers are looking for
    /// the refusal.
    /// </summary>
    private static async Task<KXObject> JoinAsync(TestClient friend, string code)
    {
        friend.Send(GameCommands.PrivateJoinRequest, Code(code));
        return (await friend.Expect(GameCommands.PrivateJoinRequest)).Data;
    }

    [Fact]
    public async Task Create_join_by_code_start_and_the_paid_match_settles_in_the_wallets()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (long asha, string ashaToken) = await host.CreatePlayerAsync("9876500001", 100m);
        (long ravi, string raviToken) = await host.CreatePlayerAsync("9876500002", 100m);
        await using TestClient creator = await TestClient.ConnectAsync(host.TcpPort);
        await using TestClient friend = await TestClient.ConnectAsync(host.TcpPort);
        await creator.LoginAsync(ashaToken);
        await friend.LoginAsync(raviToken);

        string code = await CreateAsync(creator, FourSeatClassicCashTen);
        // Six characters from capitals and digits, without I, O, 0 and 1, which are easily
        // misread.
        Assert.Matches("^[A-HJ-NP-Z2-9]{6}$", code);
        // The code is sent in lower case and the reply gives it back in capitals, so matching must
        // ignore case.
        KXObject joined = await JoinAsync(friend, code.ToLowerInvariant());
        Assert.True(joined.GetBool("status"), joined.GetUtfString("message"));
        Assert.Equal(code, joined.GetUtfString(ProtocolKeys.Code));
        // Waits for the list that has both players, passing over one sent while the creator was
        // alone.
        PrivatePlayerList members = MatchJson.Read<PrivatePlayerList>((await creator.Expect(GameCommands.PrivatePlayerListEvent, l => l.GetKXArray("PLAYER").Count == 2)).Data.ToString());
        Assert.Equal(["Test 9876500001", "Test 9876500002"], members.Players!.Select(p => p.FullName));
        // The creator is shown the friend's name, but the user name in the list must not be the
        // one the friend's account was created with.
        Assert.DoesNotContain(members.Players!, p => p.UserName == "9876500002");
        // Joining by code costs nothing yet; the fee of 10 is gone only after the start, when the
        // same wallet reads 90.
        Assert.Equal(100m, await host.WalletAsync(ravi));

        creator.Send(GameCommands.PrivateStartRequest, Code(code));
        Assert.True((await creator.Expect(GameCommands.PrivateStartRequest)).Data.GetBool("status"));
        string room = (await creator.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName);
        Assert.Equal(room, (await friend.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
        await friend.Expect(GameCommands.InitGameState);
        Assert.Equal(90m, await host.WalletAsync(ravi));

        // The friend gives up; the creator takes the prize of the two who started.
        var leave = new KXObject();
        leave.PutUtfString(ProtocolKeys.RoomName, room);
        friend.Send(SystemCommands.LeaveRoom, leave);
        await creator.Expect(GameCommands.WinnerEvent);
        // The table has four seats but two players paid: 20 less a tenth is 18, and 100 - 10 + 18
        // = 108.
        Assert.Equal(108m, await host.WalletAsync(asha));
        Assert.Equal(90m, await host.WalletAsync(ravi));

        // The code ended with its table (a join that meets the table as it closes hears the same).
        KXObject late = await JoinAsync(friend, code);
        Assert.False(late.GetBool("status"));
        Assert.Equal("This code has expired. Ask your friend for a new one.", late.GetUtfString("message"));
    }

    [Fact]
    public async Task Wrong_and_expired_codes_get_their_messages_and_guessing_is_slowed()
    {
        // Time stands still unless advanced, so the code's life and the one-minute window for
        // wrong codes can be crossed exactly.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(56));
        await using ServerHost host = await ServerHost.StartAsync(new()
        {
            ["GameServer:PrivateTables:CodeSeconds"] = "120",
            ["GameServer:PrivateTables:WrongCodesPerMinute"] = "3",
        }, time);
        (_, string ashaToken) = await host.CreatePlayerAsync("9876500001", 0m);
        (_, string raviToken) = await host.CreatePlayerAsync("9876500002", 0m);
        await using TestClient creator = await TestClient.ConnectAsync(host.TcpPort);
        await using TestClient friend = await TestClient.ConnectAsync(host.TcpPort);
        await creator.LoginAsync(ashaToken);
        await friend.LoginAsync(raviToken);

        string code = await CreateAsync(creator, TwoSeatClassicFunTen);
        // Moves the clock by the whole life of the code; the creator is then told of the expiry
        // without asking.
        time.Advance(TimeSpan.FromSeconds(120));
        KXObject expiry = (await creator.Expect(GameCommands.CodeExpired)).Data;
        Assert.True(expiry.GetBool("status"));

        Assert.Equal("This code has expired. Ask your friend for a new one.", (await JoinAsync(friend, code)).GetUtfString("message"));
        Assert.Equal("This code is not valid. Please check it and try again.", (await JoinAsync(friend, "ZZZZ99")).GetUtfString("message"));
        // The third failed try in the same minute: the expired code counts along with the two
        // unknown ones, which uses up the allowance of three.
        await JoinAsync(friend, "ZZZZ98");
        string fresh = await CreateAsync(creator, TwoSeatClassicFunTen);
        // This code is valid, so the refusal can come only from the limit on wrong tries.
        KXObject slowed = await JoinAsync(friend, fresh);
        Assert.False(slowed.GetBool("status"));
        Assert.StartsWith("Too many wrong codes", slowed.GetUtfString("message"), StringComparison.Ordinal);
        // One minute clears the failed tries, while the fresh code is only 60 seconds into its 120
        // and still works.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await JoinAsync(friend, fresh)).GetBool("status"));
    }

    [Fact]
    public async Task A_flood_of_long_chat_lines_never_disconnects_a_player_who_does_not_read_and_its_turns_still_come()
    {
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(56));
        // The message, chat and room limits are set high so that none of them stops the flood, and
        // the chat queue of 8 frames is kept well below the send queue of 48. Allowing five
        // skipped turns keeps the slow player seated after missing one.
        await using ServerHost host = await ServerHost.StartAsync(new()
        {
            ["GameServer:MessagesPerSecond"] = "1000000",
            ["GameServer:SendQueueFrames"] = "48",
            ["GameServer:RoomQueueCommands"] = "4000",
            ["GameServer:TurnSeconds"] = "5",
            ["GameServer:MaxSkip"] = "5",
            ["GameServer:Chat:MaxChars"] = "60000",
            ["GameServer:Chat:Burst"] = "100000",
            ["GameServer:Chat:PerMinute"] = "100000",
            ["GameServer:Chat:QueueFrames"] = "8",
        }, time);
        (_, string ashaToken) = await host.CreatePlayerAsync("9876500001", 0m);
        (_, string raviToken) = await host.CreatePlayerAsync("9876500002", 0m);
        await using TestClient sender = await TestClient.ConnectAsync(host.TcpPort);
        await sender.LoginAsync(ashaToken);
        await using TestClient slow = await TestClient.ConnectAsync(host.TcpPort, readPaused: true);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, raviToken);
        // Nothing is read on this connection, so its login and join are sent blind and their
        // success is seen through the sender's messages.
        slow.Send(SystemCommands.Login, login);

        string code = await CreateAsync(sender, TwoSeatClassicFunTen);
        slow.Send(GameCommands.PrivateJoinRequest, Code(code));
        KXObject members = (await sender.Expect(GameCommands.PrivatePlayerListEvent, l => l.GetKXArray("PLAYER").Count == 2)).Data;
        // The slow player's user name as the sender sees it is found by ruling out the sender's
        // own, and is used below to recognise that seat in turn and player events.
        string slowSeat = MatchJson.Read<PrivatePlayerList>(members.ToString()).Players!.Single(p => p.UserName != "9876500001").UserName!;
        sender.Send(GameCommands.PrivateStartRequest, Code(code));
        string room = (await sender.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName);
        var update = new KXObject();
        update.PutUtfString(ProtocolKeys.RoomName, room);
        // The slow client cannot read the room name for itself, so the one the sender received is
        // used.
        slow.Send(GameCommands.PlayerUpdateRequest, update);
        // No countdown on this host: the match is under way, the sender on turn, until the clock is moved.
        await sender.Expect(GameCommands.InitGameState);
        await sender.Expect(GameCommands.DiceTurnEvent);

        var line = new KXObject();
        line.PutUtfString(ProtocolKeys.ChatTo, "9876500001");
        line.PutInt(ProtocolKeys.ChatType, 0);
        // Exactly the longest line the host is set to accept, so each one is as heavy as a chat
        // line can be.
        line.PutUtfString(ProtocolKeys.Message, new string('x', 60_000));
        line.PutUtfString(ProtocolKeys.RoomName, room);
        // Many times what the slow reader's send queue holds (48 frames), yet small enough for a loaded machine.
        for (int i = 0; i < 300; i++)
        {
            sender.Send(GameCommands.ChatRequest, line);
        }
        // Queued behind every chat line, so the room has handled them all when its refusal comes.
        sender.Send(GameCommands.PrivateStartRequest, Code(code));
        Assert.False((await sender.Expect(GameCommands.PrivateStartRequest)).Data.GetBool("status"));

        // The sender's turn runs out, then the slow player's: it is still at the table, only missing its turn.
        time.Advance(TimeSpan.FromSeconds(5));
        // Waiting for the turn to reach the slow seat before moving the clock again makes the next
        // five seconds run out on that player.
        await sender.Expect(GameCommands.DiceTurnEvent, t => t.GetKXObject("PLAYER").GetUtfString("userName") == slowSeat);
        time.Advance(TimeSpan.FromSeconds(5));
        KXEvent missed = await sender.Expect(GameCommands.UpdatePlayerEvent, s => MatchJson.Read<GamePlayer>(s.ToString()).Players!.Single(p => p.UserName == slowSeat).NoOfSkipTurn == 1);
        // One skipped turn out of the five allowed leaves the player active, where a dropped
        // connection or a removal would show up here or in the check that follows.
        Assert.Equal(PlayerStatus.ACTIVE, MatchJson.Read<GamePlayer>(missed.Data.ToString()).Players!.Single(p => p.UserName == slowSeat).Status);
        Assert.False(slow.Closed);
    }
}
