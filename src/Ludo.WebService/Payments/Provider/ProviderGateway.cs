using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Payments.Provider;

/// <summary>
/// A payment provider's hosted checkout, spoken to server to server: an order is created on the provider
/// with our order id as its reference and paid on the provider's own page; the provider tells us the
/// outcome by a webhook signed with HMAC-SHA256 over its timestamp and raw body, and answers order status
/// queries. Credentials, the webhook secret and the time a call may take (the client's timeout) are settings.
/// </summary>
public sealed class ProviderGateway(IHttpClientFactory clients, IOptions<PaymentOptions> options, TimeProvider clock) : IPaymentGateway
{
    /// <summary>The name of the HTTP client the provider is called with.</summary>
    public const string ClientName = "payment-provider";

    public const string EventIdHeader = "X-Webhook-Id";
    public const string TimestampHeader = "X-Webhook-Timestamp";
    public const string SignatureHeader = "X-Webhook-Signature";

    /// <summary>Where the provider sends its events, under the service's base address.</summary>
    public const string WebhookPath = "payment/gateway/webhook";

    /// <summary>Where the provider sends the payer back after its page, followed by our order id.</summary>
    public const string ReturnPath = "payment/return/";

    private ProviderOptions Settings => options.Value.Provider;

    public string Name => PaymentOptions.ProviderGatewayName;

    public async Task<GatewayCheckout> OpenAsync(PaymentOrder order, CheckoutRequest request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(request);
        var body = new ProviderOrderRequest(
            order.OrderId, order.Amount, "INR",
            new ProviderCustomer("player-" + order.PlayerId.ToString(CultureInfo.InvariantCulture), request.MobileNo),
            request.ServiceBaseAddress + ReturnPath + order.OrderId, request.ServiceBaseAddress + WebhookPath);
        using var message = Authorised(HttpMethod.Post, "v1/orders");
        // The provider makes one order per key, so a retried request cannot open a second one.
        message.Headers.Add("Idempotency-Key", order.OrderId);
        message.Content = JsonContent.Create(body);
        var created = await SendAsync(message, cancellationToken).ConfigureAwait(false);
        if (created.Reference != order.OrderId || string.IsNullOrEmpty(created.CheckoutUrl))
        {
            throw new HttpRequestException("The payment provider answered for another order.");
        }

        return new(created.CheckoutUrl, "web", created.Id);
    }

    public async Task<GatewayStatus> StatusAsync(PaymentOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.GatewayRef is null)
        {
            return GatewayStatus.Pending;
        }

        using var message = Authorised(HttpMethod.Get, "v1/orders/" + Uri.EscapeDataString(order.GatewayRef));
        var found = await SendAsync(message, cancellationToken).ConfigureAwait(false);
        return found.Reference == order.OrderId ? StatusOf(found) : GatewayStatus.Pending;
    }

    public GatewayEvent ReadEvent(IHeaderDictionary headers, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var eventId = headers[EventIdHeader].ToString();
        var timestamp = headers[TimestampHeader].ToString();
        var signature = headers[SignatureHeader].ToString();
        if (eventId.Length is 0 or > 128 || signature.Length == 0 || Settings.WebhookSecret.Length == 0)
        {
            return GatewayEvent.Refused("The event is not signed.");
        }

        if (!long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || Math.Abs(clock.GetUtcNow().ToUnixTimeSeconds() - seconds) > Settings.WebhookToleranceSeconds)
        {
            return GatewayEvent.Refused("The event's timestamp is stale.");
        }

        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(signature), Encoding.ASCII.GetBytes(Sign(Settings.WebhookSecret, timestamp, body))))
        {
            return GatewayEvent.Refused("The event's signature is wrong.");
        }

        ProviderEvent? read;
        try
        {
            read = JsonSerializer.Deserialize<ProviderEvent>(body);
        }
        catch (JsonException)
        {
            read = null;
        }

        return read?.Order is { } order
            ? new GatewayEvent(null, eventId, order.Reference, StatusOf(order))
            : GatewayEvent.Refused("The event cannot be read.");
    }

    /// <summary>The signature of a webhook call: "v1=" and the lower-case hex HMAC-SHA256 of "timestamp.body".</summary>
    public static string Sign(string secret, string timestamp, ReadOnlySpan<byte> body)
    {
        ArgumentNullException.ThrowIfNull(secret);
        ArgumentNullException.ThrowIfNull(timestamp);
        var signed = new byte[timestamp.Length + 1 + body.Length];
        Encoding.ASCII.GetBytes(timestamp, signed);
        signed[timestamp.Length] = (byte)'.';
        body.CopyTo(signed.AsSpan(timestamp.Length + 1));
        return "v1=" + Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), signed));
    }

    private static GatewayStatus StatusOf(ProviderOrder order) => order.Status switch
    {
        "paid" when order.Currency == "INR" => new(GatewayVerdict.Paid, order.PaymentId, order.Amount),
        "failed" => new(GatewayVerdict.Failed, order.PaymentId),
        _ => GatewayStatus.Pending,
    };

    private HttpRequestMessage Authorised(HttpMethod method, string path)
    {
        var message = new HttpRequestMessage(method, new Uri(new Uri(Settings.BaseAddress), path));
        var credentials = Convert.ToBase64String(Encoding.UTF8.GetBytes(Settings.KeyId + ":" + Settings.KeySecret));
        message.Headers.Authorization = new AuthenticationHeaderValue("Basic", credentials);
        return message;
    }

    private async Task<ProviderOrder> SendAsync(HttpRequestMessage message, CancellationToken cancellationToken)
    {
        using var http = clients.CreateClient(ClientName);
        using var response = await http.SendAsync(message, cancellationToken).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadFromJsonAsync<ProviderOrder>(cancellationToken).ConfigureAwait(false)
            ?? throw new HttpRequestException("The payment provider sent an empty answer.");
    }
}
