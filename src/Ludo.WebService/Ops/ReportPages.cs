/*
 * Lets an operator read the problem reports that players sent: a table of reports, and a page for
 * each one with its message, device details and log. List links every row to Show and to the
 * player's account page. Both handlers only read, and hand their HTML to OpsLayout.Page for the
 * frame.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>"/ops/reports": the problem reports players sent from the app, newest first, each with its device details and log.</summary>
internal static class ReportPages
{
    public static RouteGroupBuilder MapProblemReports(this RouteGroupBuilder ops)
    {
        ops.MapGet("/reports", List);
        ops.MapGet("/reports/{id:long}", Show);
        return ops;
    }

    private static async Task<IResult> List(HttpContext context, LudoData data)
    {
        var reports = await data.Reports.LatestAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        // An empty list gets a sentence in place of a table with nothing but a header.
        if (reports.Count == 0)
        {
            return OpsLayout.Page(context, "Problem reports", "<p class=\"box\">No player has sent a report.</p>");
        }

        var body = new StringBuilder("<table id=\"reports\"><tr><th>When</th><th>Player</th><th>Message</th></tr>");
        foreach (var report in reports)
        {
            var id = report.Id.ToString(CultureInfo.InvariantCulture);
            // The id serves as both the row's anchor and the link's target, so it is formatted
            // with the invariant culture and stays plain digits whatever culture the server runs
            // in.
            body.Append(CultureInfo.InvariantCulture, $"<tr id=\"report-{id}\"><td><a href=\"/ops/reports/{id}\">{E(IndiaTime(report.CreatedAt))}</a></td>")
                .Append(CultureInfo.InvariantCulture, $"<td><a href=\"/ops/players/{report.PlayerId}\">{report.PlayerId}</a></td><td>")
                .Append(E(report.Message)).Append("</td></tr>");
        }

        return OpsLayout.Page(context, "Problem reports", body.Append("</table>").ToString());
    }

    private static async Task<IResult> Show(long id, HttpContext context, LudoData data)
    {
        if (await data.Reports.FindAsync(id, context.RequestAborted).ConfigureAwait(false) is not { } report)
        {
            return Results.NotFound();
        }

        // The pre elements keep the line breaks of the device details and the log, and pre-wrap
        // folds long log lines. In this raw string the closing quotes set how much indentation is
        // stripped, so no line of text may start to the left of them.
        return OpsLayout.Page(context, "Problem report " + id.ToString(CultureInfo.InvariantCulture), $"""
            <div class="box"><p>From <a href="/ops/players/{report.PlayerId}">player {report.PlayerId}</a> at {E(report.Address)}, {E(IndiaTime(report.CreatedAt))}</p>
            <p id="message">{E(report.Message)}</p><pre id="device">{E(report.Device)}</pre></div>
            <h2>Log</h2><pre id="log" style="white-space: pre-wrap">{E(report.Log)}</pre>
            """);
    }
}
