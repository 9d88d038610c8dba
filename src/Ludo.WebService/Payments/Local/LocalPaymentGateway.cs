using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Payments.Local;

/// <summary>
/// The stand-in gateway for the embedded backend and tests: its page under "payment/cashfree/" lets the
/// payer press Pay or Fail, and it keeps its own record of what was pressed, from which it answers status
/// queries like a real gateway. No real money exists behind it; it sends no webhooks.
/// </summary>
public sealed class LocalPaymentGateway(LudoData data) : IDatabaseGateway
{
    public const string PagePath = "payment/cashfree/";

    /// <summary>The address parameter that carries the order's one-time page secret.</summary>
    public const string SecretParameter = "s";

    public string Name => PaymentOptions.LocalGatewayName;

    public async Task<GatewayCheckout> OpenAsync(PaymentOrder order, CheckoutRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(request);
        var secret = await data.LocalGateway.OpenAsync(order.OrderId, cancellationToken).ConfigureAwait(false);
        return new(PageAddress(request.ServiceBaseAddress, order.OrderId, secret), "web", order.OrderId);
    }

    public async Task<GatewayCheckout> OpenAsync(DbSession session, PaymentOrder order, string serviceBaseAddress)
    {
        ArgumentNullException.ThrowIfNull(order);
        var secret = await data.LocalGateway.OpenAsync(session, order.OrderId).ConfigureAwait(false);
        return new(PageAddress(serviceBaseAddress, order.OrderId, secret), "web", order.OrderId);
    }

    public async Task<GatewayStatus> RecordAsync(DbSession session, PaymentOrder order, bool paid)
    {
        ArgumentNullException.ThrowIfNull(order);
        return StatusOf(order, await data.LocalGateway.RecordAsync(session, order.OrderId, paid).ConfigureAwait(false));
    }

    public static string PageAddress(string serviceBaseAddress, string orderId, string secret) =>
        serviceBaseAddress + PagePath + orderId + "?" + SecretParameter + "=" + secret;

    public async Task<GatewayStatus> StatusAsync(PaymentOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        return StatusOf(order, await data.LocalGateway.StateAsync(order.OrderId, cancellationToken).ConfigureAwait(false));
    }

    private static GatewayStatus StatusOf(PaymentOrder order, LocalPaymentState? state) => state switch
    {
        LocalPaymentState.Paid => new(GatewayVerdict.Paid, "local-" + order.ShortId, order.Amount),
        LocalPaymentState.Failed => new(GatewayVerdict.Failed),
        _ => GatewayStatus.Pending,
    };

    public GatewayEvent ReadEvent(IHeaderDictionary headers, ReadOnlySpan<byte> body) =>
        GatewayEvent.Refused("The local gateway sends no events.");
}
