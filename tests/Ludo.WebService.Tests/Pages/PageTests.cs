/*
 * Requests the service's web pages over HTTP and checks status, redirect target, cookie and text.
 * Most tests start from a registered player with a paid order, made directly through the data
 * layer, and then ask for a page with that player's token in the "ua" cookie. Others go through
 * one-time codes, which set such a cookie themselves. Amounts are in paise in the data and in
 * rupees on the pages. The sealed classes at the end run the same tests on SQLite and PostgreSQL.
 */
using System.Net;

using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Pages;

public abstract class PageTests : ServiceUnderTest
{
    /// <summary>
    /// The operator's state decides how an invoice splits GST; the invoice test expects CGST and
    /// SGST halves because of it.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["Pages:OperatorState"] = "Delhi",
        ["Pages:Gstin"] = "07ABCDE1234F1Z5",
    };

    /// <summary>
    /// Creates an order and reports it paid without visiting a payment page, so the ledger holds
    /// one deposit of the given paise. The returned token is the app's, which the pages also accept
    /// as the cookie value.
    /// </summary>
    private async Task<string> PlayerWithDepositAsync(long paise)
    {
        var token = await RegisterAsync("9876543210");
        var player = (await Data.Tokens.ValidateAsync(token))!.Value;
        var order = await Data.Payments.CreateAsync(player, paise);
        await Data.Payments.ReportAsync(order.OrderId, true, "t");
        return token;
    }

    private async Task<HttpResponseMessage> GetWithCookieAsync(string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // A null token sends no cookie header at all, which is how the tests ask as a visitor who
        // is not signed in.
        if (token is not null)
        {
            request.Headers.Add("Cookie", "ua=" + token);
        }

        return await Http.SendAsync(request);
    }

    /// <summary>
    /// The number that may end the path does not choose the player: with 999 the page still shows
    /// the balance of the cookie's owner.
    /// </summary>
    [Theory]
    [InlineData("web/ac/fullwallet/", "₹12,34,567.50")]
    [InlineData("web/ac/depositwallet/", "Deposit balance")]
    [InlineData("web/ac/transactions/", "Added cash")]
    [InlineData("web/ac/transactions/1", "Added cash")]
    [InlineData("web/ac/fullwallet/999", "₹12,34,567.50")]
    public async Task Statements_show_the_ledger_in_rupees(string path, string expected)
    {
        // 123,456,750 paise are 1,234,567.50 rupees, written ₹12,34,567.50 with Indian grouping:
        // three digits, then twos. A smaller amount would not show the difference.
        var token = await PlayerWithDepositAsync(123_456_750);

        using var page = await GetWithCookieAsync(path, token);
        var html = await page.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains(expected, html, StringComparison.Ordinal);
        Assert.Contains("₹12,34,567.50", html, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-token")]
    public async Task Statements_need_a_signed_in_cookie(string? token)
    {
        await PlayerWithDepositAsync(10_000);

        using var page = await GetWithCookieAsync("web/ac/fullwallet/", token);

        Assert.Equal(HttpStatusCode.Unauthorized, page.StatusCode);
        // ₹100.00 is the 10,000 paise deposited above, so a refused page must not leak the balance
        // in its body either.
        Assert.DoesNotContain("₹100.00", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// An absolute address on the service's own host is cut down to its path. Another host falls
    /// back to the wallet page, and so does a target starting with two slashes, which a browser
    /// would take as another host.
    /// </summary>
    [Theory]
    [InlineData("http://localhost/web/ac/transactions/", "/web/ac/transactions/")]
    [InlineData("/web/ac/depositwallet/", "/web/ac/depositwallet/")]
    [InlineData("https://elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("//elsewhere.example/steal", "/web/ac/fullwallet/")]
    public async Task The_login_address_sets_the_cookie_and_goes_on_only_within_the_site(string target, string expected)
    {
        var token = await PlayerWithDepositAsync(10_000);
        var code = await PageCodeAsync(token);

        using var response = await Http.GetAsync("web/login/" + code + "?r=" + Uri.EscapeDataString(target));
        // Must follow the first request, which spends the code; this one shows that a second use
        // is refused.
        using var again = await Http.GetAsync("web/login/" + code + "?r=" + Uri.EscapeDataString(target));
        using var byToken = await Http.GetAsync("web/login/" + Uri.EscapeDataString(token) + "?r=" + Uri.EscapeDataString(target));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal(expected, response.Headers.Location!.OriginalString);
        // The browser gets a token of its own, never the app's; the code works once; the app's token in the address is refused.
        var cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"), c => c.StartsWith("ua=", StringComparison.Ordinal));
        Assert.DoesNotContain(token, cookie, StringComparison.Ordinal);
        Assert.All(new[] { again, byToken }, refused => Assert.NotEqual(HttpStatusCode.Redirect, refused.StatusCode));
        Assert.False(byToken.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task The_quick_deposit_address_makes_an_order_for_the_cookie_player()
    {
        var token = await PlayerWithDepositAsync(10_000);

        using var response = await GetWithCookieAsync("payment/cashfree/50", token);
        using var anonymous = await GetWithCookieAsync("payment/cashfree/50", null);
        using var tooSmall = await GetWithCookieAsync("payment/cashfree/5", token);

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var page = await Http.GetStringAsync(response.Headers.Location);
        // The 50 in the address is rupees, so the payment page must show 5,000 paise.
        Assert.Contains(Money.Format(5_000), page, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        // Five rupees is below the smallest deposit and is refused as a bad request, although the
        // player is signed in.
        Assert.Equal(HttpStatusCode.BadRequest, tooSmall.StatusCode);
    }

    [Fact]
    public async Task The_invoice_is_only_for_its_players_paid_order_and_splits_gst_within_the_operators_state()
    {
        var token = await RegisterAsync("9876543210");
        var other = await RegisterAsync("9876543211");
        var player = (await Data.Tokens.ValidateAsync(token))!.Value;
        // GST of 28% is contained in the ₹100.00 paid: 100 / 1.28 = 78.125, rounded to ₹78.13,
        // which leaves ₹21.87 of tax.
        var paid = await Data.Payments.CreateAsync(player, DepositSplit.Compute(10_000, 28m, cashback: true), "local", Clock.GetUtcNow().AddMinutes(30));
        await Data.Payments.ReportAsync(paid.OrderId, true, "t");
        var open = await Data.Payments.CreateAsync(player, 10_000);

        using var invoice = await GetWithCookieAsync("web/ac/invoice/" + paid.OrderId, token);
        using var othersView = await GetWithCookieAsync("web/ac/invoice/" + paid.OrderId, other);
        using var unpaid = await GetWithCookieAsync("web/ac/invoice/" + open.OrderId, token);
        var html = await invoice.Content.ReadAsStringAsync();

        // ₹21.87 cannot be halved in whole paise, so SGST gets the odd one: 10.93 + 10.94. With
        // ₹78.13 the parts add up to exactly ₹100.00.
        foreach (var expected in new[] { "07ABCDE1234F1Z5", "₹78.13", "CGST 14%", "₹10.93", "SGST 14%", "₹10.94", "₹100.00" })
        {
            Assert.Contains(expected, html, StringComparison.Ordinal);
        }

        // Another player's invoice and an unpaid order get the same answer, so the status does not
        // tell that the order exists.
        Assert.Equal((HttpStatusCode.NotFound, HttpStatusCode.NotFound), (othersView.StatusCode, unpaid.StatusCode));
    }

    [Fact]
    public async Task A_one_time_sign_in_code_works_once_and_only_for_a_short_time()
    {
        var token = await RegisterAsync("9876543210");

        async Task<string> LinkAsync()
        {
            var (_, reply) = await PostAsync("web/signinlink", new Dictionary<string, string> { ["token"] = token, ["r"] = "/web/ac/transactions/1" });
            var link = reply.data!["link"]!.GetValue<string>();
            Assert.DoesNotContain(token, link, StringComparison.Ordinal);
            // Only path and query are kept, so that the test's own client can request the link
            // whatever host it names.
            return new Uri(link).PathAndQuery;
        }

        var once = await LinkAsync();
        using var first = await Http.GetAsync(once);
        using var again = await Http.GetAsync(once);
        // A second, unused link, made before the clock moves: only its age can be the reason for
        // refusing it.
        var late = await LinkAsync();
        Clock.Advance(TimeSpan.FromMinutes(3));
        using var expired = await Http.GetAsync(late);

        Assert.Equal(HttpStatusCode.Redirect, first.StatusCode);
        Assert.Equal("/web/ac/transactions/1", first.Headers.Location!.OriginalString);
        var cookie = first.Headers.GetValues("Set-Cookie").Single(value => value.StartsWith("ua=", StringComparison.Ordinal));
        Assert.DoesNotContain(token, cookie, StringComparison.Ordinal);
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized), (again.StatusCode, expired.StatusCode));
    }
}

public sealed class PagesOnSqlite : PageTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

[Collection(PostgresGroup.Name)]
public sealed class PagesOnPostgres(PostgresCluster cluster) : PageTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
