/*
 * Plays challenges on a cluster of two silos through players' recording links, then checks what
 * those links were sent and what happened to the players' money. Players are funded in the shared
 * database and joined to the list before anything is expected on their links. Messages are polled
 * for with GameSilos.Until before they are read, as they may arrive after the call that caused
 * them has returned. Tests that stop a silo first ask where the board grain lives, because that
 * decides which silo goes and which one the later steps must use.
 */
using Ludo.Cluster.Challenges;
using Ludo.Cluster.Rooms;
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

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
        // Both join before the post, so the accepter's link on silo 1 is already a member when the
        // challenge made on silo 0 goes out.
        await On<IChallenges>(0).JoinAsync(creator.Id, creatorLink);
        await On<IChallenges>(1).JoinAsync(accepter.Id, accepterLink);

        await On<IChallenges>(0).CreateAsync(creator, creatorLink, "10", subType: null);
        await GameSilos.Until(() => accepterLink.Last(GameCommands.CreateBetChoiceRequest) is not null);
        // The challenge travels as an object under "data"; its Game.Id is what PlayAsync takes to
        // accept it.
        BetChoice posted = MatchJson.Read<BetChoice>(accepterLink.Last(GameCommands.CreateBetChoiceRequest)!.GetKXObject("data").ToString());
        Assert.Equal(creator.Id, posted.CreatedBy!.Id);

        // Accepted through the other silo: one room with both stakes, both players at its board, the running list told.
        await On<IChallenges>(1).PlayAsync(accepter, accepterLink, posted.Game!.Id);
        await GameSilos.Until(() => creatorLink.Last(GameCommands.JoinRoomRequest) is not null && accepterLink.Last(GameCommands.JoinRoomRequest) is not null);
        string room = accepterLink.Last(GameCommands.JoinRoomRequest)!.GetUtfString(ProtocolKeys.RoomName);
        Assert.Equal(room, creatorLink.Last(GameCommands.JoinRoomRequest)!.GetUtfString(ProtocolKeys.RoomName));
        // Balances are read only once a dice turn has reached both links: 100 deposited less the
        // stake of 10 leaves 90 each.
        await GameSilos.Until(() => creatorLink.Seen.Contains(GameCommands.DiceTurnEvent) && accepterLink.Seen.Contains(GameCommands.DiceTurnEvent));
        IStakeLedger ledger = On<IStakeLedger>(1);
        Assert.Equal([90m, 90m], [await ledger.BalanceAsync(creator.Id, GameType.CASH, default), await ledger.BalanceAsync(accepter.Id, GameType.CASH, default)]);

        // Now at a paid table, the accepter posts no challenge and joins no paid table, through either silo.
        await On<IChallenges>(1).CreateAsync(accepter, accepterLink, "10", subType: null);
        // The accepter's first message of this kind was the posted challenge, so a wait for any
        // such message would end at once; the second is the refusal that Last then reads.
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
        // Looked up after the join, since SiloOfAsync gives -1 for a grain that is not active and
        // the stop needs a real index.
        int boardSilo = await GameSilos.SiloOfAsync(Silos, On<IGrainFactory>(0).GetGrain<IChallengeBoardGrain>(0));
        // The member watches the list through the silo that stays.
        RecordingLink member = first;
        // With the board on silo 0 the first link would go down with it, so the same player joins
        // again through silo 1; otherwise the first link already sits on the silo that stays.
        if (boardSilo == 0)
        {
            member = new RecordingLink("member");
            await On<IChallenges>(1).JoinAsync(player.Id, member);
        }
        // The first list must be in before the stop, so that the second one counted below is a
        // later one.
        await GameSilos.Until(() => member.Seen.Contains(GameCommands.BetChoiceListRequest));

        await Cluster.StopAsync(boardSilo);

        // At least two, not exactly two: polling could miss the moment the count is two if the
        // list is sent again.
        await GameSilos.Until(() => member.Seen.Count(seen => seen == GameCommands.BetChoiceListRequest) >= 2);
    }

    [Fact]
    public async Task A_waiting_challenges_stake_comes_back_once_when_its_boards_silo_stops_and_an_accepted_ones_match_plays_on_and_pays_once()
    {
        PlayerAccount waiting = await GameSilos.FundedAsync(Cluster.Data);
        PlayerAccount creator = await GameSilos.FundedAsync(Cluster.Data);
        PlayerAccount accepter = await GameSilos.FundedAsync(Cluster.Data);
        // This join comes before the board is looked up; the links used for the rest of the test
        // join later, through the silo that stays.
        await On<IChallenges>(0).JoinAsync(waiting.Id, new RecordingLink("first"));
        int boardSilo = await GameSilos.SiloOfAsync(Silos, On<IGrainFactory>(0).GetGrain<IChallengeBoardGrain>(0));
        // Of two silos, 1 - boardSilo is the other one (0 gives 1, 1 gives 0). The host and its
        // services are held in variables, so nothing after the stop depends on an index into
        // Silos.
        IHost alive = Silos[1 - boardSilo];
        IChallenges challenges = alive.Services.GetRequiredService<IChallenges>();
        IStakeLedger ledger = alive.Services.GetRequiredService<IStakeLedger>();
        Dictionary<long, RecordingLink> links = new[] { waiting, creator, accepter }.ToDictionary(p => p.Id, p => new RecordingLink("player" + p.Id));
        foreach ((long id, RecordingLink link) in links)
        {
            await challenges.JoinAsync(id, link);
        }

        // Posted through the silo that stays; the board holds both stakes on its own silo, and one is accepted there.
        await challenges.CreateAsync(waiting, links[waiting.Id], "10", subType: null);
        // Posted second on purpose: the watcher's last challenge is then the creator's, the one to
        // accept, while the first stays waiting.
        await challenges.CreateAsync(creator, links[creator.Id], "10", subType: null);
        RecordingLink watcher = links[accepter.Id];
        await GameSilos.Until(() => watcher.Seen.Count(seen => seen == GameCommands.CreateBetChoiceRequest) == 2);
        BetChoice accepted = MatchJson.Read<BetChoice>(watcher.Last(GameCommands.CreateBetChoiceRequest)!.GetKXObject("data").ToString());
        Assert.Equal(creator.Id, accepted.CreatedBy!.Id);
        await challenges.PlayAsync(accepter, watcher, accepted.Game!.Id);
        await GameSilos.Until(() => links[creator.Id].Seen.Contains(GameCommands.DiceTurnEvent) && watcher.Seen.Contains(GameCommands.DiceTurnEvent));
        string room = watcher.Last(GameCommands.JoinRoomRequest)!.GetUtfString(ProtocolKeys.RoomName);

        // While both silos live, the take-over of the one that stays leaves the other's held stakes alone.
        foreach (IHost silo in Silos)
        {
            // Both ownerships are renewed just before the adoption, so the board's silo still
            // counts as live when the other one looks for something to take over.
            await silo.Services.GetRequiredService<IRoomOwnership>().RenewAsync(default);
        }
        await alive.Services.GetRequiredService<RoomDirectory>().AdoptAsync(default);
        // 90 means the stake is still held; a refund made too early would show 100.
        Assert.Equal(90m, await ledger.BalanceAsync(waiting.Id, GameType.CASH, default));

        await Cluster.StopAsync(boardSilo);

        // The waiting stake goes back; the match goes on here, is given up by the accepter and pays the creator.
        RoomDirectory directory = alive.Services.GetRequiredService<RoomDirectory>();
        // The adoption is repeated on each poll, as one pass may come too soon after the stop. The
        // balance must be exactly 100, so a stake refunded twice, giving 110, would not pass.
        await GameSilos.Until(async () =>
        {
            await directory.AdoptAsync(default);
            return await ledger.BalanceAsync(waiting.Id, GameType.CASH, default) == 100m;
        });
        IRoomGrain match = alive.Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(room);
        // Leave is sent only once the room answers that the accepter is seated, as the match may
        // first have to be brought back on the silo that stays.
        await GameSilos.Until(() => match.HasSeat(accepter.Id));
        await match.Leave(accepter.Id);
        await GameSilos.Until(async () => await ledger.BalanceAsync(creator.Id, GameType.CASH, default) > 90m);
        // One more adoption after the refund and the payout, so that paying either of them again
        // would show in the steps and balances below.
        await directory.AdoptAsync(default);

        // MoneyStepsAsync gives one kind for each transaction and skips the oldest, the deposit,
        // so a second refund would appear here as a third entry.
        Assert.Equal(["escrow-hold", "escrow-refund"], await MoneyStepsAsync(waiting));
        // A stake moved into the room is the hold's release and the room's hold.
        Assert.Equal(["escrow-hold", "escrow-move", "escrow-hold", "escrow-settle"], await MoneyStepsAsync(creator));
        // The accepter gave the match up, so the room's hold is the last step and no settlement
        // follows.
        Assert.Equal(["escrow-hold", "escrow-move", "escrow-hold"], await MoneyStepsAsync(accepter));
        // The win is added to the 90 left after the stake, not to the 100 deposited.
        Assert.Equal(
            [100m, 90m + (decimal)accepted.Game.WinAmount, 90m],
            [await ledger.BalanceAsync(waiting.Id, GameType.CASH, default), await ledger.BalanceAsync(creator.Id, GameType.CASH, default), await ledger.BalanceAsync(accepter.Id, GameType.CASH, default)]);
    }

    /// <summary>The kinds of the money transactions on the player's wallet after the deposit, oldest first.</summary>
    private async Task<string[]> MoneyStepsAsync(PlayerAccount player) =>
        [.. (await Cluster.Data.Ledger.StatementAsync(player.Id)).DistinctBy(line => line.TransactionId).Reverse().Skip(1).Select(line => line.TransactionKind)];
}
