using Ludo.Data.Payments;

namespace Ludo.WebService.Payments;

/// <summary>The gateway's word on an order.</summary>
public enum GatewayVerdict
{
    Paid,
    Failed,
    Pending,
}

/// <summary>
/// The payment gateway behind deposits: where the player pays an order, and what the gateway confirms
/// when the app reports a payment. A real gateway answers <see cref="ConfirmAsync"/> from its own
/// records; the app's report alone must never credit money.
/// </summary>
public interface IPaymentGateway
{
    /// <summary>The address the player opens to pay, and its kind ("web" or "upi").</summary>
    (string Link, string Type) LinkFor(PaymentOrder order, string serviceBaseAddress);

    Task<GatewayVerdict> ConfirmAsync(PaymentOrder order, string reportedStatus, string? txnId, CancellationToken cancellationToken);
}
