using Ludo.Cluster.Links;
using Ludo.Cluster.Presence;
using Ludo.Cluster.Rooms;
using Ludo.Cluster.Tests.Links;
using Ludo.Data;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>
/// Two silos in this process on one SQLite database, each with its own room ownership as two servers have: players
/// whose connections live on different silos find one room through the table grain and play in it.
/// </summary>
public sealed class RoomGrainTests() : GameSiloTests("rooms")
{
    [Fact]
    public async Task Two_players_on_different_silos_are_seated_at_one_table_and_play_in_one_room()
    {
        var links = new[] { new RecordingLink("a"), new RecordingLink("b") };
        var joined = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            IGrainFactory grains = Silos[i].Services.GetRequiredService<IGrainFactory>();
            string room = await grains.GetGrain<ITableGrain>(GameSilos.FunTable.Id).GatheringRoom();
            PlayerLinkHandle handle = Silos[i].Services.GetRequiredService<LocalConnections>().HandleOf(links[i]);
            Assert.True(await grains.GetGrain<IRoomGrain>(room).Join(GameSilos.FunTable.Id, GameSilos.Account(i + 1), handle, 0m));
            joined.Add(room);
        }
        Assert.Equal(joined[0], joined[1]);

        await SeenByBoth(links, GameCommands.DiceTurnEvent);
        // Both ask to roll; the room lets only the player whose turn it is, and both boards see that roll.
        IRoomGrain fromFirst = Silos[0].Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(joined[0]);
        IRoomGrain fromSecond = Silos[1].Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(joined[0]);
        await fromFirst.Dice(1, 0);
        await fromSecond.Dice(2, 0);
        await SeenByBoth(links, GameCommands.PinTurnEvent);
        // Each player's presence grain keeps the started match, which the server the player signs in to next offers.
        for (long account = 1; account <= 2; account++)
        {
            IPlayerPresenceGrain presence = Silos[0].Services.GetRequiredService<IGrainFactory>().GetGrain<IPlayerPresenceGrain>(account);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (!(await presence.Matches()).Contains(joined[0]))
            {
                await Task.Delay(20, patience.Token);
            }
        }

        Assert.NotEqual(joined[0], await Silos[1].Services.GetRequiredService<IGrainFactory>().GetGrain<ITableGrain>(GameSilos.FunTable.Id).GatheringRoom());
    }

    [Theory]
    [InlineData("LUDO1-1-abcdef")]
    [InlineData("TABLE1-unknown-table")]
    public async Task A_room_is_opened_only_by_a_name_its_table_grain_gave(string name)
    {
        IGrainFactory grains = Silos[0].Services.GetRequiredService<IGrainFactory>();
        var link = new RecordingLink();
        PlayerLinkHandle handle = Silos[0].Services.GetRequiredService<LocalConnections>().HandleOf(link);
        int tableId = GrainRoomNames.IsTableRoom(name) ? -1 : GameSilos.FunTable.Id;

        Assert.False(await grains.GetGrain<IRoomGrain>(name).Join(tableId, GameSilos.Account(1), handle, 0m));
        await grains.GetGrain<IRoomGrain>(name).Attach(1, handle);
        await GameSilos.Until(() => link.Seen.Contains(GameCommands.GameExit));
    }

    private static Task SeenByBoth(RecordingLink[] links, string command) => GameSilos.Until(() => links.All(link => link.Seen.Contains(command)));
}
