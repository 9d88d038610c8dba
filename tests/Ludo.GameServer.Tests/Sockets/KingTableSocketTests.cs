/*
 * Drives King tables through a started server host with one logged-in client per player, mixing
 * socket messages with direct reads of the host's wallets, stored tables and ledger. Each test
 * signs its players in through MemberAsync, builds requests with Id and Amount, and turns table
 * messages into models with Table. The id read from the first broadcast of a table is what the
 * later requests are keyed on. Steps run in strict order, because an expected message is often the
 * signal that the server has finished the work whose effect is checked next.
 */
using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.GameServer.King;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.KingTables;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>
/// The King room over real sockets: members get the list and every change, the stakes are held on acceptance,
/// the room code reaches only the two players, and a result settled elsewhere reaches the room with the table's
/// money paid out.
/// </summary>
public class KingTableSocketTests
{
    /// <summary>
    /// The code key is put in only when a code is given, so requests that just name a table carry
    /// the id alone. A code is sent exactly as passed, surrounding spaces included.
    /// </summary>
    private static KXObject Id(int id, string? code = null)
    {
        var param = new KXObject();
        param.PutInt(ProtocolKeys.Id, id);
        if (code is not null)
        {
            param.PutUtfString(ProtocolKeys.Code, code);
        }
        return param;
    }

    /// <summary>
    /// The stake travels as text rather than as a number, which lets a test send what a player
    /// might type, such as " 250.50 " with its spaces.
    /// </summary>
    private static KXObject Amount(string amount)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Amount, amount);
        return param;
    }

    /// <summary>
    /// Goes from the message's "data" object through its JSON text to the model, so the field names
    /// on the wire are tested too. Refusals are read straight from their status and message
    /// instead.
    /// </summary>
    private static KingTableListItemModel Table(KXEvent message) => MatchJson.Read<KingTableListItemModel>(message.Data.GetKXObject("data").ToString());

    /// <summary>
    /// Returns a client that is logged in and in the room; the caller must dispose it. The list
    /// that follows the join is read here, because a later request for the list is answered under
    /// the same command, and this early list could otherwise be taken for that answer.
    /// </summary>
    private static async Task<TestClient> MemberAsync(ServerHost host, string token)
    {
        TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        client.Send(GameCommands.JoinKingRoomRequest);
        Assert.Equal(200, (await client.Expect(GameCommands.JoinKingRoomRequest)).Data.GetInt("status"));
        await client.Expect(GameCommands.GetKingTableListReq);
        return client;
    }

    [Fact]
    public async Task A_table_is_posted_accepted_given_its_code_and_leaves_the_lists_when_settled()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (long ashaId, string asha) = await host.CreatePlayerAsync("9876511001", 1000m);
        (long raviId, string ravi) = await host.CreatePlayerAsync("9876511002", 1000m);
        (_, string meera) = await host.CreatePlayerAsync("9876511003", 1000m);
        await using TestClient creator = await MemberAsync(host, asha);
        await using TestClient joiner = await MemberAsync(host, ravi);
        await using TestClient watcher = await MemberAsync(host, meera);

        // 99.5 is just under the lower bound of 100, so the refusal also shows that a fraction is
        // not rounded up into range.
        creator.Send(GameCommands.KingCreateTableRequest, Amount("99.5"));
        KXObject refused = (await creator.Expect(GameCommands.KingCreateTableRequest)).Data;
        Assert.Equal((false, "Please enter amount between 100 and 10000"), (refused.GetBool("status"), refused.GetUtfString("message")));
        creator.Send(GameCommands.KingCreateTableRequest, Amount(" 250.50 "));
        // The table's id is learned from the broadcast to an uninvolved member, which proves the
        // push and supplies the key for the requests below.
        KingTableListItemModel posted = Table(await watcher.Expect(GameCommands.KingCreateTableRequest));
        Assert.Equal((250.50m, "Test 9876511001", KingTableListItemModel.TableStatus.Pending), (posted.amount, posted.createdBy!.fullName, posted.status));
        Assert.Null(posted.createdBy.mobileNo);
        await creator.Expect(GameCommands.KingCreateTableRequest, reply => reply.GetBool("status"));

        creator.Send(GameCommands.KingAcceptRequest, Id(posted.id));
        Assert.Equal("You cannot accept your own table.", (await creator.Expect(GameCommands.KingAcceptRequest)).Data.GetUtfString("message"));
        joiner.Send(GameCommands.KingAcceptRequest, Id(posted.id));
        KingTableListItemModel accepted = Table(await joiner.Expect(GameCommands.KingAcceptRequest));
        // Player ids are long in the data layer and int in the list model, hence the cast.
        Assert.Equal((KingTableListItemModel.TableStatus.Start, (int)raviId), (accepted.status, accepted.joinedBy!.id));
        Assert.Equal(KingTableListItemModel.TableStatus.Start, Table(await creator.Expect(GameCommands.KingPlayRequest)).status);
        // Taking the acceptance update here means that the next update the watcher waits for is
        // the one about the room code.
        await watcher.Expect(GameCommands.KingTableUpdateEvent);
        await creator.Expect(GameCommands.ProfileEvent);
        // Each player has paid the stake once: 1000 - 250.50 = 749.50.
        Assert.Equal((749.50m, 749.50m), (await host.WalletAsync(ashaId), await host.WalletAsync(raviId)));
        watcher.Send(GameCommands.KingAcceptRequest, Id(posted.id));
        Assert.Equal("This table has already been accepted.", (await watcher.Expect(GameCommands.KingAcceptRequest)).Data.GetUtfString("message"));

        // Starting is tried before any code is set, so this refusal has to come ahead of the code
        // steps.
        creator.Send(GameCommands.KingStartRequest, Id(posted.id));
        Assert.Equal("Please enter the room code first.", (await creator.Expect(GameCommands.KingStartRequest)).Data.GetUtfString("message"));
        // Seven digits are refused, while the eight digits sent next are accepted and come back
        // without their surrounding spaces.
        creator.Send(GameCommands.KingUpdateCodeRequest, Id(posted.id, "1234567"));
        Assert.Equal("Plesae enter valid Code!", (await creator.Expect(GameCommands.KingUpdateCodeRequest)).Data.GetUtfString("message"));
        creator.Send(GameCommands.KingUpdateCodeRequest, Id(posted.id, " 40512377 "));
        KingTableListItemModel coded = Table(await creator.Expect(GameCommands.KingUpdateCodeRequest));
        Assert.Equal(("40512377", KingTableListItemModel.TableStatus.View), (coded.cHistory!.kingRoom!.code, coded.status));
        Assert.Equal("40512377", Table(await joiner.Expect(GameCommands.KingTableUpdateEvent)).cHistory!.kingRoom!.code);
        Assert.Equal("", Table(await watcher.Expect(GameCommands.KingTableUpdateEvent)).cHistory!.kingRoom!.code);

        // The reports arrive at the web service; the room hears of the settlement at its next look.
        KingRules rules = host.Services.GetRequiredService<KingRules>();
        // The stored table is loaded because it has the side ids that the reports need and the
        // escrow id checked at the end.
        KingTable table = (await host.Data.King.FindAsync(posted.id))!;
        await host.Data.King.ReportAsync(table.Id, ashaId, table.CreatorSideId, KingReport.Won, "proof.jpg", rules);
        await host.Data.King.ReportAsync(table.Id, raviId, table.JoinerSideId, KingReport.Loss, "", rules);
        // Calling the lobby directly makes that look happen now, so the test does not depend on
        // its timing.
        await host.Services.GetRequiredService<KingLobby>().PassOnChangesAsync(CancellationToken.None);
        KingTableListItemModel settled = Table(await watcher.Expect(GameCommands.KingTableUpdateEvent, update => update.GetKXObject("data").GetBool("payment")));
        Assert.Equal((History.GameStatus.Won, History.GameStatus.Loss), (settled.cHistory!.status, settled.jHistory!.status));
        await creator.Expect(GameCommands.ProfileEvent);
        // The two stakes make 501.00 and the winner is paid 450.90, nine tenths of it; the loser's
        // wallet stays where the stake left it.
        Assert.Equal((749.50m + 450.90m, 749.50m), (await host.WalletAsync(ashaId), await host.WalletAsync(raviId)));
        Assert.Equal(new EscrowPostings(1, 1, 0), await host.Data.Escrow.PostingsAsync(table.EscrowId));

        watcher.Send(GameCommands.GetKingTableListReq);
        Assert.Equal(0, (await watcher.Expect(GameCommands.GetKingTableListReq)).Data.GetKXArray("DATA").Count);
        // The players now hold 1200.40 and 749.50, which is 50.10 less than the 2000 they began
        // with, so this looks at the ledger as a whole and not just at the two wallets.
        Assert.True((await host.Data.Ledger.TotalsAsync()).IsSound);
    }

    /// <summary>
    /// One table of 200 serves both halves: the second player, with 150, fails to accept it and
    /// then to delete it, and the table must survive both attempts for the creator to delete it.
    /// </summary>
    [Fact]
    public async Task Only_the_creator_deletes_an_open_table_and_a_player_short_of_the_stake_cannot_accept()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (_, string asha) = await host.CreatePlayerAsync("9876512001", 500m);
        (long raviId, string ravi) = await host.CreatePlayerAsync("9876512002", 150m);
        await using TestClient creator = await MemberAsync(host, asha);
        await using TestClient other = await MemberAsync(host, ravi);

        creator.Send(GameCommands.KingCreateTableRequest, Amount("200"));
        int id = Table(await other.Expect(GameCommands.KingCreateTableRequest)).id;
        other.Send(GameCommands.KingAcceptRequest, Id(id));
        Assert.Equal("You do not have enough balance to accept this table. Please add cash.",
            (await other.Expect(GameCommands.KingAcceptRequest)).Data.GetUtfString("message"));
        Assert.Equal(150m, await host.WalletAsync(raviId));
        other.Send(GameCommands.KingTableDeleteRequest, Id(id));
        // This refusal and the later notice of the real deletion arrive under the same command, so
        // the refusal has to be read first.
        Assert.False((await other.Expect(GameCommands.KingTableDeleteRequest)).Data.GetBool("status"));

        creator.Send(GameCommands.KingTableDeleteRequest, Id(id));
        KXObject removed = (await other.Expect(GameCommands.KingTableDeleteRequest)).Data;
        Assert.Equal((true, id), (removed.GetBool("status"), removed.GetInt(ProtocolKeys.Id)));

        // After leaving the room a player hears nothing more of it.
        other.Send(GameCommands.KingLudoLeaveRoomReq);
        creator.Send(GameCommands.KingCreateTableRequest, Amount("100"));
        // The creator's confirmation shows that the new table has been posted before the ping goes
        // out.
        await creator.Expect(GameCommands.KingCreateTableRequest, reply => reply.GetBool("status"));
        other.Send(SystemCommands.PingPong);
        // Next takes whatever message comes first, where Expect waits for a given command, so a
        // room message ahead of the ping's answer would fail the test.
        Assert.Equal(SystemCommands.PingPong, (await other.Next()).Command);
    }
}
