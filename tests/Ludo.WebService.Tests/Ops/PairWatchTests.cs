/*
 * Plays three sets of finished matches into the service's data, then reads the operators' pair
 * page as HTML and checks which match names appear on it. The sets differ in one respect each,
 * number of matches or who wins, so a failure points at the rule that broke. The page is fetched
 * once with an operator session and once without.
 */
using Ludo.WebService.Tests.FairPlay;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Ops;

/// <summary>"/ops/pairs": pairs that met often with one side always losing are flagged with their matches; even or rare pairs are not.</summary>
public sealed class PairWatchTests : BackOffice
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// The two-digit id completes a ten-digit number, so 71 gives 9876500071; a three-digit id
    /// would make it eleven digits.
    /// </summary>
    private static Sitter Person(long id) => new(id, "98765000" + id.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), "Player " + id);

    [Fact]
    public async Task A_pair_where_one_side_always_loses_is_flagged_with_its_matches_and_even_or_rare_pairs_are_not()
    {
        await AddOperatorAsync();
        for (int i = 0; i < 5; i++)
        {
            // The first player is the winner, as the "71 won all 5" check below relies on.
            await FairMatches.FinishedAsync(Data, "FEED-" + i, Person(71), Person(72));
            // An even pair: each wins in turn.
            await FairMatches.FinishedAsync(Data, "EVEN-" + i, i % 2 == 0 ? Person(73) : Person(74), i % 2 == 0 ? Person(74) : Person(73));
        }
        // Just as one-sided as the FEED matches but one fewer: four meetings stay unflagged where
        // five are flagged.
        for (int i = 0; i < 4; i++)
        {
            await FairMatches.FinishedAsync(Data, "RARE-" + i, Person(75), Person(76));
        }

        var session = await SessionAsync();
        using var page = await OpsGetAsync("/ops/pairs", session);
        string html = await page.Content.ReadAsStringAsync();

        Assert.Contains(">71</a> won all 5 matches against player <a href=\"/ops/players/72\">72</a>", html, StringComparison.Ordinal);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Contains("href=\"/web/fair/FEED-" + i + "\"", html, StringComparison.Ordinal));
        Assert.DoesNotContain("EVEN-", html, StringComparison.Ordinal);
        Assert.DoesNotContain("RARE-", html, StringComparison.Ordinal);
        using var signedOut = await OpsGetAsync("/ops/pairs", null);
        Assert.DoesNotContain("FEED-", await signedOut.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
