using Ludo.Cluster.Lobby;
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>Two silos in this process as two game servers of one cluster: what the tables' screens show and allow is the same through either.</summary>
public sealed class TablesAcrossSilosTests : IAsyncLifetime
{
    private SqliteSilos _cluster = null!;

    private List<IHost> Silos => _cluster.Silos;

    public async Task InitializeAsync() => _cluster = await SqliteSilos.StartAsync(2, "tables", GameSilos.GameServices);

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    private T On<T>(int silo)
        where T : notnull => Silos[silo].Services.GetRequiredService<T>();

    [Fact]
    public async Task A_player_waiting_at_a_paid_table_through_one_silo_is_listed_and_counted_on_the_other()
    {
        PlayerAccount player = await GameSilos.FundedAsync(_cluster.Data);
        On<SessionRegistry>(0).Connected();
        (bool ok, string refusal) = await On<ITableRooms>(0).JoinAsync(player, new RecordingLink("a"), GameSilos.PaidTables[0].Id);
        Assert.True(ok, refusal);

        var first = (ClusterLobbyFigures)On<ILobbyFigures>(0);
        var second = (ClusterLobbyFigures)On<ILobbyFigures>(1);
        await GameSilos.Until(async () =>
        {
            await first.ReportAsync();
            await second.ReportAsync();
            return second.OpenTables().Count > 0;
        });
        Assert.Equal([GameSilos.PaidTables[0].Id], second.OpenTables().Select(t => t.GameId));
        Assert.Equal(GameSilos.PaidTables[0].MinAmount, second.OpenTables()[0].Amount);
        Assert.Equal((1, 1), (second.Rooms, second.Connections));
    }
}
