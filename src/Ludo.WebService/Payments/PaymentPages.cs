using System.Globalization;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.WebService.Pages;
using Ludo.WebService.Payments.Local;
using Ludo.WebService.Payments.Provider;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Payments;

/// <summary>
/// The deposit pages a browser opens: "payment/cashfree/{amount}" (the app's quick deposit, for the
/// signed-in cookie player) makes an order and goes to the gateway's page; "payment/cashfree/{orderId}"
/// is the local gateway's page, open to the order's player by cookie or to whoever holds the secret in
/// its link, whose Pay or Fail is recorded once; "payment/return/{orderId}" is where a provider sends the
/// payer back. Each ends on a page that shows the outcome and leads to an "add-cash-success" or "add-cash-failed"
/// address once the gateway has spoken.
/// </summary>
internal static class PaymentPages
{
    public static IEndpointRouteBuilder MapPaymentPages(this IEndpointRouteBuilder app)
    {
        app.MapGet(LocalPaymentGateway.PagePath + "{key}", Show).AddEndpointFilter(new MoneyRefusalFilter(DepositRefused));
        // The form carries the page secret; the cookie is SameSite=Lax, so another site cannot post it.
        app.MapPost(LocalPaymentGateway.PagePath + "{orderId}", Submit).DisableAntiforgery();
        app.MapGet(ProviderGateway.ReturnPath + "{orderId}", Return);
        return app;
    }

    private static async Task<IResult> Show(
        string key, string? s, HttpContext context, LudoData data, IPaymentGateway gateway, IOptionsSnapshot<PaymentOptions> options,
        TimeProvider clock)
    {
        if (key.Length > 0 && char.IsAsciiDigit(key[0]))
        {
            return await QuickDepositAsync(key, context, data, options.Value, clock).ConfigureAwait(false);
        }

        var order = await OpenToAsync(context, data, gateway, key, s).ConfigureAwait(false);
        if (order is null)
        {
            return NotFound();
        }

        var state = await data.LocalGateway.StateAsync(order.OrderId, context.RequestAborted).ConfigureAwait(false);
        var expired = clock.GetUtcNow().ToUnixTimeMilliseconds() >= order.ExpiresAt;
        var action = (state, order.State) switch
        {
            (_, PaymentState.Paid) or (LocalPaymentState.Paid, _) => "<p class=\"box plus\">This payment is complete.</p>",
            (LocalPaymentState.Failed, _) => "<p class=\"box minus\">This payment failed. No money was taken.</p>",
            _ when expired => "<p class=\"box minus\">This order has expired. Please start a new deposit from the app.</p>",
            _ => $"""
                <form method="post" action="{E(order.OrderId)}">
                <input type="hidden" name="{LocalPaymentGateway.SecretParameter}" value="{E(s)}">
                <button type="submit" name="result" value="pay" class="primary">Pay {E(Money.Format(order.Amount))}</button>
                <button type="submit" name="result" value="fail">Fail</button>
                </form>
                """,
        };
        return Render("Add cash", $"""
            <h1>Add cash</h1>
            {SplitTable(order, options.Value.GstPercent)}
            {action}
            <p class="note">Order {E(order.ShortId)}. This is the local payment page: no real money is taken.</p>
            """);
    }

    /// <summary>The deposit split as the payment page and the invoice show it.</summary>
    public static string SplitTable(PaymentOrder order, decimal gstPercent)
    {
        ArgumentNullException.ThrowIfNull(order);
        var split = order.Split;
        var rate = gstPercent.ToString("0.##", CultureInfo.InvariantCulture);
        var cashback = split.Cashback > 0
            ? $"<tr><td>GST given back as bonus</td><td class=\"amount plus\">+{E(Money.Format(split.Cashback))}</td></tr>"
            : "";
        return $"""
            <table class="box split">
            <tr><td>Amount to pay</td><td class="amount"><strong>{E(Money.Format(split.Paid))}</strong></td></tr>
            <tr><td>Deposit</td><td class="amount">{E(Money.Format(split.Deposit))}</td></tr>
            <tr><td>GST {E(rate)}% included</td><td class="amount">{E(Money.Format(split.Gst))}</td></tr>
            {cashback}
            <tr class="total"><td>You can play with</td><td class="amount">{E(Money.Format(split.Playable))}</td></tr>
            </table>
            """;
    }

    private static async Task<IResult> QuickDepositAsync(string amount, HttpContext context, LudoData data, PaymentOptions rules, TimeProvider clock)
    {
        var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
        if (player is null)
        {
            return SignInNeeded();
        }

        var (paise, refusal) = await DepositRules.CheckAsync(amount, player.Value, rules, data, clock, context.RequestAborted).ConfigureAwait(false);
        if (paise is null)
        {
            return DepositRefused(refusal);
        }

        var opened = await PaymentEndpoints.OpenOrderAsync(context, player.Value, paise.Value, context.RequestAborted).ConfigureAwait(false);
        return opened is var (_, checkout)
            ? Results.Redirect(checkout.Link)
            : Render("Add cash", $"<h1>Add cash</h1><p class=\"box minus\">{E(PaymentEndpoints.GatewayDownMessage)}</p>", StatusCodes.Status503ServiceUnavailable);
    }

    private static async Task<IResult> Submit(
        string orderId, string? s, HttpContext context, LudoData data, IPaymentGateway gateway, DepositSettlement settlement, TimeProvider clock)
    {
        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false) : null;
        var result = form?["result"].ToString();
        if (result is not ("pay" or "fail"))
        {
            return Render("Payment", "<h1>Please press Pay or Fail</h1>", StatusCodes.Status400BadRequest);
        }

        var secret = form?[LocalPaymentGateway.SecretParameter].ToString() is { Length: > 0 } posted ? posted : s;
        var order = await OpenToAsync(context, data, gateway, orderId, secret).ConfigureAwait(false);
        if (order is null)
        {
            return NotFound();
        }

        // The first choice made on the page stands; later presses change nothing. Past its time the order only learns
        // what the gateway had recorded.
        order = clock.GetUtcNow().ToUnixTimeMilliseconds() < order.ExpiresAt && gateway is IDatabaseGateway book
            ? await settlement.ApplyChoiceAsync(book, order, result == "pay", context.RequestAborted).ConfigureAwait(false)
            : await settlement.CheckAsync(order, force: true, context.RequestAborted).ConfigureAwait(false);
        return ReturnToGame(order);
    }

    private static async Task<IResult> Return(string orderId, LudoData data, DepositSettlement settlement, HttpContext context)
    {
        var order = orderId.Length > 64 ? null : await data.Payments.FindAsync(orderId, context.RequestAborted).ConfigureAwait(false);
        if (order is null)
        {
            return NotFound();
        }

        order = await settlement.CheckAsync(order, force: false, context.RequestAborted).ConfigureAwait(false);
        return order.State is PaymentState.Paid or PaymentState.Failed
            ? ReturnToGame(order)
            : Render("Add cash", $"""
                <h1>Confirming your payment</h1>
                <p class="box">{E(PaymentEndpoints.StateMessage(order))}</p>
                <p><a class="button" href="{E(order.OrderId)}">Check again</a></p>
                """);
    }

    /// <summary>The address that tells the app how the payment ended.</summary>
    private static string OutcomeAddress(PaymentOrder order)
    {
        var scheme = order.State == PaymentState.Paid ? PaymentEndpoints.SuccessScheme : PaymentEndpoints.FailedScheme;
        var amount = Money.ToRupees(order.Amount).ToString("0.00", CultureInfo.InvariantCulture);
        return $"{scheme}://payment?orderId={Uri.EscapeDataString(order.OrderId)}&amount={amount}";
    }

    /// <summary>
    /// The end of a payment, on the local gateway's page or back from a provider's: the app's web view follows the
    /// refresh to the outcome address; a system browser, which cannot, shows the outcome and sends the player back
    /// to the game, which learns it by asking for the order's status.
    /// </summary>
    private static IResult ReturnToGame(PaymentOrder order) => Render("Add cash", $"""
        <meta http-equiv="refresh" content="0; url={E(OutcomeAddress(order))}">
        <h1>{(order.State == PaymentState.Paid ? "Payment complete" : "Payment failed")}</h1>
        <p class="box {(order.State == PaymentState.Paid ? "plus" : "minus")}">{E(PaymentEndpoints.StateMessage(order))}</p>
        <p>You can close this window and go back to the game.</p>
        <p><a class="button primary" href="{E(OutcomeAddress(order))}">Back to the game</a></p>
        """);

    /// <summary>
    /// The local gateway's order, when this request may see it: the order's player by cookie, or the
    /// holder of the secret from the order's link. Anything else is answered as not found.
    /// </summary>
    private static async Task<PaymentOrder?> OpenToAsync(HttpContext context, LudoData data, IPaymentGateway gateway, string orderId, string? secret)
    {
        if (gateway is not LocalPaymentGateway || orderId.Length > 64)
        {
            return null;
        }

        var order = await data.Payments.FindAsync(orderId, context.RequestAborted).ConfigureAwait(false);
        if (order is null || order.Gateway != gateway.Name)
        {
            return null;
        }

        if (await data.LocalGateway.SecretMatchesAsync(orderId, secret, context.RequestAborted).ConfigureAwait(false))
        {
            return order;
        }

        return await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false) == order.PlayerId ? order : null;
    }

    private static IResult DepositRefused(string refusal) =>
        Render("Add cash", $"<h1>Add cash</h1><p class=\"box minus\">{E(refusal)}</p>", StatusCodes.Status400BadRequest);

    private static IResult NotFound() => Render("Payment", "<h1>Payment not found</h1>", StatusCodes.Status404NotFound);
}
