using System.Net;

using Ludo.Data.Ledger;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Pages;

public abstract class PageTests : ServiceUnderTest
{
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
        if (token is not null)
        {
            request.Headers.Add("Cookie", "ua=" + token);
        }

        return await Http.SendAsync(request);
    }

    [Theory]
    [InlineData("web/ac/fullwallet/", "₹12,34,567.50")]
    [InlineData("web/ac/depositwallet/", "Deposit balance")]
    [InlineData("web/ac/transactions/", "Added cash")]
    public async Task Statements_show_the_ledger_in_rupees(string path, string expected)
    {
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
        Assert.DoesNotContain("₹100.00", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://localhost/web/ac/transactions/", "/web/ac/transactions/")]
    [InlineData("/web/ac/depositwallet/", "/web/ac/depositwallet/")]
    [InlineData("https://elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("//elsewhere.example/steal", "/web/ac/fullwallet/")]
    public async Task The_login_address_sets_the_cookie_and_goes_on_only_within_the_site(string target, string expected)
    {
        var token = await PlayerWithDepositAsync(10_000);

        using var response = await Http.GetAsync("web/login/" + Uri.EscapeDataString(token) + "?r=" + Uri.EscapeDataString(target));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        Assert.Equal(expected, response.Headers.Location!.OriginalString);
        Assert.Contains(response.Headers.GetValues("Set-Cookie"), cookie => cookie.StartsWith("ua=" + token, StringComparison.Ordinal));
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
        Assert.Contains(Money.Format(5_000), page, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, tooSmall.StatusCode);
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
