using Ludo.Cluster.Lobby;
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Lobby;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>Two silos in this process as two game servers of one cluster: what the tables' screens show and allow is the same through either.</summary>
public sealed class TablesAcrossSilosTests() : GameSiloTests("tables")
{
    [Fact]
    public async Task A_player_waiting_at_a_paid_table_through_one_silo_is_listed_and_counted_on_the_other()
    {
        PlayerAccount player = await GameSilos.FundedAsync(Cluster.Data);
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

    [Fact]
    public async Task A_player_waits_at_one_paid_table_at_a_time_whichever_silos_the_joins_come_through()
    {
        PlayerAccount player = await GameSilos.FundedAsync(Cluster.Data);
        Game[] paid = GameSilos.PaidTables;
        var links = new[] { new RecordingLink("a"), new RecordingLink("b") };
        Task<(bool Ok, string Message)> Join(int silo, Game table) => On<ITableRooms>(silo).JoinAsync(player, links[silo], table.Id);

        // Two joins at once, at two paid tables through two silos: one seat.
        (bool Ok, string Message)[] both = await Task.WhenAll(Join(0, paid[0]), Join(1, paid[1]));
        Assert.Single(both, join => join.Ok);
        Assert.Contains(both, join => join.Message == RoomDirectory.OnePaidTableMessage);
        int seated = both[0].Ok ? 0 : 1;
        int other = 1 - seated;

        // Waiting at it, the player cannot join the other paid table through either silo, but comes back to this one.
        Assert.Equal((false, RoomDirectory.OnePaidTableMessage), await Join(other, paid[other]));
        Assert.Equal((false, RoomDirectory.OnePaidTableMessage), await Join(seated, paid[other]));
        Assert.True((await Join(other, paid[seated])).Ok);

        // Once the player has left it, the other paid table takes the player.
        string room = Assert.Single(On<ITableRooms>(other).RoomsOf(player.Id));
        On<ITableRooms>(other).Post(room, new RoomCommand.Leave(player.Id));
        await GameSilos.Until(async () => (await Join(other, paid[other])).Ok);
    }
}
