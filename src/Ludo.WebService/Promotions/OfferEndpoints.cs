using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Offers;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Promotions;

/// <summary>"app/myoffers" (v2, and the v1 form the older app calls): the offers the signed-in player can still use.</summary>
public static class OfferEndpoints
{
    public static IEndpointRouteBuilder MapOffers(this IEndpointRouteBuilder app)
    {
        foreach (var version in new[] { SignedApi.V1, SignedApi.V2 })
        {
            app.MapSignedApi(version).MapPost("app/myoffers", MyOffers).AddEndpointFilter<TokenFilter>();
        }

        return app;
    }

    /// <summary>An offer as the app reads it: rupees, percentages, and its end as the expiry (none when it has no end).</summary>
    public static Offers ToOffers(DepositOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return new Offers
        {
            id = (int)offer.Id,
            minValue = Money.ToRupees(offer.MinValue),
            maxValue = Money.ToRupees(offer.MaxValue),
            displayValue = Money.ToRupees(offer.DisplayValue),
            cashback = offer.CashbackPercent,
            bonusCash = offer.BonusPercent,
            bonusExpire = offer.EndsAt,
            count = offer.UsesPerPlayer,
            countType = offer.UsesPerPlayer == 0 ? "UNLIMITED" : "PER_USER",
            rules = offer.Rules,
        };
    }

    private static async Task<IResult> MyOffers(HttpContext context, LudoData data, IOptionsSnapshot<PromotionOptions> options)
    {
        var offers = await data.Offers.AvailableToAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", new OffersRes { display = [.. options.Value.DisplayAmounts], offers = [.. offers.Select(ToOffers)] });
    }
}
