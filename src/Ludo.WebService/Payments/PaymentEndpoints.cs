using System.Globalization;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.WebService.Accounts;
using Ludo.WebService.Hosting;
using Ludo.WebService.Pages;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Payments;

/// <summary>
/// Deposits: "paymentapi/getpaymentlink/{amount}" makes an order and its payment link,
/// "paymentapi/setpaymentdetail" reports a payment's outcome, and the gateway page under
/// "payment/cashfree/" pays or fails an order. However often and in whatever order these arrive, an
/// order is credited once; a failed or unknown order credits nothing.
/// </summary>
public static class PaymentEndpoints
{
    public const string SuccessScheme = "add-cash-success";
    public const string FailedScheme = "add-cash-failed";

    public static IEndpointRouteBuilder MapPayments(this IEndpointRouteBuilder app)
    {
        var signedIn = app.MapSignedApi().MapGroup("paymentapi").AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("getpaymentlink/{amount}", CreateLink);
        signedIn.MapPost("setpaymentdetail", ReportPayment);

        // The gateway page lies outside the signed API: a browser opens it.
        app.MapGet(LocalPaymentGateway.PagePath + "{key}", ShowPage);
        app.MapPost(LocalPaymentGateway.PagePath + "{orderId}", SubmitPage).DisableAntiforgery();
        return app;
    }

    private static async Task<IResult> CreateLink(
        string amount, HttpContext context, LudoData data, IPaymentGateway gateway, IOptionsSnapshot<WebServiceOptions> options)
    {
        var paise = Money.TryParseRupees(amount.Trim());
        if (paise is null || !WithinLimits(paise.Value, options.Value))
        {
            return Reply.Fail(LimitsMessage(options.Value));
        }

        var order = await data.Payments.CreateAsync(context.PlayerId(), paise.Value, context.RequestAborted).ConfigureAwait(false);
        var (link, type) = gateway.LinkFor(order, ProfileEndpoints.BaseAddress(context.Request));
        return Reply.Ok("", new PaymentLinkReply(link, type));
    }

    private static async Task<IResult> ReportPayment(HttpContext context, LudoData data, IPaymentGateway gateway)
    {
        var orderId = context.Request.Field("orderId");
        var order = orderId.Length == 0 ? null : await data.Payments.FindAsync(orderId, context.RequestAborted).ConfigureAwait(false);
        // Another player's order is answered exactly like an unknown one.
        if (order is null || order.PlayerId != context.PlayerId())
        {
            return Reply.Fail("We could not find this payment.");
        }

        var txnId = context.Request.Field("txnId");
        var verdict = await gateway.ConfirmAsync(order, context.Request.Field("status"), txnId, context.RequestAborted).ConfigureAwait(false);
        if (verdict == GatewayVerdict.Pending)
        {
            return Reply.Ok("Your payment is being processed.");
        }

        var (settled, message) = await SettleAsync(data, order.OrderId, verdict == GatewayVerdict.Paid, txnId, context.RequestAborted)
            .ConfigureAwait(false);
        return settled?.State == PaymentState.Paid ? Reply.Ok(message) : Reply.Fail(message);
    }

    private static bool WithinLimits(long paise, WebServiceOptions limits) =>
        paise >= Money.ToPaise(limits.MinDeposit) && paise <= Money.ToPaise(limits.MaxDeposit);

    private static string LimitsMessage(WebServiceOptions limits) => string.Create(
        CultureInfo.InvariantCulture, $"Please enter an amount from ₹{limits.MinDeposit:0.##} to ₹{limits.MaxDeposit:0.##}.");

    private static async Task<IResult> ShowPage(
        string key, HttpContext context, LudoData data, IPaymentGateway gateway, IOptionsSnapshot<WebServiceOptions> options)
    {
        if (Money.TryParseRupees(key) is { } paise)
        {
            // The app's quick deposit opens this address with an amount: make the order, then show its page.
            var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
            if (player is null)
            {
                return SignInNeeded();
            }

            if (!WithinLimits(paise, options.Value))
            {
                return Render("Add cash", $"<h1>Add cash</h1><p class=\"box\">{E(LimitsMessage(options.Value))}</p>", StatusCodes.Status400BadRequest);
            }

            var created = await data.Payments.CreateAsync(player.Value, paise, context.RequestAborted).ConfigureAwait(false);
            return Results.Redirect(gateway.LinkFor(created, ProfileEndpoints.BaseAddress(context.Request)).Link);
        }

        var order = await data.Payments.FindAsync(key, context.RequestAborted).ConfigureAwait(false);
        if (order is null)
        {
            return Render("Payment", "<h1>Payment not found</h1>", StatusCodes.Status404NotFound);
        }

        var state = order.State switch
        {
            PaymentState.Paid => "<p class=\"box plus\">This payment is complete.</p>",
            PaymentState.Failed => "<p class=\"box minus\">This payment failed.</p>",
            _ => $"""
                <form method="post" action="{E(order.OrderId)}">
                <button type="submit" name="result" value="pay">Pay</button>
                <button type="submit" name="result" value="fail">Fail</button>
                </form>
                """,
        };
        return Render("Add cash", $"""
            <h1>Add cash</h1>
            <div class="box">
            <p>Order: {E(ShortId(order.OrderId))}</p>
            <p>Amount: <strong>{E(Money.Format(order.Amount))}</strong></p>
            </div>
            {state}
            """);
    }

    private static async Task<IResult> SubmitPage(string orderId, HttpContext context, LudoData data)
    {
        var result = context.Request.HasFormContentType ? context.Request.Form["result"].ToString() : "";
        if (result is not ("pay" or "fail"))
        {
            return Render("Payment", "<h1>Please press Pay or Fail</h1>", StatusCodes.Status400BadRequest);
        }

        var (settled, _) = await SettleAsync(data, orderId, result == "pay", "local-" + orderId, context.RequestAborted).ConfigureAwait(false);
        if (settled is null)
        {
            return Render("Payment", "<h1>Payment not found</h1>", StatusCodes.Status404NotFound);
        }

        var scheme = settled.State == PaymentState.Paid ? SuccessScheme : FailedScheme;
        var amount = Money.ToRupees(settled.Amount).ToString("0.00", CultureInfo.InvariantCulture);
        return Results.Redirect($"{scheme}://payment?orderId={Uri.EscapeDataString(settled.OrderId)}&amount={amount}");
    }

    /// <summary>Applies an outcome to an order; a report the order's state refuses leaves it as it stands.</summary>
    private static async Task<(PaymentOrder? Order, string Message)> SettleAsync(
        LudoData data, string orderId, bool paid, string? txnId, CancellationToken cancellationToken)
    {
        try
        {
            var order = await data.Payments.ReportAsync(orderId, paid, txnId, cancellationToken).ConfigureAwait(false);
            return order?.State switch
            {
                null => (null, "We could not find this payment."),
                PaymentState.Paid => (order, Money.Format(order.Amount) + " is in your wallet."),
                _ => (order, "The payment failed. No money was taken."),
            };
        }
        catch (InvalidPaymentTransitionException e)
        {
            return (await data.Payments.FindAsync(orderId, cancellationToken).ConfigureAwait(false), e.Message);
        }
    }
}
