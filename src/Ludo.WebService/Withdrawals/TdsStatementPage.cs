/*
 * Renders a player's yearly tax statement as an HTML page. Show finds the player through the page
 * sign-in, loads the year's statement in one call, then appends the figures, the total and one
 * card per withdrawal to a single StringBuilder that Render wraps. Amounts stay in paise until Row
 * or the total line formats them.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Withdrawals;
using Ludo.WebService.Pages;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Withdrawals;

/// <summary>
/// "web/ac/tds/{year}": the signed-in player's tax statement for the financial year starting in April of
/// that year: the year's figures, every withdrawal with its tax, and the tax on the closing balance.
/// </summary>
internal static class TdsStatementPage
{
    public const string Path = "web/ac/tds/";

    public static IEndpointRouteBuilder MapTdsStatement(this IEndpointRouteBuilder app)
    {
        // The constraint is inclusive at both ends. A year outside it does not match the route, so
        // Show can add 1 to the year without a check of its own.
        app.MapGet(Path + "{year:int:range(2000,2999)}", Show);
        return app;
    }

    private static async Task<IResult> Show(int year, HttpContext context, LudoData data)
    {
        var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
        if (player is null)
        {
            return SignInNeeded();
        }

        var statement = await data.Withdrawals.StatementAsync(player.Value, year, context.RequestAborted).ConfigureAwait(false);
        var figures = statement.Figures;
        // Only paid withdrawals count as tax deducted, though the cards below list withdrawals of
        // whatever state with their TDS. With 30000 paise on a paid one, 15000 on one in another
        // state and 6000 at the year's end, the total is 36000, less than the cards and closing
        // tax add up to. A year without a year-end record adds 0.
        var deducted = statement.Withdrawals.Where(w => w.State == WithdrawalState.Paid).Sum(w => w.Tds) + (statement.YearEnd?.Tds ?? 0);
        var label = TaxYear.Label(year);
        var body = new StringBuilder();
        body.Append("<h1>TDS statement ").Append(E(label)).Append("</h1>");
        // For 2024 this reads "1 April 2024 to 31 March 2025". The invariant culture keeps the
        // server's locale out of the digits.
        body.Append(CultureInfo.InvariantCulture, $"<p>1 April {year} to 31 March {year + 1}, India time. ")
            .Append("Tax is deducted at source at ").Append(TdsRule.RatePercent)
            .Append(" % of net winnings when you withdraw, and on your closing balance at the end of the year.</p>");
        body.Append("<div class=\"box\"><table>");
        Row(body, "Opening balance", figures.OpeningBalance);
        Row(body, "Deposits", figures.Deposited);
        Row(body, "Withdrawals", figures.Withdrawn);
        Row(body, "Net winnings taxed at withdrawal", figures.Taxed);
        // These two rows appear only once the year has a year-end record. A net loss is shown as
        // zero taxed winnings: -5000 becomes 0.
        if (statement.YearEnd is { } yearEnd)
        {
            Row(body, "Net winnings taxed at the year's end", Math.Max(0, yearEnd.NetWinnings));
            Row(body, "TDS on the closing balance", yearEnd.Tds);
        }

        // Written out instead of through Row because this line needs header cells and an id of its
        // own.
        body.Append("<tr><th>TDS deducted</th><th class=\"amount\" id=\"tds-total\">").Append(E(Money.Format(deducted))).Append("</th></tr>");
        body.Append("</table></div>");
        // One card per withdrawal: a phone is too narrow for six columns side by side.
        body.Append("<h2>Withdrawals</h2><div id=\"withdrawals\">");
        if (statement.Withdrawals.Count == 0)
        {
            body.Append("<p class=\"box\">No withdrawals in this year.</p>");
        }

        foreach (var withdrawal in statement.Withdrawals)
        {
            body.Append("<div class=\"box withdrawal\"><table><tr><th>").Append(E(IndiaTime(withdrawal.CreatedAt))).Append("</th><th class=\"amount\">")
                .Append(E(withdrawal.State.ToString())).Append("</th></tr>");
            Row(body, "Amount", withdrawal.Amount);
            Row(body, "TDS", withdrawal.Tds);
            Row(body, "Charge", withdrawal.Charge);
            Row(body, "Received", withdrawal.NetAmount);
            body.Append("</table></div>");
        }

        body.Append("</div>");
        return Render("TDS statement " + label, body.ToString());
    }

    /// <summary>
    /// Takes paise. The label and the formatted amount are both passed through the same call as the
    /// page's other text, so callers hand over plain text.
    /// </summary>
    private static void Row(StringBuilder body, string label, long paise) =>
        body.Append("<tr><td>").Append(E(label)).Append("</td><td class=\"amount\">").Append(E(Money.Format(paise))).Append("</td></tr>");
}
