/*
 * Lets operators settle disputed King tables. The queue page draws one box per table with both
 * reports, links to the proof pictures and three decision forms. Each form posts to the decide
 * route, which passes the choice to data.King, writes an audit entry for the result and sends the
 * operator back to the queue. The words "creator", "joiner" and "refund" run through routes, forms
 * and the lookup table and have to stay the same in all of them.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.King;
using Ludo.Data.Ledger;
using Ludo.Data.Operators;
using Ludo.WebService.Uploads;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/disputes": King tables whose reports differ, or whose second report did not come in time, with both
/// reports and their proof pictures. An operator pays the creator, pays the joiner or refunds both, with a note;
/// a table is decided once.
/// </summary>
internal static class KingDisputePages
{
    /// <summary>
    /// Maps the last segment of the decide route to a decision. Decide indexes it directly, so
    /// another outcome needs an entry here, a place in the route pattern and a button in Queue.
    /// </summary>
    private static readonly Dictionary<string, KingDecision> Decisions = new(StringComparer.Ordinal)
    {
        ["creator"] = KingDecision.CreatorWins,
        ["joiner"] = KingDecision.JoinerWins,
        ["refund"] = KingDecision.Refund,
    };

    public static RouteGroupBuilder MapKingDisputes(this RouteGroupBuilder ops)
    {
        ops.MapGet("/disputes", Queue);
        // The pattern limits side to two words, which is why Proof can treat whatever is not
        // "creator" as the joiner.
        ops.MapGet("/disputes/{id:long}/proof/{side:regex(^(creator|joiner)$)}", Proof);
        ops.MapPost("/disputes/{id:long}/{decision:regex(^(creator|joiner|refund)$)}", Decide);
        return ops;
    }

    private static async Task<IResult> Queue(HttpContext context, LudoData data, KingRules rules)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var disputes = await data.King.InStateAsync(KingTableState.Disputed, cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        if (disputes.Count == 0)
        {
            body.Append("<p class=\"box\">No table is waiting for a decision.</p>");
        }

        foreach (var table in disputes)
        {
            // Formatted once, independent of culture, because it ends up in element ids and URLs
            // as well as in the text.
            var id = table.Id.ToString(CultureInfo.InvariantCulture);
            var creator = await data.Players.FindAsync(table.CreatorId, context.RequestAborted).ConfigureAwait(false);
            // A disputed table is expected to have a joiner; without one, Value throws and the
            // page fails. A player record that is not found is tolerated, since the cells accept a
            // null name and number.
            var joiner = await data.Players.FindAsync(table.JoinerId!.Value, context.RequestAborted).ConfigureAwait(false);
            // The prize shown is calculated from the stake by the rules in force now; Decide hands
            // the same kind of rules object to DecideAsync.
            body.Append(CultureInfo.InvariantCulture, $"<div class=\"box\" id=\"dispute-{id}\"><table>")
                .Append(CultureInfo.InvariantCulture,
                    $"<tr><th>Table {id}</th><td>{E(Money.Format(table.Amount))} a side, the winner is paid {E(Money.Format(rules.PrizeFor(table.Amount)))}</td></tr>")
                .Append("<tr><td>Room code</td><td>").Append(E(table.Code.Length > 0 ? table.Code : "not given")).Append("</td></tr>")
                .Append("<tr><td>Accepted</td><td>").Append(E(table.AcceptedAt is { } at ? IndiaTime(at) : "")).Append("</td></tr></table>")
                .Append("<table class=\"reports\"><tr><th></th><th>Creator</th><th>Joiner</th></tr>")
                .Append("<tr><td>Player</td>").Append(PlayerCell(table.CreatorId, creator?.FullName, creator?.MobileNo))
                .Append(PlayerCell(table.JoinerId.Value, joiner?.FullName, joiner?.MobileNo)).Append("</tr>")
                .Append("<tr><td>Reported</td>").Append(ReportCell(table.CreatorReport, table.CreatorReportedAt, "creator"))
                .Append(ReportCell(table.JoinerReport, table.JoinerReportedAt, "joiner")).Append("</tr>")
                .Append("<tr><td>Proof</td>").Append(ProofCell(id, "creator", table.CreatorProof)).Append(ProofCell(id, "joiner", table.JoinerProof))
                .Append("</tr></table>")
                .Append(DecisionForm(session, id, "creator", "Pay the creator"))
                .Append(DecisionForm(session, id, "joiner", "Pay the joiner"))
                .Append(DecisionForm(session, id, "refund", "Refund both"))
                .Append("</div>");
        }

        return OpsLayout.Page(context, "Disputes", body.ToString());
    }

    private static async Task<IResult> Proof(long id, string side, LudoData data, PictureStore pictures, HttpContext context)
    {
        var table = await data.King.FindAsync(id, context.RequestAborted).ConfigureAwait(false);
        // An unknown table gives a null name, which is passed on, so the picture store decides the
        // answer for that case.
        var name = side == "creator" ? table?.CreatorProof : table?.JoinerProof;
        return await pictures.OpenAsync(PicturePurpose.KingProof, name, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<IResult> Decide(long id, string decision, HttpContext context, LudoData data, KingRules rules)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var note = OpsLayout.Reason(context.Request);
        // Checked before DecideAsync, so no table is decided without a written reason.
        if (note.Length == 0)
        {
            return OpsLayout.Refused("Please write down why, for the players and the audit log.");
        }

        var subject = "king:" + id.ToString(CultureInfo.InvariantCulture);
        var outcome = await data.King.DecideAsync(id, Decisions[decision], session.OperatorId, note, rules, context.RequestAborted).ConfigureAwait(false);
        // Has to come before the general check below, which reads outcome.Table for its audit
        // text; a table that does not exist has no state to report.
        if (outcome.Refusal == KingRefusal.NoSuchTable)
        {
            return Results.NotFound();
        }

        if (!outcome.Ok)
        {
            // A refused attempt is logged too, with the state the table already had. Choosing
            // "joiner" on a settled table, for instance, is recorded as "joiner: already Settled".
            // The operator gets status 409.
            await data.Operators.AuditAsync(session.OperatorId, "king-decide-refused", subject, $"{decision}: already {outcome.Table!.State}", context.RequestAborted)
                .ConfigureAwait(false);
            return OpsLayout.Refused("This table was decided already.", StatusCodes.Status409Conflict);
        }

        var table = outcome.Table!;
        // The wording follows the state and amounts of the returned table, not the requested word,
        // so the log tells what was carried out. Settled names the one winner and the prize; any
        // other state is written as a refund of the stake to both players.
        var detail = table.State == KingTableState.Settled
            ? $"paid {Money.Format(table.Prize)} to player {table.WinnerId}: {note}"
            : $"refunded {Money.Format(table.Amount)} to players {table.CreatorId} and {table.JoinerId}: {note}";
        // Reached only after the decision went through, so "king-decide" entries stand for
        // decisions that took effect.
        await data.Operators.AuditAsync(session.OperatorId, "king-decide", subject, detail, context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(context.Request.PathBase + "/ops/disputes");
    }

    private static string PlayerCell(long playerId, string? name, string? mobile) =>
        $"""<td><a href="/ops/players/{playerId}">{E(name)} ({E(mobile)})</a></td>""";

    /// <summary>
    /// The missing time, not the report value, marks an absent report, because the enum holds some
    /// value even when nobody has reported.
    /// </summary>
    private static string ReportCell(KingReport report, long? at, string side) =>
        $"""<td class="{side}-report">{E(at is null ? "Nothing reported" : report.ToString())}{(at is { } when ? "<br>" + E(IndiaTime(when)) : "")}</td>""";

    /// <summary>
    /// No proof is an empty string here, not null. The image is loaded through the Proof route, so
    /// the stored picture name does not appear in the page.
    /// </summary>
    private static string ProofCell(string id, string side, string proof) =>
        proof.Length == 0 ? "<td>No picture</td>" : $"""<td><img src="/ops/disputes/{id}/proof/{side}" alt="Proof sent by the {side}"></td>""";

    /// <summary>
    /// The decision becomes the last part of the posted URL, so it must be one of the keys of
    /// Decisions.
    /// </summary>
    private static string DecisionForm(OperatorSession session, string id, string decision, string button) =>
        OpsLayout.ReasonForm(session, $"/ops/disputes/{id}/{decision}", button);
}
