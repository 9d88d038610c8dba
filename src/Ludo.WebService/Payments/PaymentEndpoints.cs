using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.WebService.Accounts;
using Ludo.WebService.Payments.Local;
using Ludo.WebService.Payments.Provider;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payments;

/// <summary>
/// Deposits. The signed API: "paymentapi/getpaymentlink/{amount}" makes an order and its payment link,
/// "paymentapi/orderstatus" tells the polling app where an order stands, "paymentapi/setpaymentdetail"
/// takes the app's report of a payment (which only asks the gateway), "paymentapi/depositsplit/{amount}"
/// previews the GST. Beside it, the pages a browser opens (the quick deposit and the local gateway's page
/// under "payment/cashfree/", the payer's return from a provider) and the provider's webhook. Money
/// moves only when the gateway says an order is paid.
/// </summary>
public static partial class PaymentEndpoints
{
    public const string SuccessScheme = "add-cash-success";
    public const string FailedScheme = "add-cash-failed";

    /// <summary>The UPI app's own words for the outcome, which the app passes on unchanged.</summary>
    private static readonly string[] ReportedStatuses = ["SUCCESS", "FAILURE", "SUBMITTED"];

    public static IEndpointRouteBuilder MapPayments(this IEndpointRouteBuilder app)
    {
        var signedIn = app.MapSignedApi().MapGroup("paymentapi").AddEndpointFilter<TokenFilter>();
        NonceInHandlerWrite.On(signedIn.MapPost("getpaymentlink/{amount}", CreateLink));
        signedIn.MapPost("setpaymentdetail", ReportPayment);
        signedIn.MapPost("orderstatus", OrderStatus);
        signedIn.MapPost("depositsplit/{amount}", PreviewSplit);

        // Browsers and the provider reach these directly, outside the signed API.
        app.MapPaymentPages();
        app.MapPost(ProviderGateway.WebhookPath, GatewayWebhook.ReceiveAsync).DisableAntiforgery();
        return app;
    }

    /// <summary>Makes an order for <paramref name="paise"/> and opens it on the gateway; null when the gateway cannot be reached.</summary>
    internal static async Task<(PaymentOrder Order, GatewayCheckout Checkout)?> OpenOrderAsync(
        HttpContext context, long playerId, long paise, CancellationToken cancellationToken)
    {
        var services = context.RequestServices;
        var data = services.GetRequiredService<LudoData>();
        var gateway = services.GetRequiredService<IPaymentGateway>();
        var rules = services.GetRequiredService<IOptionsSnapshot<PaymentOptions>>().Value;
        var clock = services.GetRequiredService<TimeProvider>();
        var serviceAddress = ProfileEndpoints.BaseAddress(context.Request);
        var split = DepositRules.Split(paise, rules);
        var expiresAt = clock.GetUtcNow().AddMinutes(rules.OrderLifetimeMinutes);
        if (gateway is IDatabaseGateway book)
        {
            return await data.Payments.CreateAsync(playerId, split, gateway.Name, expiresAt, async (session, order) =>
            {
                await NonceInHandlerWrite.RecordNonceAsync(context, session).ConfigureAwait(false);
                var checkout = await book.OpenAsync(session, order, serviceAddress).ConfigureAwait(false);
                return ((string?)checkout.GatewayRef, checkout);
            }, cancellationToken).ConfigureAwait(false);
        }

        // A gateway elsewhere learns of the order only once it is made, and is asked outside any transaction.
        var (order, _) = await data.Payments.CreateAsync(playerId, split, gateway.Name, expiresAt, async (session, _) =>
        {
            await NonceInHandlerWrite.RecordNonceAsync(context, session).ConfigureAwait(false);
            return ((string?)null, true);
        }, cancellationToken).ConfigureAwait(false);
        var player = await data.Players.FindAsync(playerId, cancellationToken).ConfigureAwait(false);
        try
        {
            var checkout = await gateway.OpenAsync(order, new CheckoutRequest(serviceAddress, player?.MobileNo), cancellationToken).ConfigureAwait(false);
            await data.Payments.AttachGatewayAsync(order.OrderId, checkout.GatewayRef, cancellationToken).ConfigureAwait(false);
            return (order, checkout);
        }
        catch (HttpRequestException e)
        {
            GatewayUnreachable(services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(PaymentEndpoints)), e, order.OrderId);
            return null;
        }
    }

    public const string GatewayDownMessage = "The payment service is not answering. Please try again in a minute.";

    private static async Task<IResult> CreateLink(
        string amount, HttpContext context, LudoData data, IOptionsSnapshot<PaymentOptions> options, TimeProvider clock)
    {
        var (paise, refusal) = await DepositRules.CheckAsync(amount, context.PlayerId(), options.Value, data, clock, context.RequestAborted)
            .ConfigureAwait(false);
        if (paise is null)
        {
            return Reply.Fail(refusal);
        }

        var opened = await OpenOrderAsync(context, context.PlayerId(), paise.Value, context.RequestAborted).ConfigureAwait(false);
        if (opened is not var (order, checkout))
        {
            return Reply.Fail(GatewayDownMessage);
        }

        return Reply.Ok("", new PaymentLinkReply(checkout.Link, checkout.Type, order.OrderId, DepositSplitReply.Of(order.Split, options.Value.GstPercent)));
    }

    private static async Task<PaymentOrder?> OwnOrderAsync(HttpContext context, LudoData data)
    {
        var orderId = context.Request.Field("orderId");
        var order = orderId.Length is 0 or > 64 ? null : await data.Payments.FindAsync(orderId, context.RequestAborted).ConfigureAwait(false);
        // Another player's order is answered exactly like an unknown one.
        return order?.PlayerId == context.PlayerId() ? order : null;
    }

    private static async Task<IResult> ReportPayment(HttpContext context, LudoData data, DepositSettlement settlement)
    {
        var order = await OwnOrderAsync(context, data).ConfigureAwait(false);
        if (order is null)
        {
            return Reply.Fail("We could not find this payment.");
        }

        var reported = context.Request.Field("status");
        if (!ReportedStatuses.Contains(reported, StringComparer.Ordinal))
        {
            return Reply.Fail("Unknown payment status.");
        }

        // The report only makes the service ask the gateway; the gateway's answer decides.
        order = await settlement.CheckAsync(order, force: false, context.RequestAborted).ConfigureAwait(false);
        return order.State == PaymentState.Paid ? Reply.Ok(StateMessage(order)) : Reply.Fail(StateMessage(order));
    }

    private static async Task<IResult> OrderStatus(
        HttpContext context, LudoData data, DepositSettlement settlement, IOptionsSnapshot<PaymentOptions> options)
    {
        var order = await OwnOrderAsync(context, data).ConfigureAwait(false);
        if (order is null)
        {
            return Reply.Fail("We could not find this payment.");
        }

        order = await settlement.CheckAsync(order, force: false, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", new OrderStatusReply(
            order.OrderId, order.ShortId, order.State.ToString().ToLowerInvariant(), DepositSplitReply.Of(order.Split, options.Value.GstPercent),
            StateMessage(order)));
    }

    private static IResult PreviewSplit(string amount, IOptionsSnapshot<PaymentOptions> options)
    {
        var (paise, refusal) = DepositRules.CheckAmount(amount, options.Value);
        return paise is null
            ? Reply.Fail(refusal)
            : Reply.Ok("", DepositSplitReply.Of(DepositRules.Split(paise.Value, options.Value), options.Value.GstPercent));
    }

    /// <summary>What the player is told about an order in its state.</summary>
    public static string StateMessage(PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        return order.State switch
        {
            PaymentState.Paid => Money.Format(order.Split.Playable) + " is in your wallet.",
            PaymentState.Failed => "The payment failed. No money was taken.",
            PaymentState.Expired => "This payment was not completed in time. If money left your account, it will be added as soon as the bank confirms it.",
            _ => "We have not received this payment yet. If money left your account, it will be added as soon as the bank confirms it.",
        };
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Payment gateway could not open order {OrderId}")]
    private static partial void GatewayUnreachable(ILogger logger, Exception error, string orderId);
}
