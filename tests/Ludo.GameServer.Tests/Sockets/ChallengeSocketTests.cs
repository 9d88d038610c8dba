/*
 * Plays challenges from post to accept, withdrawal, expiry or refusal against a real server, and
 * checks the money after each step. SignInAsync funds a player and joins the challenge list,
 * PostAsync creates a challenge, and the tests then send accepts or withdrawals and wait for the
 * events other members receive. A post or accept takes the stake from the wallet into a hold; the
 * hold later moves into a room or is refunded. AssertBooksClosedAsync runs last, once no hold
 * should be open, and reads the ledger tables directly.
 */
using System.Data.Common;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>
/// The money paths of challenges over real sockets and a real ledger: every path ends with the ledger sound and every
/// stake hold closed once, posted into a room or voided.
/// </summary>
public class ChallengeSocketTests
{
    /// <summary>
    /// Pairs the account id, used for wallet checks, with its connection. The record does not
    /// dispose the client, so the tests close it themselves.
    /// </summary>
    private sealed record Player(long Id, TestClient Client);

    private static async Task<Player> SignInAsync(ServerHost host, string mobile, decimal deposit, bool joinList = true)
    {
        (long id, string token) = await host.CreatePlayerAsync(mobile, deposit);
        TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        if (joinList)
        {
            // Waiting for the list reply makes sure the player is a member before someone else
            // posts; otherwise the announcements the tests wait for could be missed.
            client.Send(GameCommands.JoinBetChoiceRoomRequest);
            await client.Expect(GameCommands.BetChoiceListRequest);
        }
        return new Player(id, client);
    }

    /// <summary>
    /// Posts a challenge that must succeed: a refusal fails the test here and shows the server's
    /// message. Tests that expect a refusal build the request by hand instead.
    /// </summary>
    private static async Task<BetChoice> PostAsync(Player creator, string amount, int? subType = null)
    {
        var create = new KXObject();
        create.PutUtfString(ProtocolKeys.Amount, amount);
        if (subType is { } kind)
        {
            create.PutInt(ProtocolKeys.GameSubType, kind);
        }
        creator.Client.Send(GameCommands.CreateBetChoiceRequest, create);
        KXObject reply = (await creator.Client.Expect(GameCommands.CreateBetChoiceRequest)).Data;
        Assert.True(reply.GetBool("status"), reply.GetUtfString("message"));
        // The reply is turned back into JSON and read as a BetChoice, so the tests check typed
        // fields rather than loose keys.
        return MatchJson.Read<BetChoice>(reply.GetKXObject("data").ToString());
    }

    /// <summary>
    /// Requests carry the challenge id as text, although withdrawal events carry it as a number
    /// inside an array.
    /// </summary>
    private static KXObject GameId(int id)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.GameId, id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return param;
    }

    /// <summary>The ledger balances, and every challenge hold is closed once, in the state the path expects of it.</summary>
    private static async Task AssertBooksClosedAsync(ServerHost host, params string[] holdStates)
    {
        // Sound totals alone are not enough, because a hold left open can still balance; hence the
        // check of the holds below.
        Assert.True((await host.Data.Ledger.TotalsAsync()).IsSound);
        (string State, long Closes)[] holds = await host.Data.Database.ReadAsync(async connection =>
        {
            await using DbCommand command = connection.CreateCommand();
            // Counts the closing transactions of each hold, found by the key built from its room
            // id. A count of 0 means the hold is still open and 2 means it was closed twice. The
            // HOLD- filter leaves out the escrows of the rooms themselves.
            command.CommandText = """
                SELECT e.state, (SELECT COUNT(*) FROM ledger_transactions t WHERE t.idempotency_key = 'escrow-close:' || e.room_id)
                FROM room_escrows e WHERE e.room_id LIKE 'HOLD-%' ORDER BY e.state
                """;
            await using DbDataReader reader = await command.ExecuteReaderAsync();
            var rows = new List<(string, long)>();
            while (await reader.ReadAsync())
            {
                rows.Add((reader.GetString(0), reader.GetInt64(1)));
            }
            return rows.ToArray();
        });
        // Both sides are sorted by state, so callers may list the states in any order. The
        // comparison also fixes the number of holds, so a stray or missing one fails.
        Assert.Equal(holdStates.Order(StringComparer.Ordinal), holds.Select(h => h.State));
        Assert.All(holds, h => Assert.Equal(1, h.Closes));
    }

    [Fact]
    public async Task A_posted_challenge_holds_its_stake_and_withdrawing_it_gives_the_stake_back()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        Player asha = await SignInAsync(host, "9876500001", 100m);
        Player ravi = await SignInAsync(host, "9876500002", 100m);

        // The spaces around the amount are deliberate input: the server has to accept them and
        // still read 40.5.
        BetChoice posted = await PostAsync(asha, " 40.50 ", subType: 2);
        // The prize is both stakes less a tenth: 2 × 40.5 = 81, less 8.1, gives 72.9.
        Assert.Equal((40.5f, 72.9f, 2), (posted.Game!.MaxAmount, posted.Game.WinAmount, posted.Game.GameSubType));
        Assert.Equal((asha.Id, "Test 9876500001"), (posted.CreatedBy!.Id, posted.CreatedBy.FullName));
        Assert.Null(posted.Opponent);
        Assert.Equal(600, posted.MTime);
        // The stake leaves the wallet at posting, before anyone accepts: 100 - 40.5 = 59.5.
        Assert.Equal(59.5m, await host.WalletAsync(asha.Id));
        // Every member hears the new challenge.
        await ravi.Client.Expect(GameCommands.CreateBetChoiceRequest, c => c.GetKXObject("data").GetKXObject("game").GetInt("id") == posted.Game.Id);

        // Only its creator may withdraw it.
        ravi.Client.Send(GameCommands.DeleteBetChoiceRequest, GameId(posted.Game.Id));
        // The refusal goes to Ravi under the same command that announces real withdrawals, so the
        // later waits filter on a true status.
        Assert.False((await ravi.Client.Expect(GameCommands.DeleteBetChoiceRequest)).Data.GetBool("status"));
        asha.Client.Send(GameCommands.DeleteBetChoiceRequest, GameId(posted.Game.Id));
        KXObject deleted = (await ravi.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetBool("status"))).Data;
        Assert.Equal(posted.Game.Id, deleted.GetKXArray(ProtocolKeys.GameId).Data[0]!.GetValue<int>());
        await asha.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetBool("status"));
        // The wallet is read only after the withdrawal was announced, by which time the refund
        // must be in place.
        Assert.Equal(100m, await host.WalletAsync(asha.Id));
        await AssertBooksClosedAsync(host, "Refunded");
        await asha.Client.DisposeAsync();
        await ravi.Client.DisposeAsync();
    }

    [Fact]
    public async Task An_accepted_challenge_seats_both_players_at_one_table_and_the_winner_is_paid_both_stakes_less_the_commission()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        Player asha = await SignInAsync(host, "9876500001", 100m);
        Player ravi = await SignInAsync(host, "9876500002", 100m);
        // The watcher has no money and only listens, which shows what members outside the match
        // are told.
        Player watcher = await SignInAsync(host, "9876500003", 0m);
        BetChoice posted = await PostAsync(asha, "50");

        ravi.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(posted.Game!.Id));
        KXObject accepted = (await ravi.Client.Expect(GameCommands.JoinRoomRequest)).Data;
        Assert.True(accepted.GetBool("status"), accepted.GetUtfString("message"));
        string room = accepted.GetUtfString(ProtocolKeys.RoomName);
        // The creator sent nothing, yet is told to join the same room as the accepter.
        Assert.Equal(room, (await asha.Client.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
        // The two stakes of 50 were taken at different times, Asha's at posting and Ravi's at
        // accepting.
        Assert.Equal((50m, 50m), (await host.WalletAsync(asha.Id), await host.WalletAsync(ravi.Id)));
        // It leaves the waiting list and shows in the running list with both players.
        await watcher.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetKXArray(ProtocolKeys.GameId).Data[0]!.GetValue<int>() == posted.Game.Id);
        // Lists sent before the match began may be empty, so the wait is for one that holds
        // exactly one entry.
        KXObject running = (await watcher.Client.Expect(GameCommands.RunningRoomListEvent, r => r.GetKXArray("data").Count == 1)).Data;
        Assert.Equal(ravi.Id, MatchJson.Read<List<BetChoice>>(running.toJson()["data"]!.ToJsonString())[0].Opponent!.Id);

        ravi.Client.Send(GameCommands.PlayerUpdateRequest, RoomName(room));
        // Waiting for the game state makes sure Ravi's leave comes after the match has opened for
        // him.
        await ravi.Client.Expect(GameCommands.InitGameState);
        // Leaving gives the match to the player who stays, which ends it without playing it out.
        ravi.Client.Send(SystemCommands.LeaveRoom, RoomName(room));
        await asha.Client.Expect(GameCommands.WinnerEvent);
        // The pot of 100 less a tenth pays 90, so Asha has 50 + 90 = 140 and Ravi stays at 50.
        Assert.Equal((140m, 50m), (await host.WalletAsync(asha.Id), await host.WalletAsync(ravi.Id)));
        await watcher.Client.Expect(GameCommands.RunningRoomListEvent, r => r.GetKXArray("data").Count == 0);
        // One hold per player, both closed into the room. The payout comes from the room, so
        // neither hold counts as refunded.
        await AssertBooksClosedAsync(host, "Moved", "Moved");
        await watcher.Client.DisposeAsync();
        await asha.Client.DisposeAsync();
        await ravi.Client.DisposeAsync();
    }

    [Fact]
    public async Task Two_accepting_at_once_make_one_match_and_the_other_gets_the_stake_back()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        Player asha = await SignInAsync(host, "9876500001", 100m);
        Player ravi = await SignInAsync(host, "9876500002", 100m);
        Player meena = await SignInAsync(host, "9876500003", 100m);
        BetChoice posted = await PostAsync(asha, "30");

        // Both accepts are sent before either reply is read, so the server may handle them in
        // either order. The checks below count outcomes and do not name a winner.
        ravi.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(posted.Game!.Id));
        meena.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(posted.Game.Id));
        KXObject[] replies = (await Task.WhenAll(ravi.Client.Expect(GameCommands.JoinRoomRequest), meena.Client.Expect(GameCommands.JoinRoomRequest)))
            .Select(e => e.Data).ToArray();
        Assert.Single(replies, r => r.GetBool("status"));
        KXObject refused = Assert.Single(replies, r => !r.GetBool("status"));
        Assert.NotEmpty(refused.GetUtfString("message"));
        Assert.True((await asha.Client.Expect(GameCommands.JoinRoomRequest)).Data.GetBool("status"));
        // Sorted because either accepter may have lost: the creator and the winner are down 30
        // each, and the refused player has the full 100 again.
        Assert.Equal([70m, 70m, 100m], new[] { await host.WalletAsync(asha.Id), await host.WalletAsync(ravi.Id), await host.WalletAsync(meena.Id) }.Order());
        // The creator's and the winner's holds went into the room; the other accepter's hold was voided, or never made
        // when the challenge was gone before that accept reached it.
        string[] states = refused.GetUtfString("message") == "This battle is no longer available." ? ["Moved", "Moved"] : ["Moved", "Moved", "Refunded"];
        await AssertBooksClosedAsync(host, states);
        await asha.Client.DisposeAsync();
        await ravi.Client.DisposeAsync();
        await meena.Client.DisposeAsync();
    }

    [Fact]
    public async Task The_take_over_leaves_a_waiting_challenge_alone_and_its_accept_still_makes_the_match()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        Player asha = await SignInAsync(host, "9876500001", 100m);
        Player ravi = await SignInAsync(host, "9876500002", 100m);
        BetChoice posted = await PostAsync(asha, "30");

        // The server's own round of take-over, as its ownership watch runs it every few seconds.
        await host.Services.GetRequiredService<RoomDirectory>().AdoptAsync(default);
        // Still 70, so the take-over did not mistake the hold of a waiting challenge for an
        // abandoned one and refund it.
        Assert.Equal(70m, await host.WalletAsync(asha.Id));

        ravi.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(posted.Game!.Id));
        Assert.True((await ravi.Client.Expect(GameCommands.JoinRoomRequest)).Data.GetBool("status"));
        // Two moved holds and no refund show that the accept used the original hold rather than
        // making a new one for the creator.
        await AssertBooksClosedAsync(host, "Moved", "Moved");
        await asha.Client.DisposeAsync();
        await ravi.Client.DisposeAsync();
    }

    [Fact]
    public async Task Posts_and_accepts_beyond_the_balance_or_the_limits_are_refused_and_hold_nothing()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        Player asha = await SignInAsync(host, "9876500001", 100m);
        // A wallet of 20 is too small for the challenge of 25, yet covers several of the amounts
        // tried below, so those must be refused for another reason.
        Player poor = await SignInAsync(host, "9876500002", 20m);
        BetChoice posted = await PostAsync(asha, "25");

        poor.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(posted.Game!.Id));
        KXObject refused = (await poor.Client.Expect(GameCommands.JoinRoomRequest)).Data;
        Assert.False(refused.GetBool("status"));
        Assert.Equal("You do not have enough balance for this battle.", refused.GetUtfString("message"));
        // The refused accept must leave the whole balance free, not merely report a failure.
        Assert.Equal(20m, await host.WalletAsync(poor.Id));

        // The player can afford 9.99, 12.345 and the 20 of kind 4, so these fail on the minimum,
        // the number of decimals and the kind. The amount of 30 is well formed and only exceeds
        // the wallet; the others are too large, not a number, empty or negative.
        foreach ((string amount, int? kind) in new (string, int?)[] { ("9.99", null), ("10001", null), ("12.345", null), ("ten", null), ("", null), ("-20", null), ("20", 4), ("30", null) })
        {
            var create = new KXObject();
            create.PutUtfString(ProtocolKeys.Amount, amount);
            if (kind is { } k)
            {
                create.PutInt(ProtocolKeys.GameSubType, k);
            }
            poor.Client.Send(GameCommands.CreateBetChoiceRequest, create);
            // Asha's posts reach this player under the same command with a true status, so the
            // filter picks out the refusal.
            KXObject reply = (await poor.Client.Expect(GameCommands.CreateBetChoiceRequest, r => !r.GetBool("status"))).Data;
            Assert.NotEmpty(reply.GetUtfString("message"));
        }
        // Three waiting challenges per player at most.
        await PostAsync(asha, "10");
        await PostAsync(asha, "10");
        var fourth = new KXObject();
        fourth.PutUtfString(ProtocolKeys.Amount, "10");
        asha.Client.Send(GameCommands.CreateBetChoiceRequest, fourth);
        Assert.Equal("You can have 3 battles waiting at a time.", (await asha.Client.Expect(GameCommands.CreateBetChoiceRequest, r => !r.GetBool("status"))).Data.GetUtfString("message"));
        // Three stakes are held, 25 + 10 + 10 = 45, and the refused fourth takes nothing: 100 - 45
        // = 55.
        Assert.Equal(55m, await host.WalletAsync(asha.Id));

        // The creator going away withdraws every challenge it posted and releases their stakes.
        await asha.Client.DisposeAsync();
        // The withdrawals may arrive in any order, so their ids are collected in a set until three
        // different ones have been seen.
        var gone = new HashSet<int>();
        while (gone.Count < 3)
        {
            gone.Add((await poor.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetBool("status"))).Data.GetKXArray(ProtocolKeys.GameId).Data[0]!.GetValue<int>());
        }
        Assert.Contains(posted.Game.Id, gone);
        Assert.Equal(100m, await host.WalletAsync(asha.Id));
        await AssertBooksClosedAsync(host, "Refunded", "Refunded", "Refunded");
        await poor.Client.DisposeAsync();
    }

    [Fact]
    public async Task A_challenge_nobody_accepts_in_time_is_withdrawn_and_a_player_at_a_match_cannot_post_or_accept()
    {
        // Server time moves only when the test advances it, so ten minutes of waiting pass at once
        // and nothing else expires meanwhile.
        var time = new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddYears(56));
        await using ServerHost host = await ServerHost.StartAsync(time: time);
        Player asha = await SignInAsync(host, "9876500001", 100m);
        Player ravi = await SignInAsync(host, "9876500002", 100m);
        Player meena = await SignInAsync(host, "9876500003", 100m);
        BetChoice stale = await PostAsync(asha, "10");
        Assert.Equal(600, stale.RTime);

        // One second beyond the 600 that a new challenge reports as remaining.
        time.Advance(TimeSpan.FromSeconds(601));
        KXObject expired = (await ravi.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetBool("status"))).Data;
        Assert.Equal(stale.Game!.Id, expired.GetKXArray(ProtocolKeys.GameId).Data[0]!.GetValue<int>());
        Assert.Equal(100m, await host.WalletAsync(asha.Id));

        // Asha's second challenge goes when her first is accepted: she plays that match now.
        BetChoice first = await PostAsync(asha, "10");
        BetChoice second = await PostAsync(asha, "15");
        ravi.Client.Send(GameCommands.PlayBetChoiceRequest, GameId(first.Game!.Id));
        Assert.True((await ravi.Client.Expect(GameCommands.JoinRoomRequest)).Data.GetBool("status"));
        // Meena also hears of the expired and the accepted challenge leaving the list, so the wait
        // names the second challenge's id.
        await meena.Client.Expect(GameCommands.DeleteBetChoiceRequest, d => d.GetKXArray(ProtocolKeys.GameId).Data[0]!.GetValue<int>() == second.Game!.Id);
        // Only the accepted stake of 10 is still out; the 15 for the second challenge came back.
        Assert.Equal(90m, await host.WalletAsync(asha.Id));
        var create = new KXObject();
        create.PutUtfString(ProtocolKeys.Amount, "10");
        ravi.Client.Send(GameCommands.CreateBetChoiceRequest, create);
        // Ravi still has 90 and could pay the 10, so the refusal can only come from his seat at
        // the running match, as its message says.
        Assert.Equal(GameServer.Rooms.RoomDirectory.OnePaidTableMessage, (await ravi.Client.Expect(GameCommands.CreateBetChoiceRequest, r => !r.GetBool("status"))).Data.GetUtfString("message"));
        // Four holds in all: the two stakes of the match moved, while the expired challenge and
        // the dropped second one were refunded.
        await AssertBooksClosedAsync(host, "Moved", "Moved", "Refunded", "Refunded");
        await asha.Client.DisposeAsync();
        await ravi.Client.DisposeAsync();
        await meena.Client.DisposeAsync();
    }

    private static KXObject RoomName(string room)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.RoomName, room);
        return param;
    }
}
