using Ludo.Data.Payments;

namespace Ludo.WebService.Payments;

/// <summary>
/// The local stand-in for a payment gateway: its page under "payment/cashfree/" lets the player press
/// Pay or Fail. No real money exists behind it, so it accepts the app's report of a payment as its page
/// accepts the press of Pay; a real gateway replaces this class and checks with its provider.
/// </summary>
public sealed class LocalPaymentGateway : IPaymentGateway
{
    public const string PagePath = "payment/cashfree/";

    public (string Link, string Type) LinkFor(PaymentOrder order, string serviceBaseAddress)
    {
        ArgumentNullException.ThrowIfNull(order);
        return (serviceBaseAddress + PagePath + order.OrderId, "web");
    }

    public Task<GatewayVerdict> ConfirmAsync(PaymentOrder order, string reportedStatus, string? txnId, CancellationToken cancellationToken) =>
        Task.FromResult(reportedStatus.Trim().ToUpperInvariant() switch
        {
            "SUCCESS" or "PAID" => GatewayVerdict.Paid,
            "FAILURE" or "FAILED" or "CANCELLED" or "CANCELED" or "DECLINED" => GatewayVerdict.Failed,
            _ => GatewayVerdict.Pending,
        });
}
