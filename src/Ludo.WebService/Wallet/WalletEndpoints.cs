/*
 * Answers the wallet call by reading the player's balances from the ledger in paise and converting
 * each to rupees for the app. Nothing is written here.
 */
using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Wallet;

/// <summary>"user/wallet": the signed-in player's balances in rupees, read from the ledger.</summary>
public static class WalletEndpoints
{
    public static IEndpointRouteBuilder MapWallet(this IEndpointRouteBuilder app)
    {
        // The token filter runs before Get, which takes the player from the context and not from a
        // field of the request.
        app.MapSignedApi().MapPost("user/wallet", Get).AddEndpointFilter<TokenFilter>();
        return app;
    }

    public static Protocol.Web.Wallet ToWallet(WalletBalances balances)
    {
        ArgumentNullException.ThrowIfNull(balances);
        return new()
        {
            totalAmount = Rupees(balances.Total),
            cashAmount = Rupees(balances.Cash),
            depositeAmount = Rupees(balances.Deposit),
            referralAmount = Rupees(balances.Referral),
            bonusAmount = Rupees(balances.Bonus),
        };
    }

    private static async Task<IResult> Get(HttpContext context, LudoData data)
    {
        var balances = await data.Ledger.WalletAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", ToWallet(balances));
    }

    /// <summary>
    /// The ledger counts whole paise, a hundredth of a rupee: 12345 paise become 123.45. Decimal
    /// keeps that fraction exact.
    /// </summary>
    private static decimal Rupees(long paise) => Money.ToRupees(paise);
}
