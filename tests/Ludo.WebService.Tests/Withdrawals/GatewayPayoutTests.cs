/*
 * Runs withdrawals through the real gateway adapter, with an in-memory handler answering its HTTP
 * calls. Each test places a withdrawal, drives payout runs by hand, and then settles the transfer
 * either by posting a signed callback or by changing the status the adapter reads back. The
 * handler and the tests share one book, so a test can inspect what was posted, make the next post
 * fail, or rewrite a transfer's outcome. Transfers are keyed by "wd-" plus the withdrawal id on
 * both sides.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

using Ludo.Protocol.Web;
using Ludo.WebService.Payouts;
using Ludo.WebService.Tests.Support;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.WebService.Tests.Withdrawals;

/// <summary>The gateway adapter against an in-test gateway that keeps transfers by id and checks the client's credentials.</summary>
public sealed class GatewayPayoutTests : MoneyOutService
{
    private const string WebhookSecret = "webhook-secret-1";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so transfers and post counts never
    /// leak from one test to another.
    /// </summary>
    private readonly GatewayBook gateway = new();

    /// <summary>
    /// Copies the base settings before overriding, so the rest of the service keeps its test
    /// configuration. The address path must agree with the /payout/v1/transfers path that the fake
    /// asserts, and the credentials with those it compares.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>(base.ExtraSettings)
    {
        ["Payouts:Provider"] = "gateway",
        ["Payouts:GatewayAddress"] = "https://gateway.test/payout/v1/",
        ["Payouts:GatewayClientId"] = FakeGateway.ClientId,
        ["Payouts:GatewayClientSecret"] = FakeGateway.ClientSecret,
        ["Payouts:GatewayWebhookSecret"] = WebhookSecret,
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// The client factory may create more than one handler, so the handler holds no state of its
    /// own: whatever must survive between calls lives in the shared book.
    /// </summary>
    protected override void ConfigureServices(IServiceCollection services) =>
        services.AddHttpClient<IPayoutProvider, GatewayPayoutProvider>().ConfigurePrimaryHttpMessageHandler(() => new FakeGateway(gateway));

    /// <summary>
    /// Posts a callback as the gateway would. The signature covers the timestamp text and the exact
    /// body bytes, so the same array is signed and sent; serialising twice would risk a mismatch.
    /// Passing a signature replaces the computed one, while passing a timestamp still yields a
    /// valid signature over that time.
    /// </summary>
    private async Task<HttpStatusCode> CallbackAsync(string transferId, string status, string? signature = null, long? timestamp = null)
    {
        var body = Encoding.UTF8.GetBytes(new JsonObject
        {
            ["type"] = "TRANSFER_" + status,
            ["data"] = new JsonObject { ["transfer_id"] = transferId, ["status"] = status, ["status_description"] = "Bank said " + status },
        }.ToJsonString());
        var at = (timestamp ?? Clock.GetUtcNow().ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        using var request = new HttpRequestMessage(HttpMethod.Post, PayoutEndpoints.CallbackPath) { Content = new ByteArrayContent(body) };
        request.Headers.Add(GatewayPayoutProvider.TimestampHeader, at);
        request.Headers.Add(GatewayPayoutProvider.SignatureHeader, signature ?? GatewayPayoutProvider.Sign(WebhookSecret, at, body));
        using var response = await Http.SendAsync(request);
        return response.StatusCode;
    }

    private async Task<WithdrawModel> StatusAsync(string token, int id) =>
        (await PostAsync("withdraw-req-list", Token(token))).Reply.DataAs<List<WithdrawModel>>()!.Single(w => w.id == id);

    [Fact]
    public async Task Transfers_are_sent_once_by_id_and_settled_only_by_callbacks_the_gateway_signed()
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 1_000_00, won: 3_000_00);
        var id = (await WithdrawAsync(token, "2000")).Reply.DataAs<WithdrawModel>()!.id;
        var transferId = "wd-" + id.ToString(CultureInfo.InvariantCulture);

        await RunPayoutsAsync();
        await RunPayoutsAsync();

        var sent = gateway.Transfers[transferId];
        // The fake counts a post before it looks for a duplicate, so a count of 1 after two runs
        // shows that the second run did not post again.
        Assert.Equal(1, gateway.Posts[transferId]);
        // Tax is 30% of what exceeds the deposit, (2000 - 1000) × 0.30 = 300, and the charge above
        // ₹1000 is 10, leaving 2000 - 300 - 10 = 1690 to transfer.
        Assert.Equal((1690m, "upi", "asha3210@okbank", "Asha Rao"), (
            sent.Body["transfer_amount"]!.GetValue<decimal>(), sent.Body["transfer_mode"]!.GetValue<string>(),
            sent.Body["beneficiary_details"]!["beneficiary_instrument_details"]!["vpa"]!.GetValue<string>(),
            sent.Body["beneficiary_details"]!["beneficiary_name"]!.GetValue<string>()));
        Assert.Equal("ListCreated", (await StatusAsync(token, id)).status);

        Assert.Equal(HttpStatusCode.Unauthorized, await CallbackAsync(transferId, "SUCCESS", signature: "forged"));
        // This callback is correctly signed for its own timestamp, so its age of 301 seconds is
        // what gets it refused. The status check that follows shows neither refusal settled the
        // request.
        Assert.Equal(HttpStatusCode.Unauthorized, await CallbackAsync(transferId, "SUCCESS", timestamp: Clock.GetUtcNow().ToUnixTimeSeconds() - 301));
        Assert.Equal("ListCreated", (await StatusAsync(token, id)).status);

        Assert.Equal(HttpStatusCode.OK, await CallbackAsync(transferId, "SUCCESS"));
        // Repeating the callback must be acknowledged with OK and must not move money again; the
        // wallet check at the end covers this, with 3000 won - 2000 withdrawn = 1000.
        Assert.Equal(HttpStatusCode.OK, await CallbackAsync(transferId, "SUCCESS"));
        // A late reversal of a paid transfer changes nothing here; it is logged for an operator.
        Assert.Equal(HttpStatusCode.OK, await CallbackAsync(transferId, "REVERSED"));
        // The signature is valid here, so NotFound is about the unknown transfer id.
        Assert.Equal(HttpStatusCode.NotFound, await CallbackAsync("someone-else-7", "SUCCESS"));

        Assert.Equal("Paid", (await StatusAsync(token, id)).status);
        Assert.Equal(1_000m, (await WalletAsync(token)).cashAmount);
    }

    [Fact]
    public async Task A_transfer_the_gateway_lost_is_sent_again_and_a_failure_it_reports_gives_the_cash_back()
    {
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 1_000_00, upi: false, bank: true);
        var id = (await WithdrawAsync(token, "500", payin: "bank")).Reply.DataAs<WithdrawModel>()!.id;
        var transferId = "wd-" + id.ToString(CultureInfo.InvariantCulture);
        // Makes the fake answer the first post with 503 and store nothing, so the withdrawal has
        // been attempted while the gateway has no record of it. The next run has to deliver it
        // under the same id.
        gateway.FailNextPost = true;

        await RunPayoutsAsync();
        Assert.False(gateway.Transfers.ContainsKey(transferId));
        await RunPayoutsAsync();
        var sent = gateway.Transfers[transferId].Body["beneficiary_details"]!["beneficiary_instrument_details"]!;
        Assert.Equal(("12345678903210", "HDFC0001234"), (sent["bank_account_number"]!.GetValue<string>(), sent["bank_ifsc"]!.GetValue<string>()));

        // No callback is sent in this test, so the failure can reach the service only through the
        // status it asks the gateway for. The second run would expose a double refund: the wallet
        // must return to 1000, not 1500.
        gateway.Transfers[transferId] = gateway.Transfers[transferId] with { Status = "FAILED" };
        await RunPayoutsAsync();
        await RunPayoutsAsync();

        var failed = await StatusAsync(token, id);
        Assert.Equal(("Failed", "Bank said FAILED"), (failed.status, failed.remark));
        Assert.Equal(1_000m, (await WalletAsync(token)).cashAmount);
    }

    /// <summary>What the fake gateway holds: transfers by id, how often each was posted, and a failure to answer next.</summary>
    private sealed class GatewayBook
    {
        public ConcurrentDictionary<string, Transfer> Transfers { get; } = new();

        public ConcurrentDictionary<string, int> Posts { get; } = new();

        public bool FailNextPost { get; set; }
    }

    private sealed record Transfer(JsonObject Body, string Status);

    private sealed class FakeGateway(GatewayBook book) : HttpMessageHandler
    {
        public const string ClientId = "client-1";
        public const string ClientSecret = "client-secret-1";

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Wrong credentials get 401, but a missing header makes GetValues throw, so the
            // adapter must send both on posts and on status queries alike.
            if (request.Headers.GetValues("x-client-id").Single() != ClientId || request.Headers.GetValues("x-client-secret").Single() != ClientSecret)
            {
                return new HttpResponseMessage(HttpStatusCode.Unauthorized);
            }

            Assert.Equal("/payout/v1/transfers", request.RequestUri!.AbsolutePath);
            if (request.Method == HttpMethod.Post)
            {
                if (book.FailNextPost)
                {
                    // The failure is used up by one post, and this branch returns before counting
                    // or storing, so the rejected post appears in neither dictionary.
                    book.FailNextPost = false;
                    return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
                }

                var body = JsonNode.Parse(await request.Content!.ReadAsStringAsync(cancellationToken))!.AsObject();
                var id = body["transfer_id"]!.GetValue<string>();
                book.Posts.AddOrUpdate(id, 1, (_, count) => count + 1);
                // The first post of an id is stored as RECEIVED; a later one gets 409 and leaves
                // the stored body and status untouched.
                return book.Transfers.TryAdd(id, new Transfer(body, "RECEIVED")) ? Json(id, "RECEIVED") : new HttpResponseMessage(HttpStatusCode.Conflict);
            }

            // Cuts the prefix off by length, so transfer_id must come first and be the sole
            // parameter: "?transfer_id=wd-7" gives "wd-7".
            var asked = Uri.UnescapeDataString(request.RequestUri.Query["?transfer_id=".Length..]);
            return book.Transfers.TryGetValue(asked, out var transfer) ? Json(asked, transfer.Status) : new HttpResponseMessage(HttpStatusCode.NotFound);
        }

        private static HttpResponseMessage Json(string id, string status) => new(HttpStatusCode.OK)
        {
            Content = new StringContent(
                new JsonObject { ["transfer_id"] = id, ["status"] = status, ["status_description"] = "Bank said " + status }.ToJsonString(),
                Encoding.UTF8, "application/json"),
        };
    }
}
