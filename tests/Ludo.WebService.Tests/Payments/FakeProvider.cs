using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

using Ludo.WebService.Payments.Provider;

namespace Ludo.WebService.Tests.Payments;

/// <summary>
/// The payment provider's server-to-server API, kept in memory: it creates orders, answers status
/// queries, checks the operator's key on every call, lets a test pay or fail an order as a payer on its
/// page would, and writes the signed webhook calls the provider would send. No call leaves the process.
/// </summary>
public sealed class FakeProvider(string keyId, string keySecret, string webhookSecret)
{
    private readonly string credentials = Convert.ToBase64String(Encoding.UTF8.GetBytes(keyId + ":" + keySecret));
    private readonly ConcurrentDictionary<string, ProviderOrder> orders = new();
    private int created;

    public ConcurrentQueue<ProviderOrderRequest> Requests { get; } = new();

    /// <summary>When set, every call is answered with HTTP 503, as a provider that is down.</summary>
    public bool Down { get; set; }

    public int StatusQueries => statusQueries;

    private int statusQueries;

    public HttpMessageHandler Handler() => new Api(this);

    public ProviderOrder OrderFor(string reference) => orders.Values.Single(order => order.Reference == reference);

    /// <summary>The payer pays on the provider's page, <paramref name="amount"/> paise (the order's amount unless given).</summary>
    public ProviderOrder Pay(string reference, long? amount = null) =>
        Update(reference, order => order with { Status = "paid", PaymentId = "pay_" + order.Id, Amount = amount ?? order.Amount });

    public ProviderOrder Fail(string reference) => Update(reference, order => order with { Status = "failed" });

    /// <summary>A webhook call for the order as it stands, signed with <paramref name="secret"/> (the right one unless given).</summary>
    public HttpRequestMessage Event(string reference, string eventId, DateTimeOffset at, string? secret = null)
    {
        var order = OrderFor(reference);
        var body = JsonSerializer.SerializeToUtf8Bytes(new ProviderEvent("order." + order.Status, order));
        var timestamp = at.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var request = new HttpRequestMessage(HttpMethod.Post, ProviderGateway.WebhookPath) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Add(ProviderGateway.EventIdHeader, eventId);
        request.Headers.Add(ProviderGateway.TimestampHeader, timestamp);
        request.Headers.Add(ProviderGateway.SignatureHeader, ProviderGateway.Sign(secret ?? webhookSecret, timestamp, body));
        return request;
    }

    private ProviderOrder Update(string reference, Func<ProviderOrder, ProviderOrder> change)
    {
        var order = change(OrderFor(reference));
        orders[order.Id] = order;
        return order;
    }

    private sealed class Api(FakeProvider provider) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Assert.Equal("provider.test", request.RequestUri!.Host);
            if (provider.Down)
            {
                return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
            }

            if (request.Headers.Authorization?.Scheme != "Basic" || request.Headers.Authorization.Parameter != provider.credentials)
            {
                return new HttpResponseMessage(HttpStatusCode.Unauthorized);
            }

            var path = request.RequestUri.AbsolutePath;
            if (request.Method == HttpMethod.Post && path == "/v1/orders")
            {
                var body = (await request.Content!.ReadFromJsonAsync<ProviderOrderRequest>(cancellationToken))!;
                provider.Requests.Enqueue(body);
                var id = "gw_" + Interlocked.Increment(ref provider.created).ToString(CultureInfo.InvariantCulture);
                var order = new ProviderOrder(id, body.Reference, body.Amount, body.Currency, "created", null, "https://checkout.provider.test/pay/" + id);
                provider.orders[id] = order;
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = JsonContent.Create(order) };
            }

            if (request.Method == HttpMethod.Get && path.StartsWith("/v1/orders/", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref provider.statusQueries);
                return provider.orders.TryGetValue(path["/v1/orders/".Length..], out var found)
                    ? new HttpResponseMessage(HttpStatusCode.OK) { Content = JsonContent.Create(found) }
                    : new HttpResponseMessage(HttpStatusCode.NotFound);
            }

            return new HttpResponseMessage(HttpStatusCode.NotFound);
        }
    }
}
