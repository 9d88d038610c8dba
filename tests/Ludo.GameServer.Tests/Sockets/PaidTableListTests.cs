/*
 * Checks how the money rules reach a player over the socket, first in the table list and then in
 * the reply to a paid join. The list test changes a player's limit and then the host-wide policy,
 * fetching the list again through ListAsync after each change. The join test sends the same
 * request twice with different coordinates and compares the replies.
 */
using Ludo.Data.Compliance;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>
/// The table list offers paid tables only while the money policy lets the player stake, so the screens hide what is off;
/// a paid join weighs the location fix it carries.
/// </summary>
public sealed class PaidTableListTests
{
    [Fact]
    public async Task Chips_only_and_a_self_excluded_player_see_free_tables_only()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (long asha, string ashaToken) = await host.CreatePlayerAsync("asha", 50m);
        (_, string raviToken) = await host.CreatePlayerAsync("ravi", 50m);
        await host.Data.Limits.SetAsync(asha, PlayerLimit.ExcludedUntil, PlayerLimit.Permanent);

        Assert.DoesNotContain(await ListAsync(host, ashaToken), g => g.GameType == GameType.CASH);
        // The second player has the same deposit and no exclusion, so the missing cash tables come
        // from the first player's limit and not from the host's settings.
        Assert.Contains(await ListAsync(host, raviToken), g => g.GameType == GameType.CASH);

        // Changing the mode takes the id of an operator, so one is created first.
        long operatorId = (await host.Data.Operators.CreateAsync("ops", "hash", "secret"))!.Value;
        await host.Data.Policy.SetModeAsync(ComplianceMode.ChipsOnly, operatorId, "test");
        List<Game> chips = await ListAsync(host, raviToken);
        // Assert.All passes on an empty list, so this check is what shows that free tables are
        // still offered.
        Assert.NotEmpty(chips);
        Assert.All(chips, g => Assert.Equal(GameType.FUN, g.GameType));
    }

    [Fact]
    public async Task A_paid_join_is_decided_by_where_the_fix_it_carries_places_the_player()
    {
        const int FourSeatClassicCashTen = 42;
        await using ServerHost host = await ServerHost.StartAsync();
        (_, string token) = await host.CreatePlayerAsync("asha", 50m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);

        // Both joins use one connection and the refused one comes first, so a refusal must leave
        // the player able to join. Table and accuracy stay the same, which leaves the position as
        // the sole difference.
        foreach ((double latitude, double longitude, bool joined) in new[] { (17.385, 78.487, false), (19.076, 72.878, true) })
        {
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, FourSeatClassicCashTen);
            join.PutDouble(ProtocolKeys.Latitude, latitude);
            join.PutDouble(ProtocolKeys.Longitude, longitude);
            join.PutDouble(ProtocolKeys.HorizontalAccuracy, 30);
            client.Send(GameCommands.JoinRoomRequest, join);
            KXObject reply = (await client.Expect(GameCommands.JoinRoomRequest)).Data;
            Assert.Equal((joined, joined ? "Joined the table" : MoneyPolicy.ExcludedLocationRefusal), (reply.GetBool("status"), reply.GetUtfString("message")));
        }
    }

    /// <summary>
    /// Opens a new connection for each call, so the list reflects the limits and policy in force at
    /// that moment, and closes it on return.
    /// </summary>
    private static async Task<List<Game>> ListAsync(ServerHost host, string token)
    {
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        client.Send(GameCommands.GameListRequest);
        return MatchJson.Read<GameListResponse>((await client.Expect(GameCommands.GameListRequest)).Data.ToString()).Games!;
    }
}
