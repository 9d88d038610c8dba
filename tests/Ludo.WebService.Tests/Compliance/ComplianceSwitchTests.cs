/*
 * Drives the compliance switch through the back-office form and watches its effect from the
 * player's side. One operator session posts the mode changes, while a signed app request reads the
 * mode and a deposit request shows whether money can come in. The steps build on each other:
 * refused posts must leave the mode at cash, then chips-only closes deposits, then cash opens them
 * again. The audit log is read last and must hold just the two accepted changes.
 */
using System.Net;

using Ludo.Data.Compliance;
using Ludo.Protocol.Web;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Compliance;

/// <summary>The operator switches the whole product in one step from the back office; the app's settings and its deposits follow at once.</summary>
public sealed class ComplianceSwitchTests : BackOffice
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// Reads the mode as the app receives it, from a signed request to the settings address, so a
    /// change is seen only once the service really serves it.
    /// </summary>
    private async Task<string> AppModeAsync()
    {
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Get, "api/v1/appsetting" + AddressQuery));
        var (_, reply) = await SendAsync(request);
        return reply.data!["complianceMode"]!.GetValue<string>();
    }

    [Fact]
    public async Task Chips_only_from_the_back_office_closes_deposits_with_the_reason_and_cash_opens_them_again()
    {
        await AddOperatorAsync();
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 0, pan: false, upi: false);
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);

        // The first post has no reason and the second a wrong form token. Each lacks one thing
        // only, so each check is tested alone.
        using var unexplained = await OpsPostAsync("/ops/compliance", session, csrf, new Dictionary<string, string> { ["mode"] = "chips-only" });
        using var forged = await OpsPostAsync("/ops/compliance", session, "not-the-token", new Dictionary<string, string> { ["mode"] = "chips-only", ["reason"] = "x" });
        Assert.Equal(HttpStatusCode.BadRequest, unexplained.StatusCode);
        // An accepted change answers with a redirect, so any other status counts as refused here.
        Assert.NotEqual(HttpStatusCode.Redirect, forged.StatusCode);
        Assert.Equal("cash", await AppModeAsync());

        using var switched = await OpsPostAsync("/ops/compliance", session, csrf, new Dictionary<string, string> { ["mode"] = "chips-only", ["reason"] = "state order" });
        Assert.Equal(HttpStatusCode.Redirect, switched.StatusCode);
        Assert.Equal("chips-only", await AppModeAsync());
        var (_, refused) = await PostAsync("paymentapi/getpaymentlink/100", Token(token));
        Assert.Equal((false, ComplianceModes.DepositRefusal(ComplianceMode.ChipsOnly)), (refused.status, refused.message));
        using var page = await OpsGetAsync("/ops/compliance", session);
        Assert.Contains("<strong id=\"mode\">chips-only</strong>", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        using var back = await OpsPostAsync("/ops/compliance", session, csrf, new Dictionary<string, string> { ["mode"] = "cash", ["reason"] = "lifted" });
        Assert.True((await PostAsync("paymentapi/getpaymentlink/100", Token(token))).Reply.status);
        // The log lists the newest entry first, so the return to cash precedes the switch that
        // came before it.
        Assert.Equal(
            ["chips-only → cash: lifted", "cash → chips-only: state order"],
            (await Data.Operators.AuditLogAsync()).Where(e => e.Action == "compliance-mode").Select(e => e.Detail));
    }
}
