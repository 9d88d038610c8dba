/*
 * Walks one operator through the back office in a headless browser, while the player's side runs
 * over the web API. The order matters: the PAN and UPI records must be approved before the
 * withdrawal, the withdrawal paid before the player page shows it, and the audit page read last,
 * when the earlier actions have been logged. Payouts run only where the test calls
 * RunPayoutsAsync, so it can look at the request between runs.
 */
using System.Globalization;

using Ludo.Data.Kyc;
using Ludo.Protocol.Web;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Ops;

/// <summary>An operator works the back office in a real browser: sign-in, KYC review with the PAN picture, the withdrawal queue, a player, the ledger.</summary>
public sealed class BackOfficeInBrowserTests(HeadlessBrowser browser) : BackOffice, IClassFixture<HeadlessBrowser>
{
    /// <summary>
    /// The browser is a separate process, so the service has to be reachable over a real loopback
    /// connection.
    /// </summary>
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    private OpsBrowser? ops;

    /// <summary>
    /// Built on first use and then kept, so BaseAddress is read when the test needs it and not
    /// while the test object is being constructed.
    /// </summary>
    private OpsBrowser Ops => ops ??= new OpsBrowser(browser, BaseAddress);

    [Fact]
    public async Task An_operator_approves_a_player_verifications_holds_and_releases_a_withdrawal_and_blocks_the_player()
    {
        // The browser is a class fixture, which outlives a single test, so state left in it is
        // cleared first.
        browser.Reset();
        browser.Viewport(1024);
        await AddOperatorAsync();
        // Amounts are in hundredths of a rupee: 1_000_00 is ₹1,000.00 deposited and 3_000_00 is
        // ₹3,000.00 won. PAN and UPI are left out so that the player submits both below and they
        // reach the review queue.
        var (token, playerId) = await PlayerAsync("9876543210", deposit: 1_000_00, won: 3_000_00, pan: false, upi: false);
        var pan = await PostMultipartAsync("kycid/handler", new Dictionary<string, string>
        {
            ["token"] = token, ["idCard.id"] = "1", ["nameOnId"] = "Asha Rao", ["number"] = "ABCPE1234F", ["dobOnId"] = "01/01/2000",
        }, Pictures.Encoded(600, 380));
        Assert.True(pan.status, pan.message);
        Assert.True((await PostAsync("kycupi/handler", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha@okbank" })).Reply.status);

        Ops.Open("ops/kyc");
        // Without a session the page leads to the login. Signing in then lands on the start page,
        // not the page first asked for, so the queue is opened again below.
        Assert.EndsWith("/ops/login", Ops.Driver.Url, StringComparison.Ordinal);
        Ops.SignIn(CurrentCode());
        Assert.EndsWith("/ops/", Ops.Driver.Url, StringComparison.Ordinal);

        Ops.Open("ops/kyc");
        // Keyed by kind, which throws if the queue holds two records of one kind.
        var queue = (await Data.Kyc.QueueAsync()).ToDictionary(record => record.Kind);
        var picture = Ops.Driver.FindElement(By.CssSelector($"#kyc-{queue[KycKind.Pan].Id} img"));
        // The natural width equals the 600 pixels uploaded, which shows the browser loaded and
        // decoded the picture; a broken image would still be found as an element.
        Assert.Equal(600L, Ops.NaturalWidth(picture));
        browser.Screenshot("ops-kyc-queue");
        Ops.Press($"form[action='/ops/kyc/{queue[KycKind.Pan].Id}/approve'] button");
        Ops.Press($"form[action='/ops/kyc/{queue[KycKind.Upi].Id}/approve'] button");
        Assert.Contains("Nothing is waiting for review.", Ops.Text("body"), StringComparison.Ordinal);

        // The form takes whole rupees, so "2000" is ₹2,000 out of the ₹3,000 won.
        var (_, placed) = await WithdrawAsync(token, "2000");
        var withdrawal = placed.DataAs<WithdrawModel>()!.id.ToString(CultureInfo.InvariantCulture);
        Ops.Open("ops/withdrawals");
        Ops.Press($"form[action='/ops/withdrawals/{withdrawal}/hold'] button");
        Assert.Contains("Held", Ops.Text($"#withdrawal-{withdrawal}"), StringComparison.Ordinal);
        // A payout run must pass over a held request, so the state is read again from the data
        // layer afterwards.
        await RunPayoutsAsync();
        Assert.Equal("Held", (await Data.Withdrawals.FindAsync(long.Parse(withdrawal, CultureInfo.InvariantCulture)))!.State.ToString());
        browser.Screenshot("ops-withdrawal-queue");
        Ops.Press($"form[action='/ops/withdrawals/{withdrawal}/release'] button");
        // One run after the release is not enough to end in Paid; the request is sent first and
        // settled by a run a minute later.
        await RunPayoutsAsync();
        Clock.Advance(TimeSpan.FromMinutes(1));
        await RunPayoutsAsync();

        Ops.Open($"ops/players/{playerId}");
        Assert.Contains("Paid", Ops.Text("body"), StringComparison.Ordinal);
        Ops.PressWithReason($"/ops/players/{playerId}/block", "Shared account");
        Assert.Equal("Blocked", Ops.Text("#blocked"));
        browser.Screenshot("ops-player");
        // Blocking takes effect on the token the player already holds, not just on the next
        // sign-in.
        Assert.True((await PostAsync("user/wallet", Token(token))).Reply.IsTokenRefused);
        Ops.Press($"form[action='/ops/players/{playerId}/unblock'] button");
        Assert.Equal("Active", Ops.Text("#blocked"));

        Ops.Open("ops/ledger");
        Assert.Contains("The ledger balances.", Ops.Text("#soundness"), StringComparison.Ordinal);
        Assert.DoesNotContain("differs", Ops.Text("#accounts"), StringComparison.Ordinal);
        browser.Screenshot("ops-ledger");

        Ops.Open("ops/audit");
        var audit = Ops.Text("body");
        // Checks presence only, so the two KYC approvals count as one match here.
        foreach (var action in new[] { "signed-in", "kyc-approve", "withdrawal-hold", "withdrawal-release", "player-block", "player-unblock" })
        {
            Assert.Contains(action, audit, StringComparison.Ordinal);
        }
    }
}
