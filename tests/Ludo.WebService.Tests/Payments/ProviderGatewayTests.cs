/*
 * Runs deposits with the service set to use an external payment provider, whose API is played by a
 * FakeProvider inside the process. A test opens an order through the service, changes it on the
 * fake with Pay or Fail, and lets the service learn of it by a signed webhook, a status query or
 * the payer's return. Changing the fake credits nothing by itself; one of those routes must
 * follow. The service and the fake must hold the same key and webhook secret, and both follow the
 * test clock through the timestamps passed in. Subclasses choose the database.
 */
using System.Net;

using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.WebService.Tests.Payments;

/// <summary>Deposits through a payment provider's hosted checkout, against an in-memory fake of its API.</summary>
public abstract class ProviderGatewayTests : ServiceUnderTest
{
    private const string WebhookSecret = "whsec_test_2f9c";
    /// <summary>
    /// The key id and key secret must equal the ones in ExtraSettings, or the fake answers 401 to
    /// the service's calls.
    /// </summary>
    private readonly FakeProvider provider = new("key_test", "key_secret_test", WebhookSecret);

    /// <summary>
    /// The host in the base address matters: the fake's handler asserts that each call goes to
    /// provider.test.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["Payments:Gateway"] = "provider",
        ["Payments:Provider:BaseAddress"] = "https://provider.test/",
        ["Payments:Provider:KeyId"] = "key_test",
        ["Payments:Provider:KeySecret"] = "key_secret_test",
        ["Payments:Provider:WebhookSecret"] = WebhookSecret,
    };

    /// <summary>
    /// Applies to the clients made by the factory, so the service's outgoing calls end in the fake.
    /// Handler is passed as a method and gives a new handler each time, while orders and counters
    /// stay in the one provider object.
    /// </summary>
    protected override void ConfigureServices(IServiceCollection services) =>
        services.ConfigureHttpClientDefaults(client => client.ConfigurePrimaryHttpMessageHandler(provider.Handler));

    /// <summary>
    /// Registers a fixed phone number and opens one order for it. The order exists on the fake as
    /// well, in state created, under the returned order id as its reference.
    /// </summary>
    private async Task<(string Token, string OrderId)> OrderAsync(string amount = "100")
    {
        var token = await RegisterAsync("9876543210");
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));
        Assert.True(reply.status, reply.message);
        return (token, reply.data!["orderId"]!.GetValue<string>());
    }

    private async Task<string> StateAsync(string token, string orderId)
    {
        var (_, reply) = await PostAsync("paymentapi/orderstatus", new Dictionary<string, string> { ["token"] = token, ["orderId"] = orderId });
        return reply.data!["state"]!.GetValue<string>();
    }

    /// <summary>
    /// Claims success regardless of what the provider says, so an accepted credit can never rest on
    /// this call's words alone.
    /// </summary>
    private Task<(HttpStatusCode Status, ApiBase Reply)> ReportAsync(string token, string orderId) =>
        PostAsync("paymentapi/setpaymentdetail", new Dictionary<string, string>
        {
            ["token"] = token, ["orderId"] = orderId, ["txnId"] = "upi-1", ["status"] = "SUCCESS",
        });

    /// <summary>
    /// Takes ownership of the request and disposes it. A request message can be sent once, so a
    /// replay needs a newly built one with the same event id.
    /// </summary>
    private async Task<HttpStatusCode> DeliverAsync(HttpRequestMessage webhook)
    {
        using (webhook)
        {
            using var response = await Http.SendAsync(webhook);
            return response.StatusCode;
        }
    }

    [Fact]
    public async Task An_order_is_opened_on_the_provider_and_the_app_is_sent_to_its_checkout()
    {
        var token = await RegisterAsync("9876543210");

        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/99.99", Token(token));

        var request = Assert.Single(provider.Requests);
        var orderId = reply.data!["orderId"]!.GetValue<string>();
        // The provider is given the amount in paise: ₹99.99 becomes 9,999. The service's own order
        // id travels as the reference, which is how the fake finds the order later.
        Assert.Equal((orderId, 9_999L, "INR", "9876543210"), (request.Reference, request.Amount, request.Currency, request.Customer.Phone));
        Assert.EndsWith("/payment/gateway/webhook", request.NotifyUrl, StringComparison.Ordinal);
        Assert.EndsWith("/payment/return/" + orderId, request.ReturnUrl, StringComparison.Ordinal);
        Assert.Equal(provider.OrderFor(orderId).CheckoutUrl, reply.data!["link"]!.GetValue<string>());
    }

    [Fact]
    public async Task Only_the_providers_word_credits_and_a_status_query_is_enough()
    {
        var (token, orderId) = await OrderAsync();

        // Nothing has been paid on the provider yet, so the app's claim is refused.
        Assert.False((await ReportAsync(token, orderId)).Reply.status);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);

        provider.Pay(orderId);
        // Polls within the check interval do not reach the provider; the next one does.
        var queries = provider.StatusQueries;
        Assert.Equal("created", await StateAsync(token, orderId));
        Assert.Equal(queries, provider.StatusQueries);
        // Time has to move before the service will ask the provider again; with the clock standing
        // still the state would stay at created. No webhook is sent, so the credit comes from this
        // query.
        Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal("paid", await StateAsync(token, orderId));
        Assert.Equal((100m, 78.13m, 21.87m), ((await WalletAsync(token)).totalAmount, (await WalletAsync(token)).depositeAmount,
            (await WalletAsync(token)).bonusAmount));
    }

    /// <summary>
    /// Each row breaks one thing: the first has a correct time and a wrong secret, the other two
    /// are correctly signed but 301 seconds early or late. A null secret makes the fake use the
    /// right one.
    /// </summary>
    public static TheoryData<string, int, string?> BadEvents => new()
    {
        { "wrong signature", 0, "whsec_someone_else" },
        { "stale timestamp", -301, null },
        { "timestamp from the future", 301, null },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public async Task A_webhook_with_a_bad_signature_or_a_stale_timestamp_is_refused(string why, int secondsOff, string? secret)
    {
        var (token, orderId) = await OrderAsync();
        provider.Pay(orderId);

        // The shifted time goes into the signature too, so the stale and future cases carry a
        // valid signature and are refused for their time.
        var status = await DeliverAsync(provider.Event(orderId, "evt_1", Clock.GetUtcNow().AddSeconds(secondsOff), secret));

        Assert.True(status == HttpStatusCode.Unauthorized, why);
        // The state is not polled here, because a poll may ask the provider, which already says
        // paid, and credit the order by that route.
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_signed_webhook_credits_once_and_its_replay_is_refused()
    {
        var (token, orderId) = await OrderAsync();
        provider.Pay(orderId);

        var first = await DeliverAsync(provider.Event(orderId, "evt_1", Clock.GetUtcNow()));
        // Same event id in a fresh, validly signed request: it is answered with 409 as a repeat,
        // whereas a call with no signature headers gets 401.
        var replay = await DeliverAsync(provider.Event(orderId, "evt_1", Clock.GetUtcNow()));
        using var unsigned = new HttpRequestMessage(HttpMethod.Post, "payment/gateway/webhook") { Content = new StringContent("{}") };
        var missing = await DeliverAsync(unsigned);

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Conflict, HttpStatusCode.Unauthorized), (first, replay, missing));
        Assert.Equal(100m, (await WalletAsync(token)).totalAmount);
        Assert.Equal("paid", await StateAsync(token, orderId));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public async Task Webhooks_reports_and_polls_arriving_together_credit_once(int each)
    {
        var (token, orderId) = await OrderAsync("500");
        provider.Pay(orderId);

        // Each webhook has its own event id, so the replay check does not stop any of them.
        // Crediting once must therefore hold at the order, across webhooks, reports and polls
        // alike.
        var hooks = Enumerable.Range(0, each).Select(i => Task.Run(() => DeliverAsync(provider.Event(orderId, "evt_" + i, Clock.GetUtcNow()))));
        var reports = Enumerable.Range(0, each).Select(_ => Task.Run(() => ReportAsync(token, orderId)));
        var polls = Enumerable.Range(0, each).Select(_ => Task.Run(() => StateAsync(token, orderId)));
        await Task.WhenAll(hooks.Concat<Task>(reports).Concat(polls));

        Assert.Equal(500m, (await WalletAsync(token)).totalAmount);
        var player = (await Data.Tokens.ValidateAsync(token))!.Value;
        // A single credit writes two ledger entries; more would mean that two routes had both
        // credited.
        Assert.Equal(2, (await Data.Ledger.StatementAsync(player)).Count);
    }

    [Fact]
    public async Task A_payment_confirmed_after_the_order_expired_is_credited()
    {
        var (token, orderId) = await OrderAsync();
        Clock.Advance(TimeSpan.FromMinutes(45));
        // The provider still has the order as created at this point, so the service's own expiry
        // decides the state.
        Assert.Equal("expired", await StateAsync(token, orderId));

        provider.Pay(orderId);
        // Money taken by the provider outweighs the local expiry: the order goes from expired to
        // paid and is credited in full.
        var status = await DeliverAsync(provider.Event(orderId, "evt_late", Clock.GetUtcNow()));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("paid", await StateAsync(token, orderId));
        Assert.Equal(100m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_payment_of_another_amount_or_a_failure_credits_nothing()
    {
        var (token, orderId) = await OrderAsync();

        // The order is for ₹100, which is 10,000 paise, but the fake reports 1,000 paid, which is
        // ₹10.
        provider.Pay(orderId, amount: 1_000);
        var mismatched = await DeliverAsync(provider.Event(orderId, "evt_1", Clock.GetUtcNow()));
        provider.Fail(orderId);
        // A new event id is needed, as evt_1 has been used and would be refused as a replay.
        var failed = await DeliverAsync(provider.Event(orderId, "evt_2", Clock.GetUtcNow()));

        // Both calls are genuine and get 200 although neither credits, so the status code says the
        // event was received, not that money moved.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (mismatched, failed));
        Assert.Equal("failed", await StateAsync(token, orderId));
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_provider_that_is_down_gets_a_clear_refusal_and_no_link()
    {
        var token = await RegisterAsync("9876543210");
        // Set after registering, so the fake's 503 meets the request for a link.
        provider.Down = true;

        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/100", Token(token));

        Assert.False(reply.status);
        Assert.Contains("not answering", reply.message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_payer_returning_from_the_providers_page_is_sent_back_to_the_game_once_it_is_paid()
    {
        var (token, orderId) = await OrderAsync();

        using var waiting = await Http.GetAsync("payment/return/" + orderId);
        provider.Pay(orderId);
        // The first visit may already have asked the provider, so the clock moves past the check
        // interval before the second visit can learn of the payment.
        Clock.Advance(TimeSpan.FromSeconds(3));
        using var paid = await Http.GetAsync("payment/return/" + orderId);

        Assert.Equal(HttpStatusCode.OK, waiting.StatusCode);
        Assert.Contains("Confirming your payment", await waiting.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        var page = await paid.Content.ReadAsStringAsync();
        Assert.Contains("url=add-cash-success://payment?orderId=" + orderId, page, StringComparison.Ordinal);
        Assert.Contains("is in your wallet", page, StringComparison.Ordinal);
        Assert.Equal(100m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_webhook_body_over_the_cap_is_refused_unread()
    {
        // 65 × 1024 is 66,560 bytes. The request has no signature headers either, so getting 413
        // and not 401 shows that the size is judged first.
        using var huge = new HttpRequestMessage(HttpMethod.Post, "payment/gateway/webhook") { Content = new ByteArrayContent(new byte[65 * 1024]) };

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await DeliverAsync(huge));
    }
}

public sealed class ProviderGatewayOnSqlite : ProviderGatewayTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// Takes the cluster from the shared PostgreSQL collection and runs the same inherited scenarios
/// against it.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class ProviderGatewayOnPostgres(PostgresCluster cluster) : ProviderGatewayTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
