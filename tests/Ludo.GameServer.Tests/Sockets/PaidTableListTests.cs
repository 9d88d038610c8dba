using Ludo.Data.Compliance;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>The table list offers paid tables only while the money policy lets the player stake, so the screens hide what is off.</summary>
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
        Assert.Contains(await ListAsync(host, raviToken), g => g.GameType == GameType.CASH);

        long operatorId = (await host.Data.Operators.CreateAsync("ops", "hash", "secret"))!.Value;
        await host.Data.Policy.SetModeAsync(ComplianceMode.ChipsOnly, operatorId, "test");
        List<Game> chips = await ListAsync(host, raviToken);
        Assert.NotEmpty(chips);
        Assert.All(chips, g => Assert.Equal(GameType.FUN, g.GameType));
    }

    private static async Task<List<Game>> ListAsync(ServerHost host, string token)
    {
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        client.Send(GameCommands.GameListRequest);
        return MatchJson.Read<GameListResponse>((await client.Expect(GameCommands.GameListRequest)).Data.ToString()).Games!;
    }
}
