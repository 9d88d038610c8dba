/*
 * Plays private tables on two silos: a table is made through silo 0, and its code is then joined,
 * started or found expired through silo 1. Answers come back on the players' recording links, so
 * each step waits for its message before reading the status or text in it. The last test needs no
 * table; it spreads wrong codes over both silos to show that they share one count.
 */
using Ludo.Cluster.Tests.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>Private tables on two silos of one cluster: a code made through one server is the same table through the other.</summary>
public sealed class PrivateTablesAcrossSilosTests() : GameSiloTests("private-tables")
{
    private IPrivateTables Tables(int silo) => On<IPrivateTables>(silo);

    /// <summary>
    /// The cheapest paid table for two; its MinAmount is the stake that the balance check expects
    /// to be taken.
    /// </summary>
    private static Game Table => GameSilos.PaidTables[0];

    /// <summary>A paid private table made through the first silo, with its creator's link and code.</summary>
    private async Task<(PlayerAccount Creator, RecordingLink Link, string Code)> CreatedAsync()
    {
        PlayerAccount creator = await GameSilos.FundedAsync(Cluster.Data);
        var link = new RecordingLink("creator");
        await Tables(0).CreatePrivateAsync(creator, link, Table.Id);
        await GameSilos.Until(() => link.Last(GameCommands.PrivateCreateRequest) is not null);
        // The answer is read from the message itself, not from a "data" object inside it.
        PrivateJoinData created = MatchJson.Read<PrivateJoinData>(link.Last(GameCommands.PrivateCreateRequest)!.ToString());
        // The server's message is given as the assertion's text, so a refused creation fails with
        // its reason.
        Assert.True(created.Status, created.Message);
        return (creator, link, created.Code!);
    }

    [Fact]
    public async Task A_code_made_through_one_silo_is_joined_and_its_paid_table_started_through_the_other()
    {
        (PlayerAccount creator, RecordingLink creatorLink, string code) = await CreatedAsync();
        PlayerAccount friend = await GameSilos.FundedAsync(Cluster.Data);
        var friendLink = new RecordingLink("friend");

        // The code is sent in lower case with a space in front, so the join has to find the table
        // despite how the code was typed.
        await Tables(1).JoinPrivateAsync(friend, friendLink, " " + code.ToLowerInvariant());
        // The wait looks for two players in the list, as the creator may have been sent an earlier
        // list without the friend.
        await GameSilos.Until(() => creatorLink.Last(GameCommands.PrivatePlayerListEvent) is { } list
            && MatchJson.Read<PrivatePlayerList>(list.ToString()).Players!.Count == 2 && friendLink.Last(GameCommands.PrivateJoinRequest) is not null);
        Assert.True(MatchJson.Read<PrivateJoinData>(friendLink.Last(GameCommands.PrivateJoinRequest)!.ToString()).Status);

        // Only the creator starts it: the friend's request through the other silo is refused, the creator's goes through.
        await Tables(1).StartPrivateAsync(friend.Id, friendLink, code);
        await GameSilos.Until(() => friendLink.Last(GameCommands.PrivateStartRequest) is not null);
        Assert.False(friendLink.Last(GameCommands.PrivateStartRequest)!.GetBool("status"));
        // Started through silo 1 although the table was made through silo 0; the creator is known
        // by id, not by the silo used.
        await Tables(1).StartPrivateAsync(creator.Id, creatorLink, code);
        await GameSilos.Until(() => friendLink.Last(GameCommands.JoinRoomRequest) is not null && creatorLink.Last(GameCommands.JoinRoomRequest) is not null);
        Assert.True(friendLink.Last(GameCommands.JoinRoomRequest)!.GetBool("status"));
        // The match starts, with both stakes held.
        IStakeLedger ledger = On<IStakeLedger>(1);
        // Polled, because the stake may be taken after the join message arrives; the friend's 100
        // must drop by exactly the table's MinAmount.
        await GameSilos.Until(async () => await ledger.BalanceAsync(friend.Id, GameType.CASH, default) == 100m - (decimal)Table.MinAmount);
        await GameSilos.Until(() => creatorLink.Seen.Contains(GameCommands.DiceTurnEvent) && friendLink.Seen.Contains(GameCommands.DiceTurnEvent));
    }

    [Fact]
    public async Task A_code_whose_table_closed_through_one_silo_has_expired_on_the_other()
    {
        (PlayerAccount creator, RecordingLink creatorLink, string code) = await CreatedAsync();
        // The creator leaving is what closes the table here.
        await Tables(0).LeavePrivateAsync(creator.Id, creatorLink, code);
        PlayerAccount friend = await GameSilos.FundedAsync(Cluster.Data);
        var friendLink = new RecordingLink("friend");

        // The join is tried again until the expiry is the latest answer, as silo 1 may learn of
        // the closing late; on the first pass there may be no answer yet, hence the null check.
        await GameSilos.Until(async () =>
        {
            await Tables(1).JoinPrivateAsync(friend, friendLink, code);
            return friendLink.Last(GameCommands.PrivateJoinRequest)?.GetUtfString("message") == PrivateCodes.ExpiredMessage;
        });
    }

    [Fact]
    public async Task Wrong_codes_are_counted_on_every_silo_together()
    {
        PlayerAccount player = await GameSilos.FundedAsync(Cluster.Data);
        var link = new RecordingLink("guesser");
        int allowed = GameSilos.Options.PrivateTables.WrongCodesPerMinute;
        for (int i = 0; i < allowed; i++)
        {
            // Tries alternate between the silos, each with a different code. With a limit of 5,
            // silo 0 would take three and silo 1 two, so neither would see all of them by itself.
            await Tables(i % 2).JoinPrivateAsync(player, link, "ZZZZZ" + i);
            // Waiting for answer i + 1 makes sure the text checked next belongs to this try and
            // not to the one before.
            await GameSilos.Until(() => link.Seen.Count(seen => seen == GameCommands.PrivateJoinRequest) == i + 1);
            Assert.Equal(PrivateCodes.InvalidMessage, link.Last(GameCommands.PrivateJoinRequest)!.GetUtfString("message"));
        }

        await GameSilos.Until(async () =>
        {
            // Continues on the silo whose turn is next, now past the allowed number, until the
            // answer changes from invalid to too many.
            await Tables(allowed % 2).JoinPrivateAsync(player, link, "ZZZZZZ");
            return link.Last(GameCommands.PrivateJoinRequest)!.GetUtfString("message") == PrivateCodes.TooManyMessage;
        });
    }
}
