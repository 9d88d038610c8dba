/*
 * Drives King tables from posting to their close and checks the money at each end. A table is
 * posted, accepted (which holds both stakes in escrow), given a room code and then reported on by
 * both sides. Matching reports close it at once, differing ones wait for an operator, and missing
 * ones are handled by SweepAsync once a deadline passes. Most tests start from PlayingAsync,
 * report through ReportAsync and end with AssertClosedOnceAsync. The abstract class holds the
 * tests; the sealed classes at the end run them on SQLite and PostgreSQL. Amounts are in paisa, so
 * 250_50 is 250.50 rupees.
 */
using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.Data.Ledger;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.King;

/// <summary>
/// The money paths of King tables: every one ends with the ledger balanced (checked after each test), the
/// table's escrow empty, held once and closed once, and each player's wallet exact to the paisa.
/// </summary>
public abstract class KingTableTests : DataTestBase
{
    /// <summary>
    /// The sweep test reads its deadlines from these rules and needs the unreported one to be the
    /// longer. The 10 % share is different: it is worked into the expected amounts (450_90), so
    /// changing it means changing those too.
    /// </summary>
    private static readonly KingRules Rules = new() { HouseSharePercent = 10m, ReportMinutes = 120, UnreportedRefundHours = 24 };

    /// <summary>
    /// Takes a table through post, accept and code, and returns it as it stands after the last
    /// step, in Playing. Each player starts with 1,000.00 and has the stake held on acceptance. The
    /// first two phone numbers are taken here, so tests that add a player use others.
    /// </summary>
    private async Task<(long Creator, long Joiner, KingTable Table)> PlayingAsync(long stake = 250_50)
    {
        var creator = await PlayerWithDepositAsync("9200000001", 1_000_00);
        var joiner = await PlayerWithDepositAsync("9200000002", 1_000_00);
        var posted = await Data.King.PostAsync(creator, stake, Rules);
        Assert.True(posted.Ok, posted.Refusal.ToString());
        var accepted = await Data.King.AcceptAsync(posted.Table!.Id, joiner);
        Assert.Equal(KingTableState.Accepted, accepted.Table!.State);
        // The spaces around the code are trimmed before it is stored, and storing it is what moves
        // the table from Accepted to Playing.
        var coded = await Data.King.SetCodeAsync(posted.Table.Id, creator, " 12345678 ");
        Assert.Equal(("12345678", KingTableState.Playing), (coded.Table!.Code, coded.Table.State));
        return (creator, joiner, coded.Table);
    }

    /// <summary>
    /// Sends the side id that belongs to the player. Anyone but the creator gets the joiner's side,
    /// so a stranger's report arrives with a valid side id and has to be refused because of the
    /// player id.
    /// </summary>
    private Task<KingOutcome> ReportAsync(KingTable table, long player, KingReport report, string proof = "proof.jpg") =>
        Data.King.ReportAsync(table.Id, player, player == table.CreatorId ? table.CreatorSideId : table.JoinerSideId, report, proof, Rules);

    /// <summary>The table's escrow was held once, closed once (as <paramref name="close"/>) and holds nothing.</summary>
    private async Task AssertClosedOnceAsync(KingTable table, EscrowState close)
    {
        Assert.Equal(close, await Data.Escrow.StateAsync(table.EscrowId));
        // One hold, one close, and a balance of 0 left in escrow. A second payout or refund would
        // change these numbers even if the wallets looked right.
        Assert.Equal(new EscrowPostings(1, 1, 0), await Data.Escrow.PostingsAsync(table.EscrowId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Agreeing_reports_pay_the_winner_the_pot_less_the_house_share(bool creatorWins)
    {
        var (creator, joiner, table) = await PlayingAsync();
        var (winner, loser) = creatorWins ? (creator, joiner) : (joiner, creator);

        // One report alone decides nothing: the table stays in Playing until the other side has
        // reported.
        Assert.Equal(KingTableState.Playing, (await ReportAsync(table, loser, KingReport.Loss)).Table!.State);
        var settled = await ReportAsync(table, winner, KingReport.Won);

        // Pot 501.00, house 10 % = 50.10, prize 450.90.
        Assert.Equal((KingTableState.Settled, winner, 450_90L), (settled.Table!.State, settled.Table.WinnerId, settled.Table.Prize));
        // ReportAsync sends "proof.jpg" with the loss as well, yet the loser's stored proof is
        // empty: proof is not kept for a loss.
        Assert.Equal("", settled.Table.CreatorReport == KingReport.Loss ? settled.Table.CreatorProof : settled.Table.JoinerProof);
        // The stake came out of the deposit money: 1,000.00 - 250.50 = 749.50. The prize is
        // credited to winnings and does not go back to the deposit.
        Assert.Equal((749_50L, 450_90L), ((await WalletAsync(winner)).Deposit, (await WalletAsync(winner)).Winnings));
        Assert.Equal((749_50L, 0L), ((await WalletAsync(loser)).Deposit, (await WalletAsync(loser)).Winnings));
        await AssertClosedOnceAsync(table, EscrowState.Settled);
        // A settled table takes no operator decision, so its escrow cannot be paid out a second
        // time.
        Assert.Equal(KingRefusal.WrongState, (await Data.King.DecideAsync(table.Id, KingDecision.Refund, 1, "", Rules)).Refusal);
    }

    [Fact]
    public async Task Both_cancelling_refunds_both_stakes()
    {
        var (creator, joiner, table) = await PlayingAsync();

        // A cancel is accepted without proof, unlike a win.
        await ReportAsync(table, creator, KingReport.Cancel, proof: "");
        var refunded = await ReportAsync(table, joiner, KingReport.Cancel);

        Assert.Equal(KingTableState.Refunded, refunded.Table!.State);
        // The refund returns each stake to the deposit balance it was taken from.
        Assert.Equal((1_000_00L, 1_000_00L), ((await WalletAsync(creator)).Deposit, (await WalletAsync(joiner)).Deposit));
        await AssertClosedOnceAsync(table, EscrowState.Refunded);
    }

    /// <summary>
    /// The pairs that do not agree: two winners, two losers, and a win against a cancel. Between
    /// them the rows also use each of the three decisions once.
    /// </summary>
    [Theory]
    [InlineData(KingReport.Won, KingReport.Won, KingDecision.JoinerWins)]
    [InlineData(KingReport.Loss, KingReport.Loss, KingDecision.CreatorWins)]
    [InlineData(KingReport.Won, KingReport.Cancel, KingDecision.Refund)]
    public async Task Differing_reports_wait_for_one_operator_decision(KingReport creatorSays, KingReport joinerSays, KingDecision decision)
    {
        var (creator, joiner, table) = await PlayingAsync();
        await ReportAsync(table, creator, creatorSays);
        var disputed = await ReportAsync(table, joiner, joinerSays);
        Assert.Equal(KingTableState.Disputed, disputed.Table!.State);
        // The stakes stay in escrow during the dispute, so the decision still has the pot to pay
        // out or refund.
        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync(table.EscrowId));
        Assert.Equal([table.Id], (await Data.King.InStateAsync(KingTableState.Disputed)).Select(t => t.Id));

        var decided = await Data.King.DecideAsync(table.Id, decision, operatorId: 7, "screenshots checked", Rules);
        // The second operator names the creator as winner. In the joiner and refund rows that
        // would move money, so the wallet check below also proves that the refused decision had no
        // effect.
        var again = await Data.King.DecideAsync(table.Id, KingDecision.CreatorWins, operatorId: 8, "", Rules);

        Assert.True(decided.Ok);
        Assert.Equal((7L, "screenshots checked"), (decided.Table!.DecidedBy!.Value, decided.Table.DecisionNote));
        Assert.Equal(KingRefusal.WrongState, again.Refusal);
        var (creatorWallet, joinerWallet) = (await WalletAsync(creator), await WalletAsync(joiner));
        // Totals per player, deposit and winnings together. A winner ends with 749.50 + 450.90 =
        // 1,200.40 and the loser with 749.50; the missing 50.10 of the 2,000.00 is the house
        // share.
        var expected = decision switch
        {
            KingDecision.CreatorWins => (749_50L + 450_90L, 749_50L),
            KingDecision.JoinerWins => (749_50L, 749_50L + 450_90L),
            _ => (1_000_00L, 1_000_00L),
        };
        Assert.Equal(expected, (creatorWallet.Deposit + creatorWallet.Winnings, joinerWallet.Deposit + joinerWallet.Winnings));
        await AssertClosedOnceAsync(table, decision == KingDecision.Refund ? EscrowState.Refunded : EscrowState.Settled);
    }

    [Fact]
    public async Task A_missing_report_disputes_after_its_deadline_and_no_report_refunds_after_the_longer_one()
    {
        var (creator, _, reported) = await PlayingAsync();
        // This table is accepted but gets neither a code nor a report, so it also shows that a
        // table which never reached Playing is swept.
        var unreported = (await Data.King.AcceptAsync(
            (await Data.King.PostAsync(creator, 100_00, Rules)).Table!.Id, await PlayerWithDepositAsync("9200000003", 500_00))).Table!;
        await ReportAsync(reported, creator, KingReport.Won);

        // One millisecond before the deadline nothing is due; exactly on it the table is. Only the
        // table with one report is disputed here, and the unreported one is left alone.
        Clock.Advance(Rules.ReportDeadline - TimeSpan.FromMilliseconds(1));
        Assert.Empty(await Data.King.SweepAsync(Rules));
        Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal([(reported.Id, KingTableState.Disputed)], (await Data.King.SweepAsync(Rules)).Select(t => (t.Id, t.State)));

        // The clock already stands at ReportDeadline, so only the difference up to the longer
        // deadline remains, again stopping a millisecond short.
        Clock.Advance(Rules.UnreportedDeadline - Rules.ReportDeadline - TimeSpan.FromMilliseconds(1));
        Assert.Empty(await Data.King.SweepAsync(Rules));
        Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal([(unreported.Id, KingTableState.Refunded)], (await Data.King.SweepAsync(Rules)).Select(t => (t.Id, t.State)));
        Assert.Empty(await Data.King.SweepAsync(Rules));
        await AssertClosedOnceAsync(unreported, EscrowState.Refunded);
        // The later sweeps pass over the disputed table: its stakes wait for an operator and are
        // not refunded by time.
        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync(reported.EscrowId));
    }

    [Fact]
    public async Task Two_accepting_at_once_give_one_match_and_hold_once()
    {
        var creator = await PlayerWithDepositAsync("9200000001", 1_000_00);
        var first = await PlayerWithDepositAsync("9200000002", 1_000_00);
        var second = await PlayerWithDepositAsync("9200000003", 1_000_00);
        var table = (await Data.King.PostAsync(creator, 500_00, Rules)).Table!;

        // Both calls are started before either is awaited, so they compete for the same open
        // table.
        var outcomes = await Task.WhenAll(Data.King.AcceptAsync(table.Id, first), Data.King.AcceptAsync(table.Id, second));

        var winner = Assert.Single(outcomes, outcome => outcome.Ok);
        Assert.Equal(KingRefusal.WrongState, Assert.Single(outcomes, outcome => !outcome.Ok).Refusal);
        var loser = winner.Table!.JoinerId == first ? second : first;
        Assert.Equal(1_000_00, (await WalletAsync(loser)).Deposit);
        // 1,000.00 less one stake of 500.00. A second hold would have left the creator with
        // nothing.
        Assert.Equal(500_00, (await WalletAsync(creator)).Deposit);
    }

    [Fact]
    public async Task Posting_and_accepting_are_refused_without_the_stake_and_lose_nothing()
    {
        var creator = await PlayerWithDepositAsync("9200000001", 300_00);
        var poor = await PlayerWithDepositAsync("9200000002", 99_99);
        // Each amount misses its limit by one paisa. The range is checked before the balance:
        // 10,000.01 is also more than the creator owns, but is refused as out of range. A stake
        // equal to the whole balance, 300.00, is accepted.
        Assert.Equal(KingRefusal.StakeOutOfRange, (await Data.King.PostAsync(creator, 99_99, Rules)).Refusal);
        Assert.Equal(KingRefusal.StakeOutOfRange, (await Data.King.PostAsync(creator, 10_000_01, Rules)).Refusal);
        Assert.Equal(KingRefusal.ShortOfStake, (await Data.King.PostAsync(creator, 300_01, Rules)).Refusal);
        var table = (await Data.King.PostAsync(creator, 300_00, Rules)).Table!;

        Assert.Equal(KingRefusal.OwnTable, (await Data.King.AcceptAsync(table.Id, creator)).Refusal);
        Assert.Equal(KingRefusal.ShortOfStake, (await Data.King.AcceptAsync(table.Id, poor)).Refusal);
        // A refusal caused by the acceptor leaves the table open for others.
        Assert.Equal(KingTableState.Open, (await Data.King.FindAsync(table.Id))!.State);

        // The creator spends the money elsewhere: the next acceptance takes the table down instead of matching.
        var second = (await Data.King.PostAsync(creator, 200_00, Rules)).Table!;
        var rich = await PlayerWithDepositAsync("9200000003", 1_000_00);
        // Posting holds no money, so the creator can still stake 250.00 here. That leaves 50.00 of
        // the 300.00, too little for the 200.00 table.
        await Data.Escrow.HoldAsync("elsewhere", [new RoomStake(creator, 250_00)]);
        var refused = await Data.King.AcceptAsync(second.Id, rich);

        Assert.Equal((KingRefusal.CreatorShort, KingTableState.Deleted), (refused.Refusal, refused.Table!.State));
        Assert.Equal((1_000_00L, 99_99L), ((await WalletAsync(rich)).Deposit, (await WalletAsync(poor)).Deposit));
        // None means that no hold was ever made for this table, so the willing joiner's stake was
        // not taken even briefly.
        Assert.Equal(EscrowState.None, await Data.Escrow.StateAsync(second.EscrowId));
        await Data.Escrow.RefundAsync("elsewhere");
    }

    [Fact]
    public async Task Only_each_side_changes_its_own_part_of_a_table()
    {
        var (creator, joiner, table) = await PlayingAsync();
        var stranger = await PlayerWithDepositAsync("9200000009", 0);

        Assert.Equal(KingRefusal.NotYours, (await Data.King.SetCodeAsync(table.Id, joiner, "87654321")).Refusal);
        Assert.Equal(KingRefusal.BadCode, (await Data.King.SetCodeAsync(table.Id, creator, "1234567")).Refusal);
        // The joiner uses the creator's side id: the side and the player must belong together.
        Assert.Equal(KingRefusal.NotYours, (await Data.King.ReportAsync(table.Id, joiner, table.CreatorSideId, KingReport.Won, "p.jpg", Rules)).Refusal);
        Assert.Equal(KingRefusal.NotYours, (await ReportAsync(table, stranger, KingReport.Won)).Refusal);
        Assert.Equal(KingRefusal.ProofNeeded, (await ReportAsync(table, joiner, KingReport.Won, proof: "")).Refusal);
        Assert.Equal(KingRefusal.WrongState, (await Data.King.DeleteAsync(table.Id, creator)).Refusal);
        // The same report passes once it carries proof, so the refused attempt above was not
        // recorded as the joiner's report.
        Assert.True((await ReportAsync(table, joiner, KingReport.Won)).Ok);
        Assert.Equal(KingRefusal.AlreadyReported, (await ReportAsync(table, joiner, KingReport.Loss)).Refusal);
        // The caller is the creator and the code has its eight digits, so it is the table's state
        // that refuses the change.
        Assert.Equal(KingRefusal.WrongState, (await Data.King.SetCodeAsync(table.Id, creator, "87654321")).Refusal);
        // The loss matches the joiner's win and settles the table, so no stakes are left in
        // escrow.
        await ReportAsync(table, creator, KingReport.Loss);
    }

    [Fact]
    public async Task A_restart_leaves_king_stakes_held()
    {
        var (creator, joiner, table) = await PlayingAsync();

        // The count is 0 although this table's stakes are held: the refund of open rooms passes
        // over King escrows, whose matches can still be reported on afterwards.
        Assert.Equal(0, await Data.Escrow.RefundOpenRoomsAsync());

        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync(table.EscrowId));
        // The two cancels refund the stakes, which shows that the table can still be closed
        // normally.
        await ReportAsync(table, creator, KingReport.Cancel);
        await ReportAsync(table, joiner, KingReport.Cancel);
    }
}

public sealed class KingTablesOnSqlite : KingTableTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// The cluster comes from the xUnit collection, whose classes do not run in parallel with each
/// other.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class KingTablesOnPostgres(PostgresCluster cluster) : KingTableTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
