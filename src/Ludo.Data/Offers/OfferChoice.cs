namespace Ludo.Data.Offers;

/// <summary>
/// Which offer a deposit gets, chosen the way the add-cash screen previews it: among the offers the amount
/// reaches, the one with the largest cashback (capped at its largest counted deposit; the later one on a tie,
/// or the last one when none gives cashback), with that offer's bonus. Amounts are rounded half away from zero to the paisa.
/// </summary>
public static class OfferChoice
{
    public static OfferGrant? Best(IEnumerable<DepositOffer> offers, long amount)
    {
        ArgumentNullException.ThrowIfNull(offers);
        OfferGrant? best = null;
        foreach (var offer in offers)
        {
            if (amount <= 0 || offer.MinValue > amount)
            {
                continue;
            }

            var counted = Math.Min(amount, offer.MaxValue);
            var grant = new OfferGrant(offer.Id, Percent(counted, offer.CashbackPercent), Percent(counted, offer.BonusPercent));
            if (best is null || grant.Cashback >= best.Cashback)
            {
                best = grant;
            }
        }

        return best is { Total: > 0 } ? best : null;
    }

    private static long Percent(long paise, decimal percent) =>
        decimal.ToInt64(Math.Round(paise * percent / 100m, 0, MidpointRounding.AwayFromZero));
}
