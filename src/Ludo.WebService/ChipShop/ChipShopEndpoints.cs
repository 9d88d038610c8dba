/*
 * Lists chip packs and bonuses, sells packs through the local store and turns store receipts into
 * chips. A local sale only returns a receipt; chips move when the app posts that receipt to the
 * purchase call, which verifies it, matches it to a pack and to the player, and then posts to the
 * ledger. Both steps look the pack up among those on sale at that moment, and the amount credited
 * comes from the configured pack, not from the request.
 */
using System.Globalization;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Protocol.Web;
using Ludo.WebService.ChipShop.Local;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.ChipShop;

/// <summary>
/// The chip shop: the catalogue ("api/v2/shop/chips?platform=..."), the purchase report ("shop/chips/purchase", whose
/// store receipt is checked by the <see cref="IStoreVerifier"/> and credits its chips once, to the account that bought
/// them) and the local stand-in store's own sale ("localstore/purchase").
/// </summary>
public static class ChipShopEndpoints
{
    public const string Unverified = "This purchase could not be verified with the store.";
    public const string AlreadyCredited = "The chips of this purchase were already added.";
    public const string WrongPack = "This purchase is not for this chip pack.";
    public const string OtherAccount = "This purchase was made by another account.";

    public const string StoreClosedMessage = "Chips cannot be bought on this server.";

    public static IEndpointRouteBuilder MapChipShop(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The catalogue sits under the V2 signed API, while both purchase calls use the default
        // one.
        app.MapSignedApi(SignedApi.V2).MapGet("shop/chips", Catalogue);
        var api = app.MapSignedApi();
        api.MapPost("shop/chips/purchase", PurchaseAsync);
        // Only this route needs the filter: SellLocally reads the player from the context, whereas
        // PurchaseAsync validates the "accessToken" field itself.
        api.MapPost("localstore/purchase", SellLocally).AddEndpointFilter<TokenFilter>();

        return app;
    }

    private static IResult Catalogue(HttpRequest request, IOptionsSnapshot<ChipShopOptions> options)
    {
        var platform = request.Query["platform"].ToString();
        // A pack without a platform is listed for every request; the others match regardless of
        // case. Without a "platform" query the text is empty, so only packs without a platform
        // appear. The reply repeats the requested platform rather than the pack's.
        var packs = options.Value.PacksOnSale
            .Where(pack => pack.Platform.Length == 0 || string.Equals(pack.Platform, platform, StringComparison.OrdinalIgnoreCase))
            .Select(pack => new ChipShops
            {
                id = pack.Id, platform = platform, status = true, chips = pack.Chips, price = pack.Price, platformProductId = pack.ProductId,
            });
        // The bonus's chips travel in the record's cash field.
        var bonuses = options.Value.BonusesOffered.Select(bonus => new Bonuss { id = bonus.Id, cash = bonus.Chips, name = bonus.Name });
        return Reply.Ok("", new Datas { chipShops = [.. packs], bonus = [.. bonuses] });
    }

    /// <summary>Credits a verified purchase's chips once; a receipt that is unsigned, altered, another's or seen before credits nothing.</summary>
    private static async Task<IResult> PurchaseAsync(
        HttpContext context, LudoData data, IStoreVerifier store, IOptionsSnapshot<ChipShopOptions> options)
    {
        var request = context.Request;
        var player = await data.Tokens.ValidateAsync(request.Field("accessToken"), context.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            return Reply.TokenRefused();
        }

        // Closing the local store stops crediting as well as selling, so a receipt issued earlier
        // is refused too.
        if (options.Value.LocalStoreClosed)
        {
            return Reply.Fail(StoreClosedMessage);
        }

        if (store.Verify(request.Field("receipt")) is not { } purchase)
        {
            return Reply.Fail(Unverified);
        }

        // Ids are compared as text, so "1" finds pack 1, while "01" or a word finds none and ends
        // as a wrong pack instead of a parsing error.
        var pack = options.Value.PacksOnSale.FirstOrDefault(p => p.Id.ToString(CultureInfo.InvariantCulture) == request.Field("id"));
        // The receipt's product must be the one the named pack sells. With the default packs, a
        // receipt for "chips_500" sent with id 6 is refused; otherwise a 500-chip purchase would
        // bring 50,000.
        if (pack is null || pack.ProductId != purchase.ProductId)
        {
            return Reply.Fail(WrongPack);
        }

        // The receipt names the account that bought, so a player cannot redeem a receipt issued to
        // someone else.
        if (purchase.AccountId != player.Value)
        {
            return Reply.Fail(OtherAccount);
        }

        // The posting key is built from the store's purchase id, so a repeated receipt produces
        // the same key and PostAsync reports false. No look-up comes before it; the ledger alone
        // decides. The two entries cancel out: a 500-chip pack takes 500 from the store account
        // and adds 500 to the player's.
        var credited = await data.Ledger.PostAsync(new LedgerPosting(
            "chips:" + purchase.PurchaseId, "chip-purchase", $"{pack.Chips} chips bought, store purchase {purchase.PurchaseId}",
            [new(LedgerAccount.ChipStore, -pack.Chips), new(LedgerAccount.Chips(player.Value), pack.Chips)]), context.RequestAborted).ConfigureAwait(false);
        if (!credited)
        {
            return Reply.Fail(AlreadyCredited);
        }

        // Read after the posting, so the balance sent back includes the new chips.
        var chips = await data.Ledger.BalanceAsync(LedgerAccount.Chips(player.Value), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok(string.Create(CultureInfo.InvariantCulture, $"{pack.Chips} chips added."), chips);
    }

    /// <summary>The stand-in store's sale: a signed receipt for the signed-in player's purchase of a pack on sale.</summary>
    private static IResult SellLocally(HttpContext context, LocalStore store, IOptionsSnapshot<ChipShopOptions> options)
    {
        if (options.Value.LocalStoreClosed)
        {
            return Reply.Fail(StoreClosedMessage);
        }

        var product = context.Request.Field("productId");
        // The player's id goes into the sale so that the purchase call can later compare it with
        // the account presenting the receipt. A product outside the packs on sale gets no receipt.
        return options.Value.PacksOnSale.Any(pack => pack.ProductId == product)
            ? Reply.Ok("", store.Purchase(context.PlayerId(), product))
            : Reply.Fail("This product is not sold.");
    }
}
