/*
 * Places two withdrawals, carries both through payout, and opens the tax statement in a headless
 * browser at a width of 360. The browser is a fixture shared by the class, so it is reset first,
 * and the player's token reaches the page as a cookie.
 */
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Withdrawals;

/// <summary>The yearly tax statement as the player's in-app browser shows it.</summary>
public sealed class TdsStatementInBrowserTests(HeadlessBrowser browser) : MoneyOutService, IClassFixture<HeadlessBrowser>
{
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task The_statement_fits_a_phone_and_adds_up_the_tax_of_paid_withdrawals()
    {
        browser.Reset();
        var (token, _) = await PlayerAsync("9876543210", deposit: 1_000_00, won: 3_000_00);
        Assert.True((await WithdrawAsync(token, "1500")).Reply.status);
        Assert.True((await WithdrawAsync(token, "1000")).Reply.status);
        await RunPayoutsAsync();
        // The first run sends the payouts; local ones are confirmed once a minute has passed, so a
        // second run is needed before they count as paid.
        Clock.Advance(TimeSpan.FromMinutes(1));
        await RunPayoutsAsync();

        browser.Viewport(360);
        browser.SetCookie(BaseAddress, "ua", token);
        browser.Open(new Uri(BaseAddress, "web/ac/tds/2026"));
        browser.Screenshot("tds-statement-360");

        Assert.Equal(0, browser.SidewaysOverflow());
        // Withdrawals of 1500 + 1000 less the 1000 deposit leave 1500 taxable, and 30% of that is
        // 450.
        Assert.Equal("₹450.00", browser.Driver.FindElement(By.Id("tds-total")).Text);
        Assert.Equal(2, browser.Driver.FindElements(By.CssSelector("#withdrawals .withdrawal")).Count);
    }
}
