using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Journal;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/pairs": accounts that finished many matches together in the last 30 days with one side winning every one,
/// each pair with its matches (each opening its fairness page) for the operator to look into.
/// </summary>
internal static class PairPages
{
    /// <summary>Finished matches together before a one-sided pair is shown.</summary>
    public const int MinMatches = 5;

    public static readonly TimeSpan Window = TimeSpan.FromDays(30);

    public static RouteGroupBuilder MapPairWatch(this RouteGroupBuilder ops)
    {
        ops.MapGet("/pairs", Show);
        return ops;
    }

    private static async Task<IResult> Show(HttpContext context, LudoData data)
    {
        IReadOnlyList<SuspectPair> pairs = await data.Pairs.SuspectsAsync(MinMatches, Window, context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        body.Append(CultureInfo.InvariantCulture,
            $"<p class=\"box\">Accounts that finished {MinMatches} or more matches together in the last 30 days, one of them winning every one.</p>");
        if (pairs.Count == 0)
        {
            body.Append("<p class=\"box\" id=\"no-pairs\">No pair stands out.</p>");
        }
        foreach (SuspectPair pair in pairs)
        {
            body.Append(CultureInfo.InvariantCulture,
                $"<div class=\"box pair\"><p class=\"flag\">Player <a href=\"/ops/players/{pair.Winner}\">{pair.Winner}</a> won all {pair.Rooms.Count} matches against player <a href=\"/ops/players/{pair.Loser}\">{pair.Loser}</a></p><ul>");
            foreach (string room in pair.Rooms)
            {
                body.Append("<li><a href=\"/web/fair/").Append(Uri.EscapeDataString(room)).Append("\">").Append(E(room)).Append("</a></li>");
            }
            body.Append("</ul></div>");
        }
        return OpsLayout.Page(context, "Pairs to look into", body.ToString());
    }
}
