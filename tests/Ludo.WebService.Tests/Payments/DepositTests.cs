/*
 * Runs deposits over HTTP against the built-in gateway: a test registers a player, asks for a
 * payment link, posts pay or fail to that link's page, and then reads the wallet, order state,
 * ledger or notices. OrderAsync yields the order that SubmitPageAsync, ReportAsync and
 * OrderStateAsync act on. Expiry and the daily limit are reached by advancing the test clock, so
 * the order has to exist before the clock moves. The scenarios live in an abstract class, and two
 * sealed subclasses run them on SQLite and PostgreSQL by supplying the database settings.
 */
using System.Net;
using System.Text.RegularExpressions;

using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Payments;

/// <summary>Deposits through the local gateway: its page is the only place a payment happens, and only its record credits.</summary>
public abstract class DepositTests : ServiceUnderTest
{
    /// <summary>
    /// Page keeps the link's whole query, secret included; WithoutSecret derives the bare address
    /// from it.
    /// </summary>
    private sealed record Order(string Id, Uri Page, ApiBase Reply);

    /// <summary>
    /// Fails the test at once when the service refuses the order, so a test that expects a refusal
    /// posts to getpaymentlink itself.
    /// </summary>
    private async Task<Order> OrderAsync(string token, string amount)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));
        Assert.True(reply.status, reply.message);
        Assert.Equal("web", reply.data!["type"]!.GetValue<string>());
        var link = new Uri(reply.data!["link"]!.GetValue<string>());
        Assert.StartsWith("/payment/cashfree/", link.AbsolutePath, StringComparison.Ordinal);
        return new(reply.data!["orderId"]!.GetValue<string>(), link, reply);
    }

    /// <summary>
    /// Sends the app's own claim about a payment. It asserts nothing, because some callers expect
    /// the claim to be refused and others expect it to be accepted.
    /// </summary>
    private Task<(HttpStatusCode Status, ApiBase Reply)> ReportAsync(string token, string orderId, string status) =>
        PostAsync("paymentapi/setpaymentdetail", new Dictionary<string, string>
        {
            ["token"] = token, ["orderId"] = orderId, ["txnId"] = "upi-1", ["status"] = status,
        });

    /// <summary>
    /// Polling is more than a read for these tests: it is the call through which an overdue order
    /// is seen as expired.
    /// </summary>
    private async Task<string> OrderStateAsync(string token, string orderId)
    {
        var (_, reply) = await PostAsync("paymentapi/orderstatus", new Dictionary<string, string> { ["token"] = token, ["orderId"] = orderId });
        Assert.True(reply.status, reply.message);
        return reply.data!["state"]!.GetValue<string>();
    }

    /// <summary>Presses a button on the page as its form posts it: to the link's address, with the link's secret.</summary>
    private async Task<HttpResponseMessage> SubmitPageAsync(Uri page, string result, string? cookieToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, page)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = result }),
        };
        // Without a token the request carries no player cookie, which leaves the secret in the
        // address, if there is one, as its sole credential.
        if (cookieToken is not null)
        {
            request.Headers.Add("Cookie", "ua=" + cookieToken);
        }

        // Awaited here instead of returning the task, since the using declaration would otherwise
        // dispose the request while it is still being sent. The caller owns the response.
        return await Http.SendAsync(request);
    }

    /// <summary>
    /// Keeps scheme, host and path and drops the query, which is where the s parameter with the
    /// secret sits.
    /// </summary>
    private static Uri WithoutSecret(Uri page) => new(page.GetLeftPart(UriPartial.Path));

    /// <summary>The outcome address the page that ends a payment leads the app's web view to.</summary>
    private static async Task<string> OutcomeAsync(HttpResponseMessage page)
    {
        var html = await page.Content.ReadAsStringAsync();
        // The address stands in an HTML attribute, so entities such as &amp; are decoded. A page
        // without the refresh tag yields an empty string, which then fails the caller's prefix
        // check.
        return System.Net.WebUtility.HtmlDecode(Regex.Match(html, "http-equiv=\"refresh\" content=\"0; url=([^\"]+)\"").Groups[1].Value);
    }

    /// <summary>
    /// The words cover different spellings and cases. The fourth starts with U+017F, the long s,
    /// which Unicode case folding maps to a plain s, so a loose comparison could take it for
    /// success.
    /// </summary>
    [Theory]
    [InlineData("SUCCESS")]
    [InlineData("PAID")]
    [InlineData("success")]
    [InlineData("ſuccess")]
    [InlineData("SUBMITTED")]
    public async Task An_unpaid_order_reported_paid_in_any_words_gets_no_credit(string status)
    {
        var token = await RegisterAsync("9876543210");
        var order = await OrderAsync(token, "100");

        var (_, reply) = await ReportAsync(token, order.Id, status);

        Assert.False(reply.status);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
        // The refused claim also leaves the order as it was, neither paid nor failed.
        Assert.Equal("created", await OrderStateAsync(token, order.Id));
    }

    [Fact]
    public async Task Paying_on_the_page_credits_the_deposit_with_its_gst_given_back_once()
    {
        var token = await RegisterAsync("9876543210");
        var order = await OrderAsync(token, "100");
        var split = order.Reply.data!["split"]!;
        // Deposit and GST add up to the amount, 78.13 + 21.87 = 100, and the bonus equals the GST.
        // The wallet check at the end expects these same parts.
        Assert.Equal((100m, 78.13m, 21.87m, 21.87m), (split["amount"]!.GetValue<decimal>(), split["deposit"]!.GetValue<decimal>(),
            split["gst"]!.GetValue<decimal>(), split["bonus"]!.GetValue<decimal>()));

        var page = await Http.GetStringAsync(order.Page);
        Assert.Contains("₹78.13", page, StringComparison.Ordinal);
        Assert.Contains("₹21.87", page, StringComparison.Ordinal);
        // The page shows a short order number: the eight characters after the first four of the
        // id, in upper case.
        Assert.Contains("Order " + order.Id[4..12].ToUpperInvariant(), page, StringComparison.Ordinal);
        using var paid = await SubmitPageAsync(order.Page, "pay");
        // Once the first post has paid the order, a second pay must not credit again and a late
        // fail must not undo it. The app's report comes last and is accepted because the order is
        // already paid.
        using var again = await SubmitPageAsync(order.Page, "pay");
        using var late = await SubmitPageAsync(order.Page, "fail");
        var (_, reported) = await ReportAsync(token, order.Id, "SUCCESS");

        Assert.StartsWith("add-cash-success://", await OutcomeAsync(paid), StringComparison.Ordinal);
        Assert.Contains("Payment complete", await paid.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.StartsWith("add-cash-success://", await OutcomeAsync(late), StringComparison.Ordinal);
        Assert.True(reported.status, reported.message);
        var wallet = await WalletAsync(token);
        // The total is back at the full 100: 78.13 as deposit plus 21.87 as bonus, with nothing in
        // the cash part. A second credit would show here as 200.
        Assert.Equal((100m, 78.13m, 21.87m, 0m), (wallet.totalAmount, wallet.depositeAmount, wallet.bonusAmount, wallet.cashAmount));
        Assert.Equal("paid", await OrderStateAsync(token, order.Id));
    }

    [Fact]
    public async Task A_failed_order_credits_nothing_whatever_comes_after()
    {
        var token = await RegisterAsync("9876543210");
        var order = await OrderAsync(token, "250.50");

        using var failed = await SubmitPageAsync(order.Page, "fail");
        // Failure is final: paying the same page afterwards still leads to the failed address, and
        // the app's report is refused.
        using var pay = await SubmitPageAsync(order.Page, "pay");
        var (_, reported) = await ReportAsync(token, order.Id, "SUCCESS");

        Assert.StartsWith("add-cash-failed://", await OutcomeAsync(failed), StringComparison.Ordinal);
        Assert.StartsWith("add-cash-failed://", await OutcomeAsync(pay), StringComparison.Ordinal);
        Assert.False(reported.status);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
        // Assert.Single also proves that the later pay and report queued no further notice for the
        // player.
        Assert.Equal("Payment failed", Assert.Single(await Data.Notices.PendingForAsync((await Data.Tokens.ValidateAsync(token))!.Value)).Title);
    }

    [Fact]
    public async Task The_page_opens_only_with_the_links_secret_or_the_players_cookie()
    {
        var owner = await RegisterAsync("9876543210");
        var other = await RegisterAsync("9876543211");
        var order = await OrderAsync(owner, "100");
        var bare = WithoutSecret(order.Page);

        // Four ways in that must look alike: no secret, a wrong secret, a post without secret or
        // cookie, and a post with another player's cookie. Each gets 404, the answer for a page
        // that does not exist.
        using var anonymousView = await Http.GetAsync(bare);
        using var wrongSecret = await Http.GetAsync(new Uri(bare + "?s=0123456789abcdef0123456789abcdef"));
        using var anonymousPay = await SubmitPageAsync(bare, "pay");
        using var otherPay = await SubmitPageAsync(bare, "pay", other);
        Assert.Equal(HttpStatusCode.NotFound, anonymousView.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, wrongSecret.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, anonymousPay.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, otherPay.StatusCode);
        Assert.Equal(0m, (await WalletAsync(owner)).totalAmount);

        // The refused attempts must leave the order payable, so the owner's cookie alone, on the
        // same bare address, still completes it.
        using var ownerPay = await SubmitPageAsync(bare, "pay", owner);
        Assert.StartsWith("add-cash-success://", await OutcomeAsync(ownerPay), StringComparison.Ordinal);
        Assert.Equal(100m, (await WalletAsync(owner)).totalAmount);
        // Another player's token can neither confirm the paid order nor draw a credit from it.
        Assert.False((await ReportAsync(other, order.Id, "SUCCESS")).Reply.status);
        Assert.Equal(0m, (await WalletAsync(other)).totalAmount);
    }

    /// <summary>
    /// The number is how many of each kind run at once, so 5 means fifteen concurrent requests.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public async Task Page_posts_reports_and_polls_arriving_together_credit_once(int each)
    {
        var token = await RegisterAsync("9876543210");
        var order = await OrderAsync(token, "500");

        // These sequences are lazy: no request starts until WhenAll enumerates them, which then
        // starts them together. Adding a ToList to one would give that kind a head start.
        var posts = Enumerable.Range(0, each).Select(_ => Task.Run(async () => (await SubmitPageAsync(order.Page, "pay")).Dispose()));
        var reports = Enumerable.Range(0, each).Select(_ => Task.Run(() => ReportAsync(token, order.Id, "SUCCESS")));
        var polls = Enumerable.Range(0, each).Select(_ => Task.Run(() => OrderStateAsync(token, order.Id)));
        await Task.WhenAll(posts.Concat<Task>(reports).Concat(polls));
        // The polls inside the race may see the order before or after payment, so their answers
        // are ignored and the state is asked for once more when everything has finished.
        Assert.Equal("paid", await OrderStateAsync(token, order.Id));

        Assert.Equal(500m, (await WalletAsync(token)).totalAmount);
        var player = (await Data.Tokens.ValidateAsync(token))!.Value;
        // One credited deposit leaves two ledger entries, so a double credit would show as more
        // even if the total were somehow right.
        Assert.Equal(2, (await Data.Ledger.StatementAsync(player)).Count);
        var notice = Assert.Single(await Data.Notices.PendingForAsync(player));
        Assert.Equal(("wallet", "Cash added", "₹500.00 has been added to your wallet."), (notice.Topic, notice.Title, notice.Body));
    }

    [Fact]
    public async Task An_order_left_unpaid_expires_and_its_page_no_longer_takes_payment()
    {
        var token = await RegisterAsync("9876543210");
        var order = await OrderAsync(token, "100");

        // Moves past the order's lifetime. The poll must report the expiry before the page is
        // tried, so the post meets an order already expired.
        Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal("expired", await OrderStateAsync(token, order.Id));
        using var pay = await SubmitPageAsync(order.Page, "pay");

        Assert.StartsWith("add-cash-failed://", await OutcomeAsync(pay), StringComparison.Ordinal);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }

    /// <summary>
    /// The values sit on both sides of the rules: 9.99 is a paisa under the minimum, 100001 a rupee
    /// over the maximum, and 100.001 has a third decimal. Zero gets the minimum message, while a
    /// negative amount is refused as badly written.
    /// </summary>
    [Theory]
    [InlineData("9.99", "Please enter minimum ₹10")]
    [InlineData("0", "Please enter minimum ₹10")]
    [InlineData("abc", "in rupees")]
    [InlineData("-50", "in rupees")]
    [InlineData("100.001", "two decimals")]
    [InlineData("100001", "₹1,00,000.00")]
    public async Task Amounts_outside_the_rules_are_refused_with_the_reason_and_make_no_order(string amount, string reason)
    {
        var token = await RegisterAsync("9876543210");

        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));

        Assert.False(reply.status);
        Assert.Contains(reason, reply.message, StringComparison.Ordinal);
        Assert.Empty(await Data.Payments.PaidAsync((await Data.Tokens.ValidateAsync(token))!.Value));
    }

    [Fact]
    public async Task The_daily_limit_counts_what_was_paid_today_in_india()
    {
        var token = await RegisterAsync("9876543210");
        foreach (var _ in Enumerable.Range(0, 2))
        {
            // Each order is for ₹1,00,000, the largest amount allowed, so two paid orders use up
            // the day's ₹2,00,000 exactly.
            using var paid = await SubmitPageAsync((await OrderAsync(token, "100000")).Page, "pay");
        }

        // Ten rupees is the smallest valid deposit, so the refusal can come from the day's total
        // and not from the amount.
        var (_, refused) = await PostAsync("paymentapi/getpaymentlink/10", Token(token));
        // 10:00 UTC is 15:30 in India; 18:31 UTC is past midnight there, a new day.
        Clock.Advance(TimeSpan.FromHours(8.52));
        var (_, tomorrow) = await PostAsync("paymentapi/getpaymentlink/10", Token(token));

        Assert.False(refused.status);
        Assert.Contains("today's deposit limit of ₹2,00,000.00", refused.message, StringComparison.Ordinal);
        Assert.True(tomorrow.status, tomorrow.message);
        Assert.Equal(200_000m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_player_cannot_hold_more_than_ten_unpaid_orders_open()
    {
        var token = await RegisterAsync("9876543210");
        foreach (var _ in Enumerable.Range(0, 10))
        {
            // OrderAsync asserts success, so all ten orders must be accepted before the eleventh
            // is refused.
            await OrderAsync(token, "10");
        }

        var (_, refused) = await PostAsync("paymentapi/getpaymentlink/10", Token(token));
        // The open orders expire and stop counting towards the limit, which lets the player order
        // again without paying any of them.
        Clock.Advance(TimeSpan.FromMinutes(31));
        var (_, later) = await PostAsync("paymentapi/getpaymentlink/10", Token(token));

        Assert.False(refused.status);
        Assert.Contains("still open", refused.message, StringComparison.Ordinal);
        Assert.True(later.status, later.message);
    }

    [Fact]
    public async Task The_split_preview_follows_the_same_rules()
    {
        var token = await RegisterAsync("9876543210");

        var (_, preview) = await PostAsync("paymentapi/depositsplit/99.99", Token(token));
        var (_, refused) = await PostAsync("paymentapi/depositsplit/5", Token(token));

        // The parts still add up after rounding: 78.12 + 21.87 = 99.99, which is also the playable
        // amount. The refused 5 is below the ₹10 minimum.
        Assert.Equal((78.12m, 21.87m, 99.99m), (preview.data!["deposit"]!.GetValue<decimal>(), preview.data!["gst"]!.GetValue<decimal>(),
            preview.data!["playable"]!.GetValue<decimal>()));
        Assert.False(refused.status);
    }
}

/// <summary>
/// The test runner skips abstract classes, so the inherited scenarios run through this class and
/// its PostgreSQL twin.
/// </summary>
public sealed class DepositOnSqlite : DepositTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// Joining the collection supplies the shared cluster to the constructor and keeps these tests from
/// running in parallel with others in the same collection.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class DepositOnPostgres(PostgresCluster cluster) : DepositTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
