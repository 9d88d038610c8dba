/*
 * Checks the rules that keep the money ledger sound: a posting's legs balance, its key applies
 * once, no player account is overdrawn, and written history stays as it is. The tests post
 * movements directly or report payment orders, which credit the wallet through the same ledger,
 * and then read the wallet, statement or totals back. Several tests run calls at once or roll a
 * transaction back, because there a key or an account could be applied twice or lost. The sealed
 * classes at the end run the same tests on SQLite and PostgreSQL.
 */
using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Ledger;

public abstract class LedgerTests : DataTestBase
{
    /// <summary>
    /// Builds a balanced posting: the house gives what the player's bonus account receives, so the
    /// two legs sum to zero. The caller picks the key, and with it whether a posting counts as new
    /// or as a repeat.
    /// </summary>
    private static LedgerPosting Bonus(string key, long playerId, long amount) => new(
        key, "bonus", "welcome bonus",
        [new(LedgerAccount.House, -amount), new(LedgerAccount.Player(playerId, LedgerAccountKind.Bonus), amount)]);

    [Fact]
    public async Task A_key_is_applied_once()
    {
        var player = await PlayerWithDepositAsync("9000000001", 0);

        Assert.True(await Data.Ledger.PostAsync(Bonus("bonus:1", player, 500)));
        // A repeated key is reported as false, not as an error, so a caller can retry without
        // knowing whether the first attempt went through.
        Assert.False(await Data.Ledger.PostAsync(Bonus("bonus:1", player, 500)));

        Assert.Equal(500, (await WalletAsync(player)).Bonus);
    }

    [Fact]
    public async Task Unbalanced_or_empty_movements_are_refused()
    {
        var player = await PlayerWithDepositAsync("9000000002", 0);
        // These legs sum to 1 and would create money. The next posting does sum to zero, but its
        // legs move nothing, so a check of the sum alone would let it through.
        var unbalanced = new LedgerPosting("x", "bonus", "", [new(LedgerAccount.House, -1), new(LedgerAccount.Player(player, LedgerAccountKind.Bonus), 2)]);
        var zeroLeg = new LedgerPosting("y", "bonus", "", [new(LedgerAccount.House, 0), new(LedgerAccount.Player(player, LedgerAccountKind.Bonus), 0)]);

        await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Ledger.PostAsync(unbalanced));
        await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Ledger.PostAsync(zeroLeg));
        Assert.Equal(WalletBalances.Empty, await WalletAsync(player));
    }

    [Fact]
    public async Task An_overdraft_rolls_back_the_whole_transaction()
    {
        var player = await PlayerWithDepositAsync("9000000003", 1_000);
        // One more than the 1,000 deposited, the smallest amount that must fail.
        var overdraw = new LedgerPosting("spend", "test", "",
        [
            new(LedgerAccount.Player(player, LedgerAccountKind.Deposit), -1_001),
            new(LedgerAccount.House, 1_001),
        ]);

        var thrown = await Assert.ThrowsAsync<InsufficientFundsException>(() => Data.Ledger.PostAsync(overdraw));

        // The exception names the account that fell short, so a caller can tell which leg failed.
        Assert.Equal(LedgerAccount.Player(player, LedgerAccountKind.Deposit).Name, thrown.AccountName);
        Assert.Equal(1_000, (await WalletAsync(player)).Deposit);
        // The refused key was rolled back with the rest, so a sound retry under it still applies.
        Assert.True(await Data.Ledger.PostAsync(overdraw with { Legs = [overdraw.Legs[0] with { Amount = -1_000 }, overdraw.Legs[1] with { Amount = 1_000 }] }));
    }

    [Fact]
    public async Task Concurrent_movements_fail_alone_and_the_rest_are_kept()
    {
        var player = await PlayerWithDepositAsync("9000000007", 1_000);
        // Each index has its own key, so no call is turned away as a repeat and a false outcome
        // below can only come from missing funds.
        LedgerPosting Spend(int i, long amount) => new("spend:" + i, "test", "",
            [new(LedgerAccount.Player(player, LedgerAccountKind.Deposit), -amount), new(LedgerAccount.House, amount)]);

        var outcomes = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Task.Run(async () =>
        {
            try
            {
                // Of the indexes 0 to 29, the ten divisible by 3 ask for 5,000, more than the
                // player ever has. The other twenty ask for 10 each.
                return await Data.Ledger.PostAsync(Spend(i, i % 3 == 0 ? 5_000 : 10));
            }
            catch (InsufficientFundsException)
            {
                return false;
            }
        })));

        // Twenty spends of 10 take 200 from 1,000 and leave 800. A refused spend that broke its
        // neighbours, or was partly kept, would change one of the two numbers.
        Assert.Equal(20, outcomes.Count(applied => applied));
        Assert.Equal(800, (await WalletAsync(player)).Deposit);
    }

    [Fact]
    public async Task A_tiny_account_cache_never_grows_past_its_size_and_every_credit_lands()
    {
        // A separate ledger on the same database, with room for 3 known accounts against 12
        // players, so accounts have to be dropped and looked up again.
        var ledger = new MoneyLedger(Data.Database, Clock, knownAccountCapacity: 3);
        var players = new List<long>();
        for (var i = 0; i < 12; i++)
        {
            players.Add(await PlayerWithDepositAsync("91000000" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), 0));
        }

        // Twice round every player: the second round meets accounts the cache has long forgotten.
        foreach (var round in new[] { 1, 2 })
        {
            foreach (var player in players)
            {
                Assert.True(await ledger.PostAsync(Bonus($"bonus:{round}:{player}", player, 100 * round)));
                Assert.InRange(ledger.KnownAccountCount, 0, 3);
            }
        }

        // An account first made inside a transaction that rolls back is not remembered from it, even when found again
        // there: a remembered id of a row that is gone would refuse the credit after.
        var late = await PlayerWithDepositAsync("9100000099", 0);
        // The first posting creates the bonus account and the second finds it again, both inside
        // the transaction that the exception then rolls back.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Database.WriteAsync<int>(async session =>
        {
            await ledger.PostAsync(session, Bonus("bonus:late:1", late, 100));
            await ledger.PostAsync(session, Bonus("bonus:late:2", late, 100));
            throw new InvalidOperationException("rolled back");
        }));
        // The key is used again on purpose: the rollback removed it together with the account, so
        // the posting must count as new and create the account afresh.
        Assert.True(await ledger.PostAsync(Bonus("bonus:late:1", late, 100)));

        foreach (var player in players)
        {
            // 100 from the first round and 200 from the second.
            Assert.Equal(300, (await WalletAsync(player)).Bonus);
        }

        Assert.Equal(100, (await WalletAsync(late)).Bonus);
        Assert.True((await Data.Ledger.TotalsAsync()).IsSound);
    }

    /// <summary>
    /// The statements go straight to the database, past the ledger's own code, so it is the
    /// database itself that must refuse them. The deposit made first gives them rows to hit, as an
    /// update or delete that matches no rows could succeed without proving anything.
    /// </summary>
    [Theory]
    [InlineData("UPDATE ledger_entries SET amount = amount + 1")]
    [InlineData("DELETE FROM ledger_entries")]
    [InlineData("DELETE FROM ledger_transactions")]
    public async Task History_cannot_be_changed(string sql)
    {
        await PlayerWithDepositAsync("9000000004", 1_000);

        await Assert.ThrowsAnyAsync<Exception>(() => Data.Database.WriteAsync(session => session.Connection.ExecuteAsync(sql, transaction: session.Transaction)));
    }

    [Fact]
    public async Task A_deposit_reported_three_times_at_once_is_credited_once()
    {
        var player = await PlayerWithDepositAsync("9000000005", 0);
        var order = await Data.Payments.CreateAsync(player, 25_000);

        // Task.Run lets the three reports overlap instead of starting one after another on the
        // test's own thread.
        var reports = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => Data.Payments.ReportAsync(order.OrderId, true, "t"))));

        // The reports that came second and third also see a paid order, not an error; only the
        // balance and the single statement line show that one credit was made.
        Assert.All(reports, report => Assert.Equal(PaymentState.Paid, report!.State));
        Assert.Equal(25_000, (await WalletAsync(player)).Deposit);
        var statement = await Data.Ledger.StatementAsync(player);
        Assert.Single(statement);
    }

    [Fact]
    public async Task A_failed_order_credits_nothing_until_the_gateway_confirms_it_and_a_paid_one_cannot_fail()
    {
        var player = await PlayerWithDepositAsync("9000000006", 0);
        var failed = await Data.Payments.CreateAsync(player, 10_000);
        var paid = await Data.Payments.CreateAsync(player, 20_000);

        // Failed is not final: a later confirmation moves the order to Paid. Paid is final, and
        // reporting it as failed throws, since its money is already in the wallet.
        Assert.Equal(PaymentState.Failed, (await Data.Payments.ReportAsync(failed.OrderId, false, null))!.State);
        Assert.Equal(0, (await WalletAsync(player)).Deposit);
        // A later attempt on the same order that the gateway confirms is money taken: it is credited.
        Assert.Equal(PaymentState.Paid, (await Data.Payments.ReportAsync(failed.OrderId, true, "second-attempt"))!.State);
        await Data.Payments.ReportAsync(paid.OrderId, true, "ok");
        await Assert.ThrowsAsync<InvalidPaymentTransitionException>(() => Data.Payments.ReportAsync(paid.OrderId, false, null));
        // An order id that does not exist gives null instead of an exception.
        Assert.Null(await Data.Payments.ReportAsync("ord_unknown", true, null));

        // Both orders are credited in the end: 10,000 + 20,000.
        Assert.Equal(30_000, (await WalletAsync(player)).Deposit);
    }
}

public sealed class LedgerOnSqlite : LedgerTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class LedgerOnPostgres(PostgresCluster cluster) : LedgerTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
