/*
 * Follows a private table from gathering by code to its start, closing or expiry, using one
 * RoomFixture per test. Commands go straight to the room, time moves only when the fixture moves
 * its clock, and each player's RecordingLink keeps the replies that the tests read. Stakes are
 * taken when the creator starts and not on joining, so most tests compare balances before and
 * after that point. The fixture funds each joining player with 100 unless told otherwise, and the
 * stake is 10.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

public class PrivateTableTests
{
    /// <summary>
    /// Four seats let two or three members start with places left empty. The options can be
    /// replaced to shorten or lengthen timings.
    /// </summary>
    private static RoomFixture FourSeatCash(GameServerOptions? options = null) =>
        new(options ?? RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 4, privateCode: "K7P2QX");

    /// <summary>
    /// Reads the latest member list sent to this link. A list must have been sent already, or the
    /// read throws.
    /// </summary>
    private static PrivatePlayerList Members(RecordingLink link) =>
        MatchJson.Read<PrivatePlayerList>(link.Last(GameCommands.PrivatePlayerListEvent)!.ToString());

    [Fact]
    public async Task Friends_gather_by_code_the_creator_starts_and_the_paid_match_settles_on_the_players_who_started()
    {
        RoomFixture f = FourSeatCash();
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        PrivateJoinData created = MatchJson.Read<PrivateJoinData>(creator.Last(GameCommands.PrivateCreateRequest)!.ToString());
        Assert.True(created.Status);
        Assert.Equal("K7P2QX", created.Code);
        Assert.Equal(RoomFixture.MobileOf(1), created.CreatedBy);
        Assert.Equal(10f, created.Game!.MinAmount);

        RecordingLink friend = await f.JoinPrivate(2);
        PrivateJoinData joined = MatchJson.Read<PrivateJoinData>(friend.Last(GameCommands.PrivateJoinRequest)!.ToString());
        Assert.True(joined.Status);
        // The friend's reply must show neither mobile number as the creator, whereas the creator's
        // own reply above carries the creator's number.
        Assert.NotEqual(RoomFixture.MobileOf(2), joined.CreatedBy);
        Assert.NotEqual(RoomFixture.MobileOf(1), joined.CreatedBy);
        Assert.Equal(["Player 1", "Player 2"], Members(creator).Players!.Select(p => p.FullName));
        Assert.Equal(Members(creator).Players!.Select(p => p.FullName), Members(friend).Players!.Select(p => p.FullName));

        // Nothing is held while the table gathers; nobody else's bots ever sit down.
        await f.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal(RoomPhase.Waiting, f.Room.Phase);
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));

        // The start moves the room to its countdown and takes the stakes, so player 2 goes from
        // 100 to 90.
        await f.Do(new RoomCommand.PrivateStart(1, creator));
        Assert.True(creator.Last(GameCommands.PrivateStartRequest)!.GetBool("status"));
        foreach (RecordingLink member in new[] { creator, friend })
        {
            KXObject reply = member.Last(GameCommands.JoinRoomRequest)!;
            Assert.True(reply.GetBool("status"));
            Assert.Equal((int)RoomCategory.privates, reply.GetInt("roomCategory"));
        }
        Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
        Assert.Equal(90m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));

        await f.PlayToEnd();
        GamePlayer final = MatchJson.Read<GamePlayer>(creator.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(2, final.Players!.Count);
        Assert.DoesNotContain(final.Players!, p => p.Bot);
        // Two players on a four-seat table are placed at positions 0 and 2, not side by side at 0
        // and 1.
        Assert.Equal([0, 2], final.Players!.Select(p => p.Pos));
        // The prize counts only those who started: 2 stakes of 10 make 20, less 2 for the house,
        // leaves 18. The two empty seats add nothing.
        Assert.Equal(18f, final.Game!.WinAmount);
        decimal one = await f.Ledger.BalanceAsync(1, GameType.CASH, default), two = await f.Ledger.BalanceAsync(2, GameType.CASH, default);
        // Either player may win, so the balances are sorted first. The loser has 100 - 10 = 90 and
        // the winner 90 + 18 = 108; with the house's 2 that makes up the 200 deposited.
        Assert.Equal([90m, 108m], new[] { one, two }.Order());
        Assert.Equal(2m, f.Ledger.House(GameType.CASH));
        // The journal must also replay as a valid match, so what was recorded agrees with the
        // rules and not only with the balances.
        Assert.True(JournalAudit.Replay("ROOM-T", f.Journal.Entries("ROOM-T")).Valid);
    }

    [Fact]
    public async Task The_creator_leaving_before_the_start_closes_the_table_and_holds_nothing()
    {
        RoomFixture f = FourSeatCash();
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        RecordingLink friend = await f.JoinPrivate(2);
        await f.Do(new RoomCommand.PrivateLeave(1, creator));
        Assert.True(creator.Last(GameCommands.PrivateUnJoinRequest)!.GetBool("status"));
        Assert.True(friend.Last(GameCommands.CodeExpired)!.GetBool("status"));
        // The creator gets a reply to the leave request instead of the expiry notice, which goes
        // to the friend who was still waiting.
        Assert.Null(creator.Last(GameCommands.CodeExpired));
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.True(f.ClosedCalled);
        Assert.Empty(await f.Ledger.OpenRoomsAsync(default));
        // No stake was held, so the ledger has neither an open escrow nor a closed one for this
        // room. A refund would have left it closed.
        Assert.False(f.Ledger.IsClosed("ROOM-T"));
        Assert.Equal(100m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));
    }

    [Fact]
    public async Task A_member_leaving_shrinks_the_list_for_everyone_left()
    {
        RoomFixture f = FourSeatCash();
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        await f.JoinPrivate(2);
        RecordingLink third = await f.JoinPrivate(3);
        Assert.Equal(3, Members(third).Players!.Count);
        // Unlike the creator, an ordinary member can leave without ending the table: the list goes
        // from three names to two and the room keeps waiting.
        await f.Do(new RoomCommand.PrivateLeave(2, f.Links[2]));
        Assert.Equal(["Player 1", "Player 3"], Members(creator).Players!.Select(p => p.FullName));
        Assert.Equal(RoomPhase.Waiting, f.Room.Phase);
    }

    [Fact]
    public async Task The_code_expires_when_the_creator_never_starts_and_every_member_is_told()
    {
        RoomFixture f = FourSeatCash(RoomFixture.DefaultOptions() with { PrivateTables = new PrivateTableOptions { CodeSeconds = 300 } });
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        RecordingLink friend = await f.JoinPrivate(2);
        // One second short of the 300-second limit the table still waits; the next second reaches
        // 300 exactly and ends it.
        await f.Advance(TimeSpan.FromSeconds(299));
        Assert.Equal(RoomPhase.Waiting, f.Room.Phase);
        await f.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.All(new[] { creator, friend }, link => Assert.True(link.Last(GameCommands.CodeExpired)!.GetBool("status")));
        Assert.Empty(await f.Ledger.OpenRoomsAsync(default));
    }

    [Fact]
    public async Task A_full_table_refuses_one_more_and_the_same_account_joining_again_keeps_one_place()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.FUN, 2, privateCode: "K7P2QX");
        await f.JoinPrivate(1, creating: true);
        await f.JoinPrivate(2);
        var again = new RecordingLink("s2-again");
        // Sent directly rather than through JoinPrivate, so account 2 gets no second deposit and
        // its first link stays in the fixture. The zero balance does no harm on this practice
        // table, and the list must still count two members.
        await f.Do(new RoomCommand.PrivateJoin(RoomFixture.Account(2), again, 0m, Creating: false));
        Assert.True(again.Last(GameCommands.PrivateJoinRequest)!.GetBool("status"));
        Assert.Equal(2, Members(again).Players!.Count);

        RecordingLink late = await f.JoinPrivate(3);
        KXObject refused = late.Last(GameCommands.PrivateJoinRequest)!;
        Assert.False(refused.GetBool("status"));
        Assert.Equal("This table is full.", refused.GetUtfString("message"));
        // A refused player must not be shown who is at the table, so no member list follows the
        // refusal.
        Assert.Null(late.Last(GameCommands.PrivatePlayerListEvent));
    }

    [Fact]
    public async Task Only_the_creator_starts_and_never_alone()
    {
        RoomFixture f = FourSeatCash();
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        // The creator is alone here, so the start is refused; it succeeds further down once a
        // second connected member is there.
        await f.Do(new RoomCommand.PrivateStart(1, creator));
        Assert.False(creator.Last(GameCommands.PrivateStartRequest)!.GetBool("status"));
        RecordingLink friend = await f.JoinPrivate(2);
        await f.Do(new RoomCommand.PrivateStart(2, friend));
        Assert.False(friend.Last(GameCommands.PrivateStartRequest)!.GetBool("status"));

        // A member whose link dropped is left out of the start rather than staked.
        await f.JoinPrivate(3);
        await f.Do(new RoomCommand.Dropped(3, f.Links[3]));
        // A dropped member stays on the list while the table gathers, so it still shows three. The
        // start then removes that member, which leaves two and an untouched balance of 100.
        Assert.Equal(3, Members(creator).Players!.Count);
        await f.Do(new RoomCommand.PrivateStart(1, creator));
        Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
        Assert.Equal(100m, await f.Ledger.BalanceAsync(3, GameType.CASH, default));
        Assert.Equal(2, Members(creator).Players!.Count);
    }

    [Fact]
    public async Task A_member_short_of_the_fee_at_the_start_is_left_out_and_the_others_play()
    {
        RoomFixture f = FourSeatCash();
        RecordingLink creator = await f.JoinPrivate(1, creating: true);
        await f.JoinPrivate(2);
        // A deposit of 10 covers the stake exactly at the time of joining.
        RecordingLink poor = await f.JoinPrivate(3, deposit: 10m);
        // Spent elsewhere after joining.
        f.Ledger.Deposit(3, GameType.CASH, -5m);
        // Player 3 now has 10 - 5 = 5, less than the stake of 10. The start must go on with the
        // other two instead of failing for everyone.
        await f.Do(new RoomCommand.PrivateStart(1, creator));
        // The member left out is told that the code has expired and gets no room-join reply, so
        // that client is not taken into the match.
        Assert.True(poor.Last(GameCommands.CodeExpired)!.GetBool("status"));
        Assert.Null(poor.Last(GameCommands.JoinRoomRequest));
        Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
        Assert.Equal(5m, await f.Ledger.BalanceAsync(3, GameType.CASH, default));
        // Only those who play are charged: player 1 drops to 90 while player 3 keeps the remaining
        // 5.
        Assert.Equal(90m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
    }
}
