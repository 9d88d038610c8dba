/*
 * Settles two rooms on consecutive days, then reads the leaderboard pages in a headless browser at
 * a width of 360. The stakes and prizes go through the escrow, while the pages are opened and
 * clicked as a visitor would.
 */
using Ludo.Data.Escrow;
using Ludo.TestSupport.Browser;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>The leaderboard pages in a real browser: today's and this week's winners from the rooms' settled prizes, by display name only.</summary>
public sealed class LeaderboardInBrowserTests(HeadlessBrowser browser) : RewardsService, IClassFixture<HeadlessBrowser>
{
    /// <summary>
    /// The browser needs a real address to connect to, so the service has to listen on loopback for
    /// this class.
    /// </summary>
    protected override bool OverLoopback => true;

    /// <summary>
    /// ToList reads the row texts at once. The elements belong to the current page and cannot be
    /// read after the browser has moved on.
    /// </summary>
    private List<string> Rows() =>
        browser.Driver.FindElements(By.CssSelector("tr.winner")).Select(row => row.Text).ToList();

    [Fact]
    public async Task Todays_board_ranks_todays_prizes_and_the_weeks_board_adds_earlier_days()
    {
        var (asha, ashaId) = await PlayerAsync("9876500001", "device-a");
        var (ravi, raviId) = await PlayerAsync("9876500002", "device-b");
        await DepositAsync(asha, 500);
        await DepositAsync(ravi, 500);
        await StakeAsync("yesterday-room", (ashaId, 300m), (raviId, 300m));
        await Data.Escrow.SettleAsync("yesterday-room", [new RoomPrize(ashaId, 50_000)]);
        Clock.Advance(TimeSpan.FromDays(1));
        await StakeAsync("today-room", (ashaId, 10m), (raviId, 10m));
        // Prizes are in paise: 1,800 shows as ₹18.00, and yesterday's 50,000 as ₹500.00.
        await Data.Escrow.SettleAsync("today-room", [new RoomPrize(raviId, 1_800)]);
        browser.Reset();

        browser.Open(new Uri(BaseAddress, "ludo/leaderboard"));
        browser.Viewport(360);
        browser.Screenshot("leaderboard-today-360");
        var today = Rows();
        browser.Driver.FindElement(By.LinkText("This week")).Click();
        browser.Screenshot("leaderboard-week-360");
        var week = Rows();

        Assert.Equal(["1 A Asha Rao ₹18.00"], today);
        // Both players register under the same display name, so the amounts tell the rows apart.
        Assert.Equal(["1 A Asha Rao ₹500.00", "2 A Asha Rao ₹18.00"], week);
        Assert.DoesNotContain("98765", browser.Driver.PageSource, StringComparison.Ordinal);
        Assert.Equal(0, browser.SidewaysOverflow());
    }
}
