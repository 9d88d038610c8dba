/*
 * Sends multipart reports with an attached log and checks the replies, the stored reports and the
 * operators' page that shows them. Form builds the text fields and ReportAsync adds the log as a
 * file. The limits are lowered in the settings so that a few calls reach them, and the next day is
 * reached by advancing the test clock.
 */
using System.Net;
using System.Text;

using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Accounts;

/// <summary>Problem reports from the app: signed in only, held to their size and a day's quota, read by the operators.</summary>
public sealed class ProblemReportTests : BackOffice
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// With these values a log of 1001 bytes is the smallest one refused, and the third report
    /// within a day is the first over the quota.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["WebService:MaxReportLogBytes"] = "1000",
        ["WebService:ReportsPerPlayerPerDay"] = "2",
    };

    /// <summary>
    /// A null token is sent as an empty field and not left out, so the anonymous case tests an
    /// empty token.
    /// </summary>
    private static Dictionary<string, string> Form(string? token, string message) => new()
    {
        ["appName"] = "Ludo", ["versionCode"] = "1.0", ["versionName"] = "1.0", ["androidVersion"] = "Linux", ["phoneModel"] = "Desktop",
        ["user.id"] = "1", ["message"] = message, ["token"] = token ?? "",
    };

    private Task<Protocol.Web.ApiBase> ReportAsync(string? token, string message, string log) =>
        PostMultipartAsync("stacktrace", Form(token, message), Encoding.UTF8.GetBytes(log), "logs.txt");

    [Fact]
    public async Task A_signed_in_report_is_kept_with_its_log_for_the_operators_and_one_without_sign_in_is_refused()
    {
        var token = await RegisterAsync("9876543210");

        var anonymous = await ReportAsync(null, "board froze", "line one");
        // The message holds markup and a bell character, and the log ends in a null character. The
        // page checks below expect the markup encoded and both control characters gone, because
        // the closing tags follow the text directly.
        var signed = await ReportAsync(token, "board <b>froze</b>\u0007", "line one\nline two\0");

        Assert.True(anonymous.IsTokenRefused);
        Assert.True(signed.status, signed.message);
        Assert.Equal("Thanks for error report.", signed.message);
        var report = Assert.Single(await Data.Reports.LatestAsync());
        Assert.Equal((await Data.Players.FindByMobileAsync("9876543210"))!.Id, report.PlayerId);
        // The operator has to exist before a session can be opened for the page.
        await AddOperatorAsync();
        var session = await SessionAsync();
        using var page = await OpsGetAsync("/ops/reports/" + report.Id, session);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("board &lt;b&gt;froze&lt;/b&gt;</p>", html, StringComparison.Ordinal);
        // The line break inside the log survives, written as a character reference, while the null
        // character after "line two" does not.
        Assert.Contains("line one&#xA;line two</pre>", html, StringComparison.Ordinal);
        Assert.Contains("phoneModel: Desktop", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_report_over_the_size_or_the_day_quota_is_refused_and_the_quota_comes_back_the_next_day()
    {
        var token = await RegisterAsync("9876543210");

        // The oversized report goes first on purpose: with a quota of two, both following reports
        // succeed only if a refused one is not counted.
        var large = await ReportAsync(token, "", new string('x', 1001));
        var first = await ReportAsync(token, "", "log");
        var second = await ReportAsync(token, "", "log");
        var third = await ReportAsync(token, "", "log");
        Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = await ReportAsync(token, "", "log");

        Assert.Equal("The report is too large.", large.message);
        Assert.True(first.status && second.status, first.message + second.message);
        Assert.False(third.status);
        Assert.True(tomorrow.status, tomorrow.message);
        // Of five attempts three are stored: the first, the second and the one from the next day.
        Assert.Equal(3, (await Data.Reports.LatestAsync()).Count);
    }
}
