using Ludo.Cluster.Presence;
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>
/// Three silos; the one that hosts a player's presence grain stops, and the grain, kept in memory only, starts afresh
/// on another: what it knew of the player's seats and matches comes back from their rooms.
/// </summary>
public sealed class PresenceAfterSiloDeathTests() : GameSiloTests("presence", count: 3)
{
    [Fact]
    public async Task A_paid_match_is_known_again_to_its_players_presence_once_the_silo_that_kept_it_stopped()
    {
        (PlayerAccount player, int kept) = await PlayerKeptAwayFromAsync(0);
        PlayerAccount opponent = await GameSilos.FundedAsync(Cluster.Data);
        foreach (PlayerAccount seated in new[] { player, opponent })
        {
            Assert.True((await On<ITableRooms>(0).JoinAsync(seated, new RecordingLink("link" + seated.Id), GameSilos.PaidTables[0].Id)).Ok);
        }
        string room = Assert.Single(On<ITableRooms>(0).RoomsOf(player.Id));
        IPlayerPresenceGrain presence = On<IGrainFactory>(0).GetGrain<IPlayerPresenceGrain>(player.Id);
        await GameSilos.Until(async () => (await presence.Matches()).Contains(room));

        await Cluster.StopAsync(kept);

        // The fresh grain is told the match again by its room, and with it the paid seat, through any silo.
        await UntilAnswered(async () => (await presence.Matches()).Contains(room));
        int other = Silos.Count - 1;
        Assert.Equal((false, RoomDirectory.OnePaidTableMessage), await On<ITableRooms>(other).JoinAsync(player, new RecordingLink("again"), GameSilos.PaidTables[1].Id));
    }

    [Fact]
    public async Task A_seat_at_a_paid_table_whose_silo_stopped_before_its_match_started_keeps_the_player_from_no_other()
    {
        (PlayerAccount player, _) = await PlayerKeptAwayFromAsync(1);
        Assert.True((await On<ITableRooms>(1).JoinAsync(player, new RecordingLink("first"), GameSilos.PaidTables[0].Id)).Ok);

        await Cluster.StopAsync(1);

        // Its presence grain, on a silo that stays, still notes the seat; asked, the room that went says it has none.
        await UntilAnswered(async () => (await On<ITableRooms>(0).JoinAsync(player, new RecordingLink("second"), GameSilos.PaidTables[1].Id)).Ok);
    }

    /// <summary>A funded player whose presence grain lives on another silo than <paramref name="silo"/>, and the index of that silo.</summary>
    private async Task<(PlayerAccount Player, int Silo)> PlayerKeptAwayFromAsync(int silo)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            PlayerAccount player = await GameSilos.FundedAsync(Cluster.Data);
            // Activated from one of the other silos, which places it there as long as the cluster is young.
            IPlayerPresenceGrain presence = On<IGrainFactory>((silo + 1 + (attempt % (Silos.Count - 1))) % Silos.Count).GetGrain<IPlayerPresenceGrain>(player.Id);
            await presence.Matches();
            int index = await GameSilos.SiloOfAsync(Silos, presence);
            if (index >= 0 && index != silo)
            {
                return (player, index);
            }
        }
        throw new InvalidOperationException("no presence grain was placed away from silo " + silo);
    }

    /// <summary>Asks again until it holds; a call the cluster cannot place yet, while it takes a death in, counts as not yet.</summary>
    private static Task UntilAnswered(Func<Task<bool>> done) => GameSilos.Until(async () =>
    {
        try
        {
            return await done();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return false;
        }
    });
}
