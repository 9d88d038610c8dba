/*
 * Takes, lists and cancels withdrawal requests and gives the figures for the app's preview.
 * Request checks the amount, the payout method, the PAN card and the destination in that order,
 * and only then asks the data layer to place the withdrawal, so a refusal on any of these leaves
 * nothing to undo. Amounts are compared and passed on in paise; rupees appear only in the
 * settings, the constant and the replies. Refusals the player can act on come back as failed
 * replies, while unexpected exceptions pass through.
 */
using System.Globalization;

using Ludo.Data;
using Ludo.Data.Kyc;
using Ludo.Data.Ledger;
using Ludo.Data.Withdrawals;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;
using Ludo.WebService.Settings;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Withdrawals;

/// <summary>
/// Money out: "ac/net-profit-me" (the running net winnings and the tax rate, for the app's preview),
/// "make-withdraw-req", "withdraw-req-list" and "cancel-withdraw-req". The service computes the amount,
/// tax and charge itself; only winnings can be withdrawn, to an approved UPI address or bank account,
/// and only once the PAN card is approved.
/// </summary>
public static class WithdrawalEndpoints
{
    /// <summary>The code with which a refusal tells the app to open the PAN card verification.</summary>
    public const int PanNotApprovedCode = 100;

    /// <summary>Largest single withdrawal, in rupees.</summary>
    public const decimal MaxWithdrawal = 10_000m;

    public static IEndpointRouteBuilder MapWithdrawals(this IEndpointRouteBuilder app)
    {
        // The four posts share the signed API and the token filter. The tax statement is mapped on
        // the app itself, outside this group, because it is a page with a sign-in check of its
        // own.
        var signedIn = app.MapSignedApi().AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("ac/net-profit-me", NetProfit);
        signedIn.MapPost("make-withdraw-req", Request).RequireAddressLimit();
        signedIn.MapPost("withdraw-req-list", List);
        signedIn.MapPost("cancel-withdraw-req", Cancel);
        app.MapTdsStatement();
        return app;
    }

    private static async Task<IResult> NetProfit(HttpContext context, LudoData data)
    {
        var figures = await data.Withdrawals.FiguresAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", new NetProfit { profit = Money.ToRupees(figures.NetProfit), tdsRate = TdsRule.RatePercent });
    }

    /// <summary>
    /// The order of checks decides which problem the player hears of first, and the ones that need
    /// no database come before the two KYC lookups.
    /// </summary>
    private static async Task<IResult> Request(HttpContext context, LudoData data, IOptionsSnapshot<SettingsOptions> settings)
    {
        var player = context.PlayerId();
        var minimum = settings.Value.MinWithdraw;
        var amount = Money.TryParseRupees(context.Request.Field("amount"));
        // The pattern refuses null (text that does not parse), zero and negative amounts alike, so
        // amount has a value from here on.
        if (amount is not > 0)
        {
            return Reply.Fail("Please enter amount!");
        }

        // Both limits are inclusive: exactly the minimum and exactly 10,000 rupees pass. The
        // minimum comes from the settings as this request sees them.
        if (amount < Money.ToPaise(minimum))
        {
            return Reply.Fail("Please enter minimum ₹" + minimum.ToString("0.##", CultureInfo.InvariantCulture) + "!");
        }

        if (amount > Money.ToPaise(MaxWithdrawal))
        {
            // The limit is spelled out in this text, so it has to change together with
            // MaxWithdrawal.
            return Reply.Fail("Maximum withdrawal cash should be ₹10000");
        }

        // Upper-casing first lets "bank", the form WithdrawalReplies.Payin sends out, match as
        // well. A name other than these two gives null and is refused below.
        PayoutMethod? method = context.Request.Field("payin").ToUpperInvariant() switch
        {
            "UPI" => PayoutMethod.Upi,
            "BANK" => PayoutMethod.Bank,
            _ => null,
        };
        if (method is null)
        {
            return Reply.Fail("Please Select Transfer Method");
        }

        var pan = await data.Kyc.FindAsync(player, KycKind.Pan, context.RequestAborted).ConfigureAwait(false);
        // A player without a PAN record gives a null status, which also differs from Approved, so
        // missing and unapproved cards are refused alike. The code goes with this refusal only.
        if (pan?.Status != KycStatus.Approved)
        {
            return Reply.Fail("Please verify your PAN card before you withdraw.", PanNotApprovedCode);
        }

        // Only the record for the chosen method is looked up, so an approved bank account does not
        // help a request to pay to UPI.
        var destination = await data.Kyc.FindAsync(player, method == PayoutMethod.Upi ? KycKind.Upi : KycKind.Bank, context.RequestAborted)
            .ConfigureAwait(false);
        if (destination?.Status != KycStatus.Approved)
        {
            return Reply.Fail(method == PayoutMethod.Upi
                ? "Please add and verify your UPI address before you withdraw to it."
                : "Please add and verify your bank account before you withdraw to it.");
        }

        // Declared outside the try so that the success reply can use it, while the catch covers
        // just the placing of the request.
        Withdrawal withdrawal;
        try
        {
            // A bank account is paid to its holder; a UPI address carries no name, so the PAN card's is used.
            withdrawal = await data.Withdrawals.RequestAsync(
                new WithdrawalRequest(player, amount.Value, method.Value, destination.Number, destination.Ifsc,
                    destination.Kind == KycKind.Bank ? destination.Name : pan.Name),
                context.RequestAborted).ConfigureAwait(false);
        }
        catch (InsufficientFundsException)
        {
            // The balance is read after the refusal, so the message quotes the winnings as they
            // stand now, without deposits or bonus.
            var cash = (await data.Ledger.WalletAsync(player, context.RequestAborted).ConfigureAwait(false)).Cash;
            return Reply.Fail("You can withdraw up to " + Money.Format(cash) + " of your winnings.");
        }

        // The tax, charge and net amount are taken from the stored withdrawal, not worked out
        // again here, so the message and the attached record agree.
        return Reply.Ok(
            $"Your request to withdraw {Money.Format(withdrawal.Amount)} is placed. TDS {Money.Format(withdrawal.Tds)}, "
            + $"charge {Money.Format(withdrawal.Charge)}: you will receive {Money.Format(withdrawal.NetAmount)}.",
            WithdrawalReplies.From(withdrawal));
    }

    private static async Task<IResult> List(HttpContext context, LudoData data)
    {
        var withdrawals = await data.Withdrawals.ForPlayerAsync(context.PlayerId(), cancellationToken: context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", withdrawals.Select(WithdrawalReplies.From).ToList());
    }

    private static async Task<IResult> Cancel(HttpContext context, LudoData data)
    {
        // Digits only: a sign, a space, an empty field or a number too big for a long fails to
        // parse and gets the same reply as an unknown id.
        if (!long.TryParse(context.Request.Field("id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            return Reply.Fail("We could not find this request.");
        }

        try
        {
            // The player's id goes along with the request's id, and a null result is answered as
            // not found.
            var cancelled = await data.Withdrawals.CancelAsync(context.PlayerId(), id, context.RequestAborted).ConfigureAwait(false);
            return cancelled is null
                ? Reply.Fail("We could not find this request.")
                : Reply.Ok("Your request is cancelled and " + Money.Format(cancelled.Amount) + " is back in your wallet.");
        }
        catch (InvalidWithdrawalTransitionException e)
        {
            // The exception's message is shown to the player as it is, so its wording is part of
            // the app's text.
            return Reply.Fail(e.Message);
        }
    }
}
