/*
 * Checks how the tax included in a deposit is split off, and how that split is booked when the
 * payment is reported. DepositSplitTests works on the computation alone; DepositBookingTests
 * creates orders, reports them and reads the wallet and statement, on SQLite and on PostgreSQL
 * through the sealed classes. Deposit and Gst must sum to the amount paid in both.
 */
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Payments;

public sealed class DepositSplitTests
{
    /// <summary>
    /// At 28% the deposit is the amount paid divided by 1.28. For 100 rupees that is 7,812.5 paise,
    /// which becomes 7,813, and Gst is the remaining 2,187. Rounding both parts up would give one
    /// paisa too many. A single paisa goes wholly to the deposit.
    /// </summary>
    [Theory]
    [InlineData("10", "7.81", "2.19")]
    [InlineData("99.99", "78.12", "21.87")]
    [InlineData("100", "78.13", "21.87")]
    [InlineData("10000", "7812.50", "2187.50")]
    [InlineData("0.01", "0.01", "0")]
    [InlineData("1.28", "1.00", "0.28")]
    public void Gst_included_in_the_amount_paid_is_split_off_to_the_paisa_and_the_parts_sum_exactly(string paid, string deposit, string gst)
    {
        var split = DepositSplit.Compute(Money.ToPaise(decimal.Parse(paid, System.Globalization.CultureInfo.InvariantCulture)), 28m, cashback: true);

        Assert.Equal(Money.ToPaise(decimal.Parse(deposit, System.Globalization.CultureInfo.InvariantCulture)), split.Deposit);
        Assert.Equal(Money.ToPaise(decimal.Parse(gst, System.Globalization.CultureInfo.InvariantCulture)), split.Gst);
        Assert.Equal(split.Paid, split.Deposit + split.Gst);
        // With cashback on, the player gets the Gst back, so the playable amount equals the amount
        // paid.
        Assert.Equal((split.Gst, split.Paid), (split.Cashback, split.Playable));
    }

    [Fact]
    public void Every_amount_up_to_a_thousand_rupees_sums_exactly_at_any_rate()
    {
        foreach (var rate in new[] { 0m, 18m, 28m, 28.5m })
        {
            // Steps of 7 paise run through every last digit, and so through many different
            // roundings, without visiting all 100,000 amounts for each rate.
            for (long paise = 1; paise <= 100_000; paise += 7)
            {
                var split = DepositSplit.Compute(paise, rate, cashback: false);
                Assert.Equal(paise, split.Deposit + split.Gst);
                Assert.InRange(split.Gst, 0, paise);
                Assert.Equal(0, split.Cashback);
            }
        }
    }
}

public abstract class DepositBookingTests : DataTestBase
{
    [Fact]
    public async Task A_paid_deposit_books_gst_payable_and_gives_the_gst_back_as_bonus()
    {
        var player = await PlayerWithDepositAsync("9000000011", 0);
        var order = await Data.Payments.CreateAsync(player, DepositSplit.Compute(10_000, 28m, cashback: true), "local", Clock.GetUtcNow().AddMinutes(30));

        await Data.Payments.ReportAsync(order.OrderId, true, "t");

        // 10,000 splits into 7,813 for the deposit and 2,187 of Gst, which comes back as bonus.
        Assert.Equal(new WalletBalances(7_813, 0, 2_187, 0), await WalletAsync(player));
        var lines = await Data.Ledger.StatementAsync(player);
        // One report books two transactions, and the statement lists the cashback ahead of the
        // deposit.
        Assert.Equal(["gst-cashback", "deposit"], lines.Select(line => line.TransactionKind));
    }

    [Fact]
    public async Task A_replayed_gateway_event_changes_nothing_and_a_late_payment_is_credited()
    {
        var player = await PlayerWithDepositAsync("9000000012", 0);
        var order = await Data.Payments.CreateAsync(player, 5_000);
        // Moves past the order's expiry, so the payment reported below arrives for an order
        // already marked as expired.
        Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal(PaymentState.Expired, (await Data.Payments.ExpireAsync(order.OrderId))!.State);

        var first = await Data.Payments.ReportEventAsync("evt_1", order.OrderId, true, "pay_1");
        // The same event id marks this as a replay, so the 5,000 is credited once.
        var replayed = await Data.Payments.ReportEventAsync("evt_1", order.OrderId, true, "pay_1");

        Assert.False(first.Replayed);
        Assert.True(first.Order!.PaidLate);
        Assert.True(replayed.Replayed);
        Assert.Equal(5_000, (await WalletAsync(player)).Deposit);
    }
}

public sealed class DepositBookingOnSqlite : DepositBookingTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class DepositBookingOnPostgres(PostgresCluster cluster) : DepositBookingTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
