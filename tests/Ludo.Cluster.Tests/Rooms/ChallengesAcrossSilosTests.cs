using Ludo.Cluster.Challenges;
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>The challenges list on two silos of one cluster: one list, whichever server its players reached.</summary>
public sealed class ChallengesAcrossSilosTests() : GameSiloTests("challenges")
{
    [Fact]
    public async Task A_challenge_posted_through_one_silo_is_listed_accepted_and_played_through_the_other()
    {
        PlayerAccount creator = await GameSilos.FundedAsync(Cluster.Data);
        PlayerAccount accepter = await GameSilos.FundedAsync(Cluster.Data);
        var creatorLink = new RecordingLink("creator");
        var accepterLink = new RecordingLink("accepter");
        await On<IChallenges>(0).JoinAsync(creator.Id, creatorLink);
        await On<IChallenges>(1).JoinAsync(accepter.Id, accepterLink);

        await On<IChallenges>(0).CreateAsync(creator, creatorLink, "10", subType: null);
        await GameSilos.Until(() => accepterLink.Last(GameCommands.CreateBetChoiceRequest) is not null);
        BetChoice posted = MatchJson.Read<BetChoice>(accepterLink.Last(GameCommands.CreateBetChoiceRequest)!.GetKXObject("data").ToString());
        Assert.Equal(creator.Id, posted.CreatedBy!.Id);

        // Accepted through the other silo: one room with both stakes, both players at its board, the running list told.
        await On<IChallenges>(1).PlayAsync(accepter, accepterLink, posted.Game!.Id);
        await GameSilos.Until(() => creatorLink.Last(GameCommands.JoinRoomRequest) is not null && accepterLink.Last(GameCommands.JoinRoomRequest) is not null);
        string room = accepterLink.Last(GameCommands.JoinRoomRequest)!.GetUtfString(ProtocolKeys.RoomName);
        Assert.Equal(room, creatorLink.Last(GameCommands.JoinRoomRequest)!.GetUtfString(ProtocolKeys.RoomName));
        await GameSilos.Until(() => creatorLink.Seen.Contains(GameCommands.DiceTurnEvent) && accepterLink.Seen.Contains(GameCommands.DiceTurnEvent));
        IStakeLedger ledger = On<IStakeLedger>(1);
        Assert.Equal([90m, 90m], [await ledger.BalanceAsync(creator.Id, GameType.CASH, default), await ledger.BalanceAsync(accepter.Id, GameType.CASH, default)]);

        // Now at a paid table, the accepter posts no challenge and joins no paid table, through either silo.
        await On<IChallenges>(1).CreateAsync(accepter, accepterLink, "10", subType: null);
        await GameSilos.Until(() => accepterLink.Seen.Count(seen => seen == GameCommands.CreateBetChoiceRequest) == 2);
        Assert.Equal(RoomDirectory.OnePaidTableMessage, accepterLink.Last(GameCommands.CreateBetChoiceRequest)!.GetUtfString("message"));
        Assert.Equal((false, RoomDirectory.OnePaidTableMessage), await On<ITableRooms>(0).JoinAsync(accepter, new RecordingLink("other"), GameSilos.PaidTables[0].Id));
    }

    [Fact]
    public async Task The_lists_members_hear_the_list_again_once_the_silo_of_its_board_stopped()
    {
        PlayerAccount player = await GameSilos.FundedAsync(Cluster.Data);
        var first = new RecordingLink("first");
        await On<IChallenges>(0).JoinAsync(player.Id, first);
        int boardSilo = await GameSilos.SiloOfAsync(Silos, On<IGrainFactory>(0).GetGrain<IChallengeBoardGrain>(0));
        // The member watches the list through the silo that stays.
        RecordingLink member = first;
        if (boardSilo == 0)
        {
            member = new RecordingLink("member");
            await On<IChallenges>(1).JoinAsync(player.Id, member);
        }
        await GameSilos.Until(() => member.Seen.Contains(GameCommands.BetChoiceListRequest));

        await Cluster.StopAsync(boardSilo);

        await GameSilos.Until(() => member.Seen.Count(seen => seen == GameCommands.BetChoiceListRequest) >= 2);
    }
}
