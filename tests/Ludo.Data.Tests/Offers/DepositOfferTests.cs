/*
 * Checks which deposit offer is chosen for an amount, and when a credited deposit really receives
 * it. OfferChoiceTests calls the choice directly, without a database. DepositOfferTests goes
 * through orders, payment reports and wallets, where the time of crediting and the uses per player
 * also count. Its two sealed classes run it on SQLite and on PostgreSQL.
 */
using Ludo.Data.Database;
using Ludo.Data.Offers;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Offers;

public sealed class OfferChoiceTests
{
    private static DepositOffer Offer(long id, long min, long max, decimal cashback, decimal bonus) =>
        new() { Id = id, Title = "o", MinValue = min, MaxValue = max, CashbackPercent = cashback, BonusPercent = bonus };

    /// <summary>
    /// Cashback and bonus are percentages of the deposit, counted only up to the offer's MaxValue.
    /// For 100,000, offer 1 counts 50,000 and gives 5,000, while offer 2 counts the full amount at
    /// 7.5% and gives 7,500, so offer 2 wins despite its lower rate. For 10,005, 10% is 1,000.5 and
    /// becomes 1,001, where rounding to even would give 1,000; 5% is 500.25 and becomes 500.
    /// </summary>
    public static TheoryData<string, long, long?, long, long> Cases => new()
    {
        // case, amount in paise, offer chosen, cashback, bonus
        { "below every minimum", 5_000, null, 0, 0 },
        { "under the cap", 20_000, 1, 2_000, 1_000 },
        { "capped at the largest counted deposit", 100_000, 2, 7_500, 0 },
        { "equal capped cashback: the later offer's bonus", 50_000, 3, 5_000, 2_500 },
        { "half a paisa rounds away from zero", 10_005, 1, 1_001, 500 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_deposit_gets_the_offer_with_the_largest_capped_cashback(string name, long amount, long? chosen, long cashback, long bonus)
    {
        DepositOffer[] offers =
        [
            Offer(1, 10_000, 50_000, 10m, 5m),
            Offer(2, 60_000, 100_000, 7.5m, 0m),
            Offer(3, 50_000, 50_000, 10m, 5m),
        ];
        // The third offer ties with the first at 50,000 and takes part only in the case whose name
        // starts with "equal". Renaming that case would drop the offer and make the expected
        // choice impossible.
        var usable = name.StartsWith("equal", StringComparison.Ordinal) ? offers : offers[..2];

        var grant = OfferChoice.Best(usable, amount);

        Assert.Equal(chosen, grant?.OfferId);
        // No grant counts as zero for both amounts, which is what the case below every minimum
        // expects.
        Assert.Equal((cashback, bonus), (grant?.Cashback ?? 0, grant?.Bonus ?? 0));
    }
}

public abstract class DepositOfferTests : DataTestBase
{
    /// <summary>
    /// Starts at the test clock's current time, so it is already running when a test creates it.
    /// Only the first 50,000 of a deposit counts, which limits the gain to 5,000 cashback and 2,500
    /// bonus.
    /// </summary>
    private DepositOffer Welcome(int uses = 1) => new()
    {
        Title = "Welcome", MinValue = 10_000, MaxValue = 50_000, CashbackPercent = 10m, BonusPercent = 5m,
        StartsAt = Clock.GetUtcNow().ToUnixTimeMilliseconds(), UsesPerPlayer = uses,
    };

    private async Task<string> PaidDepositAsync(long player, long paise)
    {
        var order = await Data.Payments.CreateAsync(player, paise);
        await Data.Payments.ReportAsync(order.OrderId, true, "t");
        return order.OrderId;
    }

    [Fact]
    public async Task An_offer_pays_its_capped_bonus_once_per_deposit_and_once_per_player()
    {
        var player = await PlayerWithDepositAsync("9000000021", 0);
        await Data.Offers.CreateAsync(Welcome());

        var first = await PaidDepositAsync(player, 100_000);
        // Reports the same order again, which must not grant twice. The next line pays a new
        // order, which must find the single use already spent.
        await Data.Payments.ReportAsync(first, true, "t");
        await PaidDepositAsync(player, 100_000);

        Assert.Equal(new OfferGrant((await Data.Offers.AllAsync()).Single().Id, 5_000, 2_500), await Data.Offers.GrantOfAsync(first));
        // Both deposits are credited in full, but the bonus is 5,000 + 2,500 from the first alone.
        // Cashback and bonus both land in the bonus balance.
        Assert.Equal((200_000, 7_500), ((await WalletAsync(player)).Deposit, (await WalletAsync(player)).Bonus));
        Assert.Empty(await Data.Offers.AvailableToAsync(player));
    }

    [Fact]
    public async Task Concurrent_deposits_cannot_use_a_once_only_offer_twice()
    {
        var player = await PlayerWithDepositAsync("9000000022", 0);
        await Data.Offers.CreateAsync(Welcome());
        var orders = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Data.Payments.CreateAsync(player, 20_000)));

        await Task.WhenAll(orders.Select(order => Data.Payments.ReportAsync(order.OrderId, true, "t")));

        // One grant on 20,000 is 2,000 + 1,000. Two deposits that both saw the offer as unused
        // would give 6,000 or more.
        Assert.Equal(3_000, (await WalletAsync(player)).Bonus);
    }

    [Theory]
    [InlineData("ended by an operator")]
    [InlineData("past its end")]
    [InlineData("not started yet")]
    public async Task An_offer_that_does_not_run_when_the_deposit_is_credited_gives_nothing(string why)
    {
        var player = await PlayerWithDepositAsync("9000000023", 0);
        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The clock moves 60,000 ms before the report. That lands exactly on EndsAt in the second
        // case, so the end itself is already outside the offer, and 60,000 ms short of StartsAt in
        // the third.
        var offer = await Data.Offers.CreateAsync(why switch
        {
            "past its end" => Welcome(uses: 0) with { EndsAt = now + 60_000 },
            "not started yet" => Welcome(uses: 0) with { StartsAt = now + 120_000 },
            _ => Welcome(uses: 0),
        });
        // The order is created before the offer is ended or the clock moves, so it is the moment
        // of crediting that decides, not the moment of ordering.
        var order = await Data.Payments.CreateAsync(player, 20_000);
        if (why == "ended by an operator")
        {
            Assert.NotNull((await Data.Offers.EndAsync(offer!.Id))!.EndedAt);
        }

        Clock.Advance(TimeSpan.FromMinutes(1));
        await Data.Payments.ReportAsync(order.OrderId, true, "t");

        Assert.Null(await Data.Offers.GrantOfAsync(order.OrderId));
        Assert.Equal(0, (await WalletAsync(player)).Bonus);
    }

    [Fact]
    public async Task An_offer_from_the_settings_is_added_once()
    {
        var offer = Welcome() with { SourceKey = "settings:welcome" };

        Assert.NotNull(await Data.Offers.CreateAsync(offer));
        // The same SourceKey returns null and leaves the stored offer as it was, so a changed
        // title does not overwrite it.
        Assert.Null(await Data.Offers.CreateAsync(offer with { Title = "Changed" }));
        Assert.Equal("Welcome", Assert.Single(await Data.Offers.AllAsync()).Title);
    }
}

public sealed class DepositOffersOnSqlite : DepositOfferTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class DepositOffersOnPostgres(PostgresCluster cluster) : DepositOfferTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
