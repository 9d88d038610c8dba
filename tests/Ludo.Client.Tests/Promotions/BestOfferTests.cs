/*
 * Pins down the arithmetic of BestOffer without servers or screens: which offer the lobby
 * announces, what a deposit gains, and which amounts are promoted to the front of the tiles.
 * Cashback and bonus are percentages of the deposit, capped at the offer's maxValue.
 */
using Ludo.Client.Promotions;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Promotions;

public sealed class BestOfferTests
{
    private const long InAMonth = 1_900_000_000_000;

    /// <summary>
    /// Bonus and expiry default to zero; Promote passes over an offer without an expiry.
    /// </summary>
    private static Offers Offer(decimal min, decimal max, decimal cashback, decimal bonus = 0, long expire = 0) =>
        new() { minValue = min, maxValue = max, cashback = cashback, bonusCash = bonus, bonusExpire = expire };

    [Fact]
    public void The_lobby_announces_the_first_offer_of_the_largest_cashback_among_those_with_a_cap()
    {
        Offers first = Offer(10, 500, 20);
        // The 50% offer has a maximum of zero and so is left out; two offers tie at 20%, and the
        // earlier one wins.
        OffersRes offers = new() { offers = [Offer(10, 0, 50), Offer(10, 100, 5), first, Offer(10, 900, 20)] };

        Assert.Same(first, BestOffer.ToAnnounce(offers));
        Assert.Null(BestOffer.ToAnnounce(new OffersRes { offers = [Offer(10, 100, 0)] }));
        Assert.Null(BestOffer.ToAnnounce(null));
    }

    public static TheoryData<string, decimal, decimal, decimal, long?> Gains => new()
    {
        // case, amount, cashback, bonus, expiry
        { "nothing for nothing", 0, 0, 0, null },
        { "below every minimum", 50, 0, 0, null },
        { "under the cap", 200, 20, 10, null },
        { "at the cap, with the offer's expiry", 500, 50, 25, InAMonth },
        { "beyond the cap: capped, no expiry", 1000, 50, 25, null },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_deposit_gets_the_largest_capped_cashback_with_its_offers_bonus(string name, decimal amount, decimal cashback, decimal bonus, long? expiry)
    {
        // At 1000 the first offer yields 10% of 500 = 50 and the second 5% of 400 = 20, so the
        // first wins with a bonus of 25. The expiry is returned only when the amount equals the
        // cap exactly.
        Offers[] offers = [Offer(100, 500, 10, 5, InAMonth), Offer(100, 400, 5)];

        Assert.True(BestOffer.For(offers, amount) == new OfferGain(cashback, bonus, expiry), name);
    }

    [Fact]
    public void On_equal_capped_cashback_the_later_offers_bonus_counts()
    {
        // Both offers give 10 on 100, so the tie goes to the later one with its 3% bonus, the
        // reverse of the tie rule in ToAnnounce.
        OfferGain gain = BestOffer.For([Offer(10, 100, 10, 1), Offer(10, 100, 10, 3)], 100);

        Assert.Equal((10m, 3m), (gain.Cashback, gain.Bonus));
    }

    [Fact]
    public void Expiring_offers_put_their_cap_rounded_up_to_tens_in_front_without_duplicates()
    {
        List<decimal> display = [100, 250, 500];
        // 95 rounds up to 100, which is listed already; 101 becomes 110 and goes in front; 700 has
        // no expiry and is ignored.
        Offers[] offers = [Offer(10, 95, 10, expire: InAMonth), Offer(10, 101, 10, expire: InAMonth), Offer(10, 700, 10)];

        // The second call shows that promoting again adds no second 110.
        BestOffer.Promote(display, offers);
        BestOffer.Promote(display, offers);

        Assert.Equal([110m, 100m, 250m, 500m], display);
    }
}
