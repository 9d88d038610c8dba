using System.Net;

using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Payments;

public abstract class DepositTests : ServiceUnderTest
{
    private async Task<string> OrderAsync(string token, string amount)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));
        Assert.True(reply.status, reply.message);
        var link = reply.data!["link"]!.GetValue<string>();
        Assert.Equal("web", reply.data!["type"]!.GetValue<string>());
        Assert.Contains("/payment/cashfree/", link, StringComparison.Ordinal);
        return link[(link.LastIndexOf('/') + 1)..];
    }

    private Task<(HttpStatusCode Status, ApiBase Reply)> ReportAsync(string token, string orderId, string status) =>
        PostAsync("paymentapi/setpaymentdetail", new Dictionary<string, string>
        {
            ["token"] = token, ["orderId"] = orderId, ["txnId"] = "upi-1", ["status"] = status,
        });

    private async Task<HttpResponseMessage> SubmitPageAsync(string orderId, string result)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = result });
        return await Http.PostAsync("payment/cashfree/" + orderId, form);
    }

    [Fact]
    public async Task The_payment_page_pays_once_and_redirects_to_the_success_scheme()
    {
        var token = await RegisterAsync("9876543210");
        var orderId = await OrderAsync(token, "100");

        var page = await Http.GetStringAsync("payment/cashfree/" + orderId);
        Assert.Contains("₹100.00", page, StringComparison.Ordinal);
        Assert.Contains("value=\"pay\"", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);

        using var paid = await SubmitPageAsync(orderId, "pay");
        using var again = await SubmitPageAsync(orderId, "pay");
        using var late = await SubmitPageAsync(orderId, "fail");
        Assert.True((await ReportAsync(token, orderId, "SUCCESS")).Reply.status);

        Assert.Equal(HttpStatusCode.Redirect, paid.StatusCode);
        Assert.StartsWith("add-cash-success://", paid.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.StartsWith("add-cash-success://", late.Headers.Location!.OriginalString, StringComparison.Ordinal);
        var wallet = await WalletAsync(token);
        Assert.Equal((100m, 100m, 0m), (wallet.totalAmount, wallet.depositeAmount, wallet.cashAmount));
    }

    [Fact]
    public async Task A_failed_order_credits_nothing_whatever_comes_after()
    {
        var token = await RegisterAsync("9876543210");
        var orderId = await OrderAsync(token, "250.50");

        using var failed = await SubmitPageAsync(orderId, "fail");
        using var pay = await SubmitPageAsync(orderId, "pay");
        var (_, reported) = await ReportAsync(token, orderId, "SUCCESS");

        Assert.StartsWith("add-cash-failed://", failed.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.StartsWith("add-cash-failed://", pay.Headers.Location!.OriginalString, StringComparison.Ordinal);
        Assert.False(reported.status);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task A_report_arriving_three_times_at_once_credits_once()
    {
        var token = await RegisterAsync("9876543210");
        var orderId = await OrderAsync(token, "500");

        var replies = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() => ReportAsync(token, orderId, "SUCCESS"))));

        Assert.All(replies, reply => Assert.True(reply.Reply.status, reply.Reply.message));
        Assert.Equal(500m, (await WalletAsync(token)).depositeAmount);
        Assert.Single(await Data.Ledger.StatementAsync((await Data.Tokens.ValidateAsync(token))!.Value));
    }

    [Fact]
    public async Task A_pending_or_unknown_report_credits_nothing()
    {
        var token = await RegisterAsync("9876543210");
        var orderId = await OrderAsync(token, "100");

        Assert.True((await ReportAsync(token, orderId, "SUBMITTED")).Reply.status);
        Assert.False((await ReportAsync(token, "ord_00000000000000000000000000000000", "SUCCESS")).Reply.status);
        using var unknownPage = await SubmitPageAsync("ord_unknown", "pay");

        Assert.Equal(HttpStatusCode.NotFound, unknownPage.StatusCode);
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }

    [Fact]
    public async Task Another_players_token_cannot_read_or_move_the_money()
    {
        var owner = await RegisterAsync("9876543210");
        var other = await RegisterAsync("9876543211");
        var orderId = await OrderAsync(owner, "100");

        var (_, stolen) = await ReportAsync(other, orderId, "SUCCESS");
        using var otherPage = new HttpRequestMessage(HttpMethod.Get, "web/ac/fullwallet/");
        otherPage.Headers.Add("Cookie", "ua=" + other);

        Assert.False(stolen.status);
        Assert.Equal(0m, (await WalletAsync(owner)).totalAmount);
        Assert.True((await ReportAsync(owner, orderId, "SUCCESS")).Reply.status);
        Assert.Equal(0m, (await WalletAsync(other)).totalAmount);
        Assert.Equal(100m, (await WalletAsync(owner)).totalAmount);
        using var response = await Http.SendAsync(otherPage);
        Assert.DoesNotContain("₹100.00", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("9.99")]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("100.001")]
    [InlineData("100001")]
    public async Task Amounts_outside_the_limits_get_no_link(string amount)
    {
        var token = await RegisterAsync("9876543210");

        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));

        Assert.False(reply.status);
    }
}

public sealed class DepositOnSqlite : DepositTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

[Collection(PostgresGroup.Name)]
public sealed class DepositOnPostgres(PostgresCluster cluster) : DepositTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
