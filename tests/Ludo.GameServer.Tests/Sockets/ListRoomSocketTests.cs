/*
 * Checks what the server pushes to clients that joined the open-table room or subscribed to the
 * lobby figures. SignInAsync creates a player and a logged-in client; one client then watches
 * while others sit down, sign in or disconnect, and the watcher's messages are compared with what
 * those actions should cause. Proving silence takes a different route: Drain sends a ping and
 * collects everything that arrives ahead of its answer.
 */
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>The open-table list and the lobby figures are pushed as they change, never asked for again.</summary>
public class ListRoomSocketTests
{
    private const int TwoSeatClassicCashTen = 22; // sub-type 0, CASH, 2 seats, second fee (₹10)

    private static List<OpenRoomData> Tables(KXObject list) => MatchJson.Read<List<OpenRoomData>>(list.toJson()["data"]!.ToJsonString());

    /// <summary>
    /// The caller owns the returned client. The tests dispose them by hand, since a disconnect is
    /// itself one of the events under test.
    /// </summary>
    private static async Task<(long Id, TestClient Client)> SignInAsync(ServerHost host, string mobile, decimal deposit)
    {
        (long id, string token) = await host.CreatePlayerAsync(mobile, deposit);
        TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        return (id, client);
    }

    [Fact]
    public async Task A_table_someone_waits_at_is_listed_to_the_open_table_room_and_joined_from_it()
    {
        // Ten minutes before bots fill a table keeps the second seat open for the other player.
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:Bots:FillAfterSeconds"] = "600" });
        (_, TestClient asha) = await SignInAsync(host, "9876500001", 100m);
        (long raviId, TestClient ravi) = await SignInAsync(host, "9876500002", 100m);
        ravi.Send(GameCommands.JoinOpenTableRoomRequest);
        // Joining the room brings the current list at once, even when it is empty; reading it here
        // keeps it apart from the update that follows.
        Assert.Empty(Tables((await ravi.Expect(GameCommands.OpenRoomListEvent)).Data));

        var join = new KXObject();
        join.PutInt(ProtocolKeys.GameId, TwoSeatClassicCashTen);
        asha.Send(GameCommands.JoinRoomRequest, join);
        string room = (await asha.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName);
        OpenRoomData listed = Assert.Single(Tables((await ravi.Expect(GameCommands.OpenRoomListEvent)).Data));
        // A fee of 10 and a profit of 8 agree with a prize of 18 for two seats, that is 20 less a
        // tenth, minus the winner's own 10.
        Assert.Equal((10f, 0, 8f, TwoSeatClassicCashTen), (listed.Amount, listed.GameSubType, listed.Profit, listed.GameId));

        var pick = new KXObject();
        pick.PutInt(ProtocolKeys.GameId, listed.GameId);
        ravi.Send(GameCommands.JoinRoomRequest, pick);
        // Taking the last seat takes the table off the list (heard before the join reply, as the seat is taken first).
        Assert.Empty(Tables((await ravi.Expect(GameCommands.OpenRoomListEvent)).Data));
        Assert.Equal(room, (await ravi.Expect(GameCommands.JoinRoomRequest)).Data.GetUtfString(ProtocolKeys.RoomName));
        await ravi.Expect(GameCommands.GameWaitingState);
        // The fee is taken once the seat is: 100 - 10 = 90.
        Assert.Equal(90m, await host.WalletAsync(raviId));

        // A member that left hears no more.
        ravi.Send(GameCommands.LeaveOpenTableRoomRequest);
        (_, TestClient meena) = await SignInAsync(host, "9876500003", 100m);
        // The first table is full, so this join needs another one, a change that members of the
        // room would hear about.
        meena.Send(GameCommands.JoinRoomRequest, join);
        await meena.Expect(GameCommands.JoinRoomRequest);
        ravi.Send(SystemCommands.PingPong);
        await ravi.Expect(SystemCommands.PingPong);
        await meena.DisposeAsync();
        await asha.DisposeAsync();
        // The drain comes after both disconnects, so a list push caused by either of them would be
        // caught as well.
        Assert.DoesNotContain(await Drain(ravi), m => m.Command == GameCommands.OpenRoomListEvent);
        await ravi.DisposeAsync();
    }

    [Fact]
    public async Task A_subscriber_hears_the_lobby_figures_when_a_player_signs_in()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (_, TestClient watcher) = await SignInAsync(host, "9876500001", 0m);
        var subscribe = new KXObject();
        subscribe.PutUtfString(ProtocolKeys.Subscription, GameCommands.LobbyUpdate);
        watcher.Send(GameCommands.LobbyDetail, subscribe);
        Assert.Equal("1", (await watcher.Expect(GameCommands.LobbyUpdate)).Data.GetUtfString("users"));

        (_, TestClient other) = await SignInAsync(host, "9876500002", 0m);
        // The filter passes over figures sent before the second sign-in was counted.
        KXObject figures = (await watcher.Expect(GameCommands.LobbyUpdate, f => f.GetUtfString("users") == "2")).Data;
        Assert.Equal("2", figures.GetUtfString("susers"));
        await other.DisposeAsync();
        await watcher.Expect(GameCommands.LobbyUpdate, f => f.GetUtfString("users") == "1");
        await watcher.DisposeAsync();
    }

    /// <summary>Everything the client has received up to a ping's answer.</summary>
    private static async Task<List<KXEvent>> Drain(TestClient client)
    {
        client.Send(SystemCommands.PingPong);
        var seen = new List<KXEvent>();
        // Reads with Next so that no message is skipped; the ping's answer ends the loop and is
        // left out of the result.
        for (KXEvent next = await client.Next(); next.Command != SystemCommands.PingPong; next = await client.Next())
        {
            seen.Add(next);
        }
        return seen;
    }
}
