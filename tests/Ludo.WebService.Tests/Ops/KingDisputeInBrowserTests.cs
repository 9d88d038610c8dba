/*
 * Takes two disputed King tables through the operator's page: one where both players claim the
 * win, and one where the second player never reports. The players' reports go in over the web API,
 * the sweep turns the overdue table into a dispute, and the operator then awards the first and
 * refunds the second in the browser. A later contrary decision is posted directly, and balances,
 * escrow and audit log are checked after it, so any effect it had would show.
 */
using System.Globalization;
using System.Net;

using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Ops;

/// <summary>
/// Disputed King tables in a real browser: the operator sees both reports with their pictures, decides once, and
/// the money, the escrow and the audit log show that decision and no other.
/// </summary>
public sealed class KingDisputeInBrowserTests(HeadlessBrowser browser) : KingService, IClassFixture<HeadlessBrowser>
{
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task Differing_reports_and_an_overdue_one_go_to_the_operator_who_decides_each_once()
    {
        browser.Reset();
        browser.Viewport(1280);
        await AddOperatorAsync();
        var (creator, joiner, claimed) = await PlayingTableAsync();
        // This table needs two other players with their own numbers. Only the first of them
        // reports, so the second is the one the deadline catches.
        var (late, waiting, overdue) = await PlayingTableAsync("9812300003", "9812300004");
        Assert.True((await ReportAsync(creator, claimed, "Win", Pictures.Encoded(720, 1280))).status);
        Assert.True((await ReportAsync(joiner, claimed, "Win", Pictures.Encoded(1080, 1920))).status);
        Assert.True((await ReportAsync(late, overdue, "Cancel", Pictures.Encoded(500, 500))).status);
        // Advances by exactly the deadline, which already counts as overdue, and runs the sweep by
        // hand so the change is in place before the next assertion.
        Clock.Advance(Rules.ReportDeadline);
        await Data.King.SweepAsync(Rules);
        Assert.Equal([claimed.Id, overdue.Id], (await Data.King.InStateAsync(KingTableState.Disputed)).Select(table => table.Id));

        var ops = new OpsBrowser(browser, BaseAddress);
        ops.Open("ops/disputes");
        ops.SignIn(CurrentCode());
        ops.Open("ops/disputes");
        var dispute = $"#dispute-{claimed.Id}";
        // A combined selector returns elements in page order, so the creator's cell comes before
        // the joiner's. The verdict is the first line of each cell.
        Assert.Equal(["Won", "Won"], ops.Driver.FindElements(By.CssSelector($"{dispute} td.creator-report, {dispute} td.joiner-report"))
            .Select(cell => cell.Text.Split('\n')[0]));
        // The two pictures were given different widths, so a swap between creator and joiner would
        // show here.
        Assert.Equal([720L, 1080L], ops.Driver.FindElements(By.CssSelector($"{dispute} img")).Select(ops.NaturalWidth));
        Assert.Contains("Nothing reported", ops.Text($"#dispute-{overdue.Id} td.joiner-report"), StringComparison.Ordinal);
        // Two stakes of ₹250.50 make ₹501.00, and the winner's ₹450.90 is nine tenths of that.
        Assert.Contains("₹450.90", ops.Text(dispute), StringComparison.Ordinal);
        browser.Screenshot("ops-king-disputes");

        var id = claimed.Id.ToString(CultureInfo.InvariantCulture);
        ops.PressWithReason($"/ops/disputes/{id}/joiner", "Joiner's screenshot shows the win; the creator's is of another match");
        ops.PressWithReason($"/ops/disputes/{overdue.Id}/refund", "Cancelled in the outside app");
        Assert.Contains("No table is waiting for a decision.", ops.Text("body"), StringComparison.Ordinal);

        // A second decision, posted with the page's own token as a stale tab would, changes nothing.
        Clock.Advance(TimeSpan.FromSeconds(30));
        // This is a second sign-in, and a second-factor code is accepted only once, so the clock
        // was moved on to get a new one.
        var session = await SessionAsync();
        // Names the creator, the opposite of the decision already made, so paying out twice or
        // reversing the first payment would change a balance below.
        using var again = await OpsPostAsync($"/ops/disputes/{id}/creator", session, await CsrfAsync(session), new Dictionary<string, string> { ["reason"] = "again" });
        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);

        // The joiner ends with 1,000.00 - 250.50 + 450.90 = ₹1,200.40, and the creator stays at
        // ₹749.50.
        Assert.Equal((1_000_00 - 250_50 + 450_90, 1_000_00 - 250_50), (await BalanceAsync(joiner.Id), await BalanceAsync(creator.Id)));
        // A refund returns both stakes in full, including that of the player who never reported.
        Assert.Equal((1_000_00L, 1_000_00L), (await BalanceAsync(late.Id), await BalanceAsync(waiting.Id)));
        await AssertClosedOnceAsync(claimed, EscrowState.Settled);
        await AssertClosedOnceAsync(overdue, EscrowState.Refunded);

        ops.Open("ops/audit");
        var audit = ops.Text("body");
        Assert.Contains($"king:{id}", audit, StringComparison.Ordinal);
        Assert.Contains($"paid ₹450.90 to player {joiner.Id}", audit, StringComparison.Ordinal);
        // The refused second decision leaves its own entry beside the one that counted.
        Assert.Contains("king-decide-refused", audit, StringComparison.Ordinal);
        Assert.Contains("refunded ₹250.50", audit, StringComparison.Ordinal);
    }
}
