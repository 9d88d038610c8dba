/*
 * Checks the fairness page from both ends: what a browser shows after its script has run, and what
 * the server sends for a match without a revealed seed. Each test first journals a match through
 * FairMatches, then opens the page by the room's name. The dice object returned or created there
 * is the reference for the hash and the seed. The browser is shared by the tests of this class, so
 * it is reset before it is used.
 */
using Ludo.Rules;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.FairPlay;

/// <summary>
/// The public fairness page in a real browser: its script recomputes every roll from the revealed seed with the
/// browser's own SHA-256 and says "Verified", or says exactly what differs.
/// </summary>
public sealed class FairPageInBrowserTests(HeadlessBrowser browser) : ServiceUnderTest, IClassFixture<HeadlessBrowser>
{
    private static readonly Sitter Asha = new(41, "9876543210", "Asha");

    /// <summary>
    /// The browser is a separate process and opens BaseAddress itself, so the service has to listen
    /// on a real address.
    /// </summary>
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    private string Text(string id) => browser.Driver.FindElement(By.Id(id)).Text;

    /// <summary>
    /// Waits until the verdict no longer starts with "Checking"; read earlier, the text would be
    /// the placeholder and not the script's result.
    /// </summary>
    private async Task<string> VerdictAsync()
    {
        await HeadlessBrowser.UntilAsync(() => Task.FromResult(!Text("verdict").StartsWith("Checking", StringComparison.Ordinal)), "the browser's verdict");
        return Text("verdict");
    }

    /// <summary>
    /// The expected text is a prefix. For the changed roll it stops before the face, because the
    /// dice are new in each run: a 3 is journalled as 4, and a 6 as 1.
    /// </summary>
    [Theory]
    [InlineData("a good match", 0, false, "Verified: the seed matches the hash and gives all 12 rolls.")]
    [InlineData("one changed roll", 5, false, "Mismatch: roll 5 showed ")]
    [InlineData("a wrong seed", 0, true, "Mismatch: the revealed seed does not match the hash shown at the start.")]
    public async Task The_browser_recomputes_the_rolls_from_the_seed(string name, int changeRoll, bool wrongSeed, string verdict)
    {
        browser.Reset();
        // Gives each case its own room: R3-1-0, R3-1-5 and R3-1-0w.
        string room = "R3-1-" + changeRoll + (wrongSeed ? "w" : "");
        FairDice dice = await FairMatches.FinishedAsync(Data, room, Asha, changeRoll: changeRoll, wrongSeed: wrongSeed);

        browser.Viewport(360);
        browser.Open(new Uri(BaseAddress, "web/fair/" + room));
        string shown = await VerdictAsync();
        browser.Screenshot("fair-" + name.Replace(' ', '-'));

        Assert.StartsWith(verdict, shown, StringComparison.Ordinal);
        // At a width of 360 the page must fit without scrolling sideways.
        Assert.Equal(0, browser.SidewaysOverflow());
        Assert.Equal(dice.Commitment, Text("hash"));
        // The page shows the journalled hash in each case, but the hash computed from the seed
        // equals it only when the right seed was revealed.
        Assert.Equal(!wrongSeed, Text("computed-hash") == dice.Commitment);
        string seats = Text("seats");
        Assert.Contains("Asha", seats, StringComparison.Ordinal);
        Assert.Contains("computer", seats, StringComparison.Ordinal);
        // The journal's seat entry does hold the mobile number, so the page has to leave it out;
        // the whole source is searched, not just the visible text.
        Assert.DoesNotContain("9876543210", browser.Driver.PageSource, StringComparison.Ordinal);
        if (changeRoll > 0)
        {
            // Only the changed roll is marked as different. Roll 1 keeps its tick, as one altered
            // record does not shift the dice of the others.
            Assert.StartsWith("seed gives ", Text("check-" + changeRoll), StringComparison.Ordinal);
            Assert.Equal("✓", Text("check-1"));
        }
    }

    [Fact]
    public async Task A_match_still_playing_shows_its_hash_but_no_seed_and_an_unknown_room_is_not_found()
    {
        var dice = FairDice.Create("R3-2-live");
        await FairMatches.StartedAsync(Data, "R3-2-live", Asha, null, dice);

        using var live = await Http.GetAsync(new Uri("web/fair/R3-2-live", UriKind.Relative));
        string page = await live.Content.ReadAsStringAsync();
        Assert.Contains(dice.Commitment, page, StringComparison.Ordinal);
        // The seed comes from the test's own dice object; StartedAsync journals the hash alone.
        Assert.DoesNotContain(dice.RevealSeed(), page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", page, StringComparison.Ordinal);

        using var unknown = await Http.GetAsync(new Uri("web/fair/R9-9-none", UriKind.Relative));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, unknown.StatusCode);
    }
}
