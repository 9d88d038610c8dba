using Ludo.Data.Database;
using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Payments;

/// <summary>The gateway's word on an order.</summary>
public enum GatewayVerdict
{
    Paid,
    Failed,
    Pending,
}

/// <summary>What the gateway says about an order: its verdict, the payment's reference and the amount it took (paise).</summary>
public sealed record GatewayStatus(GatewayVerdict Verdict, string? TxnId = null, long? Amount = null)
{
    public static GatewayStatus Pending { get; } = new(GatewayVerdict.Pending);
}

/// <summary>Where the player pays an order: the address, its kind ("web" or "upi") and the gateway's own reference for the order.</summary>
public sealed record GatewayCheckout(string Link, string Type, string GatewayRef);

/// <summary>Who pays and where the service answers: what the gateway needs to open its side of an order.</summary>
public sealed record CheckoutRequest(string ServiceBaseAddress, string? MobileNo);

/// <summary>A webhook call read and checked: the event's id and the gateway's word on one of our orders, or why it was refused.</summary>
public sealed record GatewayEvent(string? Refusal, string EventId = "", string OrderId = "", GatewayStatus? Status = null)
{
    public static GatewayEvent Refused(string reason) => new(reason);
}

/// <summary>
/// The payment gateway behind deposits. It opens an order on its side and gives the address where the
/// player pays; whether an order is paid is only ever what the gateway itself says, by a status query
/// or by a signed event it sends. What the app reports never counts as payment.
/// </summary>
public interface IPaymentGateway
{
    /// <summary>The name orders made through this gateway are recorded with.</summary>
    string Name { get; }

    Task<GatewayCheckout> OpenAsync(PaymentOrder order, CheckoutRequest request, CancellationToken cancellationToken);

    Task<GatewayStatus> StatusAsync(PaymentOrder order, CancellationToken cancellationToken);

    /// <summary>Checks a webhook call (its signature over the raw body, its time) and reads the event in it.</summary>
    GatewayEvent ReadEvent(IHeaderDictionary headers, ReadOnlySpan<byte> body);
}

/// <summary>
/// A gateway that keeps its side of an order in the service's own database (the local stand-in): it opens an order
/// inside the transaction that makes the order, and records the payer's choice inside the transaction that applies it,
/// so each is a single write.
/// </summary>
public interface IDatabaseGateway : IPaymentGateway
{
    /// <summary>Opens the order on the gateway; where the player pays, given the service's own address.</summary>
    Task<GatewayCheckout> OpenAsync(DbSession session, PaymentOrder order, string serviceBaseAddress);

    /// <summary>Records the payer's choice on the gateway's page once (the first stands) and returns the gateway's word on the order.</summary>
    Task<GatewayStatus> RecordAsync(DbSession session, PaymentOrder order, bool paid);
}
