using System.Text.Json.Serialization;

namespace Ludo.WebService.Payments.Provider;

// The provider's JSON records, as its server-to-server API writes them (snake_case keys, amounts in paise).

/// <summary>A new order on the provider: our order id as its reference, where it calls back and where the payer returns.</summary>
public sealed record ProviderOrderRequest(
    [property: JsonPropertyName("reference")] string Reference,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("customer")] ProviderCustomer Customer,
    [property: JsonPropertyName("return_url")] string ReturnUrl,
    [property: JsonPropertyName("notify_url")] string NotifyUrl);

public sealed record ProviderCustomer(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("phone")] string? Phone);

/// <summary>An order as the provider keeps it; <see cref="Status"/> is "created", "attempted", "paid", "failed" or "expired".</summary>
public sealed record ProviderOrder(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("reference")] string Reference,
    [property: JsonPropertyName("amount")] long Amount,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("payment_id")] string? PaymentId = null,
    [property: JsonPropertyName("checkout_url")] string? CheckoutUrl = null);

/// <summary>A webhook call's body: the event's type ("order.paid", "order.failed", …) and the order as it stands.</summary>
public sealed record ProviderEvent(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("order")] ProviderOrder Order);
