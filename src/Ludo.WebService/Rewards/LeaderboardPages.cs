/*
 * Renders two public HTML rankings of players by what they won over a span of India calendar days.
 * TodayAsync and WeekAsync only choose the title and the day range. ShowAsync then queries the
 * winners, builds the markup and passes it to Render. The two path constants serve both as the
 * routes that RewardEndpoints maps and as the keys by which the tabs find the current page.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Rewards;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Rewards;

/// <summary>
/// The lobby's leaderboards as pages: today's top winners ("ludo/leaderboard") and this week's, Monday to
/// Sunday in India ("ludo/leaderboard-winner"), from the prizes the ledger paid out of rooms. Players are
/// shown by display name and picture only.
/// </summary>
internal static class LeaderboardPages
{
    public const string TodayPath = "ludo/leaderboard";
    public const string WeekPath = "ludo/leaderboard-winner";

    public static Task<IResult> TodayAsync(HttpContext context, LudoData data, IOptionsMonitor<RewardOptions> options, TimeProvider clock)
    {
        // The day number follows India's calendar, not the server's time zone, so the board turns
        // over at the same moment wherever the service runs.
        var today = IndiaDay.Of(clock.GetUtcNow());
        return ShowAsync(context, data, options, "Today's top winners", today, today + 1, here: TodayPath);
    }

    public static Task<IResult> WeekAsync(HttpContext context, LudoData data, IOptionsMonitor<RewardOptions> options, TimeProvider clock)
    {
        // Stepping back to Monday and ending at monday + 7 covers the whole week: if Monday is day
        // 100, the range runs from the start of day 100 to the start of day 107.
        var monday = IndiaDay.WeekStart(IndiaDay.Of(clock.GetUtcNow()));
        return ShowAsync(context, data, options, "This week's top winners", monday, monday + 7, here: WeekPath);
    }

    /// <summary>
    /// toDay is the day after the last one shown, since its start is the instant at which the range
    /// ends.
    /// </summary>
    private static async Task<IResult> ShowAsync(
        HttpContext context, LudoData data, IOptionsMonitor<RewardOptions> options, string title, long fromDay, long toDay, string here)
    {
        // The board size is read from the options on each request, so a changed setting applies
        // without a restart.
        var winners = await data.Rewards.Results.TopWinnersAsync(
            IndiaDay.Start(fromDay), IndiaDay.Start(toDay), options.CurrentValue.LeaderboardSize, context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        body.Append("<nav>")
            .Append(Tab("Today", TodayPath, here))
            .Append(Tab("This week", WeekPath, here))
            .Append("</nav><h1>").Append(E(title)).Append("</h1>");
        if (winners.Count == 0)
        {
            body.Append("<p class=\"box\" id=\"empty\">No winners yet. Play a cash table and be the first!</p>");
        }
        else
        {
            body.Append("<table class=\"box\" id=\"winners\"><tr><th>#</th><th></th><th>Player</th><th class=\"amount\">Won</th></tr>");
            for (var i = 0; i < winners.Count; i++)
            {
                // ShownNames.Of never returns an empty string, which Avatar relies on when it
                // slices off the first letter.
                var name = ShownNames.Of(winners[i].FullName);
                // The rank is just the row's position in the query's order, so players with equal
                // winnings still get different numbers.
                body.Append("<tr class=\"winner\"><td>").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                    .Append(Avatar(winners[i].Image, name)).Append("</td><td class=\"name\">").Append(E(name))
                    .Append("</td><td class=\"amount plus\">").Append(E(Money.Format(winners[i].Won))).Append("</td></tr>");
            }

            body.Append("</table>");
        }

        return Render(title, body.ToString());
    }

    /// <summary>
    /// The paths are stored without a leading slash, so it is added here to make the link absolute
    /// from the site's root.
    /// </summary>
    private static string Tab(string label, string path, string here) =>
        path == here ? $"<a class=\"here\" href=\"/{path}\">{E(label)}</a>" : $"<a href=\"/{path}\">{E(label)}</a>";

    /// <summary>A picture from the web, or the name's first letter for a built-in avatar the page cannot draw.</summary>
    private static string Avatar(string image, string name) =>
        image.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? $"<img src=\"{E(image)}\" alt=\"\" width=\"32\" height=\"32\" style=\"border-radius:16px\">"
            : $"<span style=\"display:inline-block;width:32px;height:32px;border-radius:16px;background:#ffc83d;text-align:center;line-height:32px;font-weight:700\">{E(name[..1].ToUpperInvariant())}</span>";
}
