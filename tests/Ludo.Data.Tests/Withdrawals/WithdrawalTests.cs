/*
 * Withdrawals are tested from request to payout or failure, together with the tax on net winnings
 * and the closing of a tax year that turns on 1 April, Indian time. PlayerAsync builds a player's
 * history from ledger postings, WithdrawAsync places a request, and the tests read the outcome
 * from the figures, the year's statement and the wallet. Amounts are in paise, so 400_00 is ₹400.
 * Tests may move Clock only forward, since FakeTimeProvider throws when set back. The two sealed
 * classes run every test on SQLite and on PostgreSQL.
 */
using Ludo.Data.Ledger;
using Ludo.Data.Tests.Support;
using Ludo.Data.Withdrawals;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Withdrawals;

public abstract class WithdrawalTests : DataTestBase
{
    /// <summary>
    /// UTC+5:30, so 23:59:59 on 31 March here is 18:29:59 UTC.
    /// </summary>
    private static readonly TimeSpan India = TimeSpan.FromMinutes(330);
    /// <summary>
    /// One counter feeds both mobile numbers and posting ids, so neither repeats within a test.
    /// </summary>
    private int postings;

    /// <summary>A player who paid in <paramref name="deposit"/>, lost <paramref name="lost"/> of it and won <paramref name="won"/> (paise).</summary>
    private async Task<long> PlayerAsync(long deposit, long lost, long won)
    {
        // Starting at 10 keeps the suffix at two digits: the first number is 9100000010, and the
        // length stays ten while the counter is below 90.
        var player = await PlayerWithDepositAsync("91000000" + (10 + postings++), deposit);
        if (lost > 0)
        {
            await MoveAsync(LedgerAccount.Player(player, LedgerAccountKind.Deposit), LedgerAccount.House, lost);
        }

        if (won > 0)
        {
            await MoveAsync(LedgerAccount.House, LedgerAccount.Player(player, LedgerAccountKind.Winnings), won);
        }

        return player;
    }

    /// <summary>
    /// The two lines cancel out, as the ledger check after each test demands.
    /// </summary>
    private Task<bool> MoveAsync(LedgerAccount from, LedgerAccount to, long amount) =>
        Data.Ledger.PostAsync(new LedgerPosting("test:" + postings++, "escrow-settle", "", [new(from, -amount), new(to, amount)]));

    private Task<Withdrawal> WithdrawAsync(long player, long amount) =>
        Data.Withdrawals.RequestAsync(new WithdrawalRequest(player, amount, PayoutMethod.Upi, "asha@okbank", "", "ASHA RAO"));

    /// <summary>
    /// Tax is 30% of what the withdrawal lifts above the ₹500 paid in: ₹400 stays below it and
    /// bears none, while ₹600 is ₹100 above, so ₹30 tax and ₹5 charge leave ₹565. The odd paise
    /// check exactness: 30% of ₹500.50 is ₹150.15. The charge is still ₹5 at ₹1,000 and ₹10 at
    /// ₹1,000.50.
    /// </summary>
    [Theory]
    [InlineData(400_00, 0, 5_00, 395_00)]
    [InlineData(600_00, 30_00, 5_00, 565_00)]
    [InlineData(1_000_00, 150_00, 5_00, 845_00)]
    [InlineData(1_000_50, 150_15, 10_00, 840_35)]
    [InlineData(10_000_00, 2_850_00, 10_00, 7_140_00)]
    public async Task Tax_and_charge_follow_the_net_winnings_of_the_year(long amount, long tds, long charge, long received)
    {
        // Deposits of ₹500 and nothing withdrawn yet: the running net winnings stand at −₹500.
        var player = await PlayerAsync(deposit: 500_00, lost: 0, won: amount);
        // Winnings still in the wallet do not count; only withdrawing them raises the figure.
        Assert.Equal(-500_00, (await Data.Withdrawals.FiguresAsync(player)).NetProfit);

        var withdrawal = await WithdrawAsync(player, amount);

        Assert.Equal((tds, charge, received), (withdrawal.Tds, withdrawal.Charge, withdrawal.NetAmount));
    }

    [Fact]
    public async Task A_year_of_deposits_wins_and_withdrawals_is_taxed_on_what_was_gained_across_the_year_change()
    {
        // Deposited ₹1,000, staked and lost it, won ₹3,000: ₹2,000 gained, ₹600 tax in all.
        var player = await PlayerAsync(deposit: 1_000_00, lost: 1_000_00, won: 3_000_00);
        var dormant = await PlayerAsync(deposit: 100_00, lost: 0, won: 200_00);

        // The net starts at −₹1,000, so this ₹1,500 leaves ₹500 to tax, which is ₹150. The gain is
        // then settled, so the next ₹1,000 is taxed in full at ₹300 and NetProfit reads 0
        // afterwards.
        var first = await WithdrawAsync(player, 1_500_00);
        var second = await WithdrawAsync(player, 1_000_00);
        Assert.Equal((150_00L, 10_00L), (first.Tds, first.Charge));
        Assert.Equal((300_00L, 5_00L), (second.Tds, second.Charge));
        Assert.Equal(0, (await Data.Withdrawals.FiguresAsync(player)).NetProfit);
        // A request can be paid without having been marked as sent.
        await Data.Withdrawals.PayAsync(first.Id, "");
        await Data.Withdrawals.PayAsync(second.Id, "");

        // The last second of the year still belongs to it.
        Clock.SetUtcNow(new DateTimeOffset(2027, 3, 31, 23, 59, 59, India));
        var last = await WithdrawAsync(player, 100_00);
        // A tax year goes by the year it starts in, so March 2027 belongs to 2026.
        Assert.Equal((2026, 30_00L), (last.TaxYear, last.Tds));
        await Data.Withdrawals.PayAsync(last.Id, "");

        // A second later the year has ended: the ₹400 left is taxed as closing balance.
        Clock.SetUtcNow(new DateTimeOffset(2027, 4, 1, 0, 0, 0, India));
        // Reading the player's data after the year end closes the old year without a sweep, which
        // is why the sweep further down finds only the dormant player.
        var next = await Data.Withdrawals.FiguresAsync(player);
        var closed = await Data.Withdrawals.StatementAsync(player, 2026);

        // ₹3,000 less withdrawals of ₹1,500, ₹1,000 and ₹100 leaves ₹400, and 30% of that is ₹120.
        // The remaining ₹280 opens the new year and counts against NetProfit, so it is not taxed
        // twice.
        Assert.Equal((400_00L, 120_00L), (closed.YearEnd!.NetWinnings, closed.YearEnd.Tds));
        Assert.Equal(600_00, closed.Withdrawals.Sum(w => w.Tds) + closed.YearEnd.Tds);
        Assert.Equal((2027, 280_00L, -280_00L), (next.Year, next.OpeningBalance, next.NetProfit));
        Assert.Equal(280_00, (await WalletAsync(player)).Winnings);

        // A player who never comes back is closed by the sweep: ₹200 gained, ₹60 tax; a second sweep finds nothing.
        Assert.Equal(1, await Data.Withdrawals.CloseEndedYearsAsync());
        Assert.Equal(0, await Data.Withdrawals.CloseEndedYearsAsync());
        // A closing balance of ₹300 less ₹100 paid in is the ₹200 gained. The tax comes out of the
        // winnings and leaves the deposit whole.
        Assert.Equal((100_00L, 140_00L), ((await WalletAsync(dormant)).Deposit, (await WalletAsync(dormant)).Winnings));
        Assert.Equal(280_00, (await WalletAsync(player)).Winnings);
    }

    /// <summary>
    /// Paid leaves ₹400 to tax at the year end: ₹120, with ₹280 left. Failed puts the ₹600 back, so
    /// the full ₹1,000 is taxed: ₹300, with ₹700 left.
    /// </summary>
    [Theory]
    [InlineData(WithdrawalState.Paid, 400_00, 120_00, 280_00)]
    [InlineData(WithdrawalState.Failed, 1_000_00, 300_00, 700_00)]
    public async Task A_request_of_the_last_second_settled_after_the_year_end_belongs_to_its_year(
        WithdrawalState outcome, long yearEndNet, long yearEndTds, long left)
    {
        // ₹1,000 won in 2026-27; ₹600 asked for in its last second and settled on 1 April, after a sweep has run.
        Clock.SetUtcNow(new DateTimeOffset(2027, 3, 31, 23, 0, 0, India));
        var player = await PlayerAsync(deposit: 0, lost: 0, won: 1_000_00);
        Clock.SetUtcNow(new DateTimeOffset(2027, 3, 31, 23, 59, 59, India));
        var withdrawal = await WithdrawAsync(player, 600_00);
        Assert.Equal((2026, 180_00L), (withdrawal.TaxYear, withdrawal.Tds));
        Clock.SetUtcNow(new DateTimeOffset(2027, 4, 1, 0, 0, 0, India));
        // This sweep meets a request that is still open; the year end must nevertheless follow the
        // way the request is settled later.
        await Data.Withdrawals.CloseEndedYearsAsync();
        Clock.SetUtcNow(new DateTimeOffset(2027, 4, 1, 10, 0, 0, India));

        await (outcome == WithdrawalState.Paid ? Data.Withdrawals.PayAsync(withdrawal.Id, "") : Data.Withdrawals.FailAsync(withdrawal.Id, "bounced"));
        var closed = await Data.Withdrawals.StatementAsync(player, 2026);
        // Another sweep and another reading must leave the closed year as it was.
        await Data.Withdrawals.CloseEndedYearsAsync();
        var again = await Data.Withdrawals.StatementAsync(player, 2026);
        var next = await Data.Withdrawals.FiguresAsync(player);

        // Paid: taxed ₹180 on the request and ₹120 on the ₹400 left. Failed: the ₹600 was the player's at the year end.
        Assert.Equal((yearEndNet, yearEndTds), (closed.YearEnd!.NetWinnings, closed.YearEnd.Tds));
        Assert.Equal(closed.YearEnd, again.YearEnd);
        Assert.Equal(closed.Figures, again.Figures);
        // Both outcomes come to ₹300: ₹180 + ₹120 when paid, and 0 + ₹300 when failed, because the
        // filter drops the failed request's tax.
        Assert.Equal(300_00, closed.Withdrawals.Where(w => w.State == WithdrawalState.Paid).Sum(w => w.Tds) + closed.YearEnd.Tds);
        Assert.Equal((left, -left), (next.OpeningBalance, next.NetProfit));
        Assert.Equal(left, (await WalletAsync(player)).Winnings);
    }

    [Fact]
    public async Task More_than_the_cash_is_refused_and_holds_nothing()
    {
        var player = await PlayerAsync(deposit: 5_000_00, lost: 0, won: 200_00);

        // One paisa over the winnings is enough for a refusal; the ₹5,000 deposit does not count
        // as cash to withdraw.
        await Assert.ThrowsAsync<InsufficientFundsException>(() => WithdrawAsync(player, 200_01));

        Assert.Empty(await Data.Withdrawals.ForPlayerAsync(player));
        Assert.Equal(200_00, (await WalletAsync(player)).Winnings);
    }

    [Fact]
    public async Task Two_requests_at_once_that_together_exceed_the_cash_hold_only_one()
    {
        var player = await PlayerAsync(deposit: 0, lost: 0, won: 1_000_00);

        // A refusal becomes null so that WhenAll returns both outcomes instead of throwing.
        // Whichever request comes first takes ₹600, leaving ₹400, too little for the other.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(async () =>
        {
            try
            {
                return await WithdrawAsync(player, 600_00);
            }
            catch (InsufficientFundsException)
            {
                return null;
            }
        })));

        Assert.Single(attempts, attempt => attempt is not null);
        Assert.Equal(400_00, (await WalletAsync(player)).Winnings);
    }

    [Fact]
    public async Task A_paid_request_cannot_be_cancelled_or_failed()
    {
        var player = await PlayerAsync(deposit: 0, lost: 0, won: 1_000_00);
        var withdrawal = await WithdrawAsync(player, 500_00);
        await Data.Withdrawals.MarkSentAsync(withdrawal.Id);
        await Data.Withdrawals.PayAsync(withdrawal.Id, "");

        await Assert.ThrowsAsync<InvalidWithdrawalTransitionException>(() => Data.Withdrawals.CancelAsync(player, withdrawal.Id));
        await Assert.ThrowsAsync<InvalidWithdrawalTransitionException>(() => Data.Withdrawals.FailAsync(withdrawal.Id, "bounced"));
        // Reporting the same outcome again is accepted and returns the paid request, unlike the
        // attempts above to change it.
        Assert.Equal(WithdrawalState.Paid, (await Data.Withdrawals.PayAsync(withdrawal.Id, ""))!.State);

        Assert.Equal(500_00, (await WalletAsync(player)).Winnings);
        var statement = await Data.Ledger.StatementAsync(player);
        // The win and the hold are the only two lines on the winnings: the money left that account
        // at the request, so paying adds none.
        Assert.Equal(2, statement.Count(line => line.Account == LedgerAccountKind.Winnings));
    }

    [Fact]
    public async Task A_failed_payout_releases_the_hold_once_and_a_request_cannot_be_cancelled_for_someone_else()
    {
        var player = await PlayerAsync(deposit: 0, lost: 0, won: 1_000_00);
        var other = await PlayerAsync(deposit: 0, lost: 0, won: 0);
        var withdrawal = await WithdrawAsync(player, 700_00);
        // Someone else's request gives null, not the transition exception, and stays open for the
        // steps below.
        Assert.Null(await Data.Withdrawals.CancelAsync(other, withdrawal.Id));
        await Data.Withdrawals.MarkSentAsync(withdrawal.Id);
        // Once a request is marked as sent, even its owner can no longer cancel it.
        await Assert.ThrowsAsync<InvalidWithdrawalTransitionException>(() => Data.Withdrawals.CancelAsync(player, withdrawal.Id));

        // Three overlapping reports may release the ₹700 only once; a second release would bring
        // the ₹1,000 wallet to ₹1,700.
        await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Data.Withdrawals.FailAsync(withdrawal.Id, "bounced"))));
        await Assert.ThrowsAsync<InvalidWithdrawalTransitionException>(() => Data.Withdrawals.PayAsync(withdrawal.Id, ""));

        Assert.Equal(1_000_00, (await WalletAsync(player)).Winnings);
        // A failed request no longer counts as withdrawn in the year's figures.
        Assert.Equal(0, (await Data.Withdrawals.FiguresAsync(player)).Withdrawn);
    }
}

public sealed class WithdrawalsOnSqlite : WithdrawalTests
{
    protected override Task<Database.DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class WithdrawalsOnPostgres(PostgresCluster cluster) : WithdrawalTests
{
    protected override Task<Database.DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
