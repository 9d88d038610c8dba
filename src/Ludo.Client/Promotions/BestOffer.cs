using Ludo.Protocol.Web;

namespace Ludo.Client.Promotions;

/// <summary>What the player's offers give on a deposit: the cashback and bonus in rupees and the expiry to count down to.</summary>
public readonly record struct OfferGain(decimal Cashback, decimal Bonus, long? Expiry);

/// <summary>The choices the promotions make from the player's offers; pure, so the screens and the tests share them.</summary>
public static class BestOffer
{
    /// <summary>
    /// The lobby's announcement: among the offers with a largest counted deposit above 0, the one with the largest
    /// cashback (the earlier on a tie); null when there is none or its cashback is 0.
    /// </summary>
    public static Offers? ToAnnounce(OffersRes? offers)
    {
        Offers? best = null;
        foreach (Offers offer in offers?.offers ?? [])
        {
            if (offer.maxValue > 0 && (best is null || offer.cashback > best.cashback))
            {
                best = offer;
            }
        }

        return best is { cashback: > 0 } ? best : null;
    }

    /// <summary>
    /// What a deposit of <paramref name="amount"/> gets: the largest capped cashback among the offers it reaches, the
    /// bonus of the offer that gives it (the later one on a tie), and the expiry of an offer whose cap the amount meets.
    /// </summary>
    public static OfferGain For(IEnumerable<Offers>? offers, decimal amount)
    {
        decimal best = 0;
        decimal bonus = 0;
        long? expiry = null;
        if (amount <= 0)
        {
            return new OfferGain(0, 0, null);
        }

        foreach (Offers offer in offers ?? [])
        {
            if (offer.minValue > amount)
            {
                continue;
            }

            decimal given = amount * offer.cashback / 100m;
            decimal cap = offer.maxValue * offer.cashback / 100m;
            decimal cashback = Math.Min(given, cap);
            if (cashback > best)
            {
                best = cashback;
            }

            if (cashback == best || best == 0)
            {
                bonus = Math.Min(amount * offer.bonusCash / 100m, offer.maxValue * offer.bonusCash / 100m);
            }

            if (given == cap && offer.bonusExpire >= Offers.NoExpiryBelow)
            {
                expiry = offer.bonusExpire;
            }
        }

        return new OfferGain(Math.Round(best, 2, MidpointRounding.AwayFromZero), Math.Round(bonus, 2, MidpointRounding.AwayFromZero), expiry);
    }

    /// <summary>
    /// Moves each expiring offer's counted deposit, rounded up to a whole ten, to the front of the tile amounts (in
    /// offer order, so the last such offer's amount ends first); the list is changed in place and never grows a duplicate.
    /// </summary>
    public static void Promote(List<decimal> display, IEnumerable<Offers>? offers)
    {
        ArgumentNullException.ThrowIfNull(display);
        foreach (Offers offer in offers ?? [])
        {
            if (offer.bonusExpire < Offers.NoExpiryBelow)
            {
                continue;
            }

            decimal v = Math.Ceiling(offer.maxValue);
            if (v % 10 > 0)
            {
                v += 10 - (v % 10);
            }

            if (display.Remove(v) || v > 0)
            {
                display.Insert(0, v);
            }
        }
    }
}
