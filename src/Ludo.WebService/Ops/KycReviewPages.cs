/*
 * Gives operators the queue of submitted identity and bank details and records their verdicts. The
 * queue page shows each record with its player and, for anything other than a PAN card, the
 * player's PAN name for comparison. Approve and decline end in one shared handler, which lets
 * data.Kyc judge whether the step is allowed and audits both the accepted and the refused
 * attempts. Pictures are fetched by record id through a separate route.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Kyc;
using Ludo.WebService.Kyc;
using Ludo.WebService.Uploads;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>"/ops/kyc": the verifications waiting for review, with the PAN picture, approved or declined with a reason.</summary>
internal static class KycReviewPages
{
    public static RouteGroupBuilder MapKycReview(this RouteGroupBuilder ops)
    {
        ops.MapGet("/kyc", Queue);
        ops.MapGet("/kyc/{id:long}/picture", Picture);
        // Both verdicts share Decide; the flag is fixed by the route and not read from the form.
        ops.MapPost("/kyc/{id:long}/approve", (long id, HttpContext context, LudoData data) => Decide(id, approve: true, context, data));
        ops.MapPost("/kyc/{id:long}/decline", (long id, HttpContext context, LudoData data) => Decide(id, approve: false, context, data));
        return ops;
    }

    private static async Task<IResult> Queue(HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var queue = await data.Kyc.QueueAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        if (queue.Count == 0)
        {
            body.Append("<p class=\"box\">Nothing is waiting for review.</p>");
        }

        foreach (var record in queue)
        {
            var player = await data.Players.FindAsync(record.PlayerId, context.RequestAborted).ConfigureAwait(false);
            // A PAN record needs no second lookup, as it would be compared with itself. For other
            // kinds the result is null when the player has no PAN record, and the comparison row
            // is then left out.
            var pan = record.Kind == KycKind.Pan ? null : await data.Kyc.FindAsync(record.PlayerId, KycKind.Pan, context.RequestAborted).ConfigureAwait(false);
            var id = record.Id.ToString(CultureInfo.InvariantCulture);
            body.Append(CultureInfo.InvariantCulture, $"<div class=\"box\" id=\"kyc-{id}\"><table>")
                .Append(CultureInfo.InvariantCulture, $"<tr><th>{E(record.Kind.ToString())}</th><td>submitted {E(IndiaTime(record.UpdatedAt))}</td></tr>")
                .Append(CultureInfo.InvariantCulture,
                    $"<tr><td>Player</td><td><a href=\"/ops/players/{record.PlayerId}\">{E(player?.FullName)} ({E(player?.MobileNo)})</a></td></tr>");
            // Which of these fields are filled depends on the record; Detail leaves out the empty
            // ones, so one list serves every kind.
            Detail(body, "Number", record.Number);
            Detail(body, "Name", record.Name);
            Detail(body, "Date of birth", record.Dob);
            Detail(body, "Bank", record.BankName);
            Detail(body, "IFSC", record.Ifsc);
            if (pan is not null)
            {
                // A record without a name is compared with the PAN name itself, so that a missing
                // name does not raise the "names differ" flag. The flag only informs the operator:
                // the approve button is there either way.
                var same = KycFormats.SameName(pan.Name, record.Name.Length > 0 ? record.Name : pan.Name);
                body.Append("<tr><td>PAN card</td><td>").Append(E(pan.Name)).Append(" (").Append(E(pan.Status.ToString())).Append(')')
                    .Append(same ? "" : " <span class=\"flag\">names differ</span>").Append("</td></tr>");
            }

            if (record.Image.Length > 0)
            {
                body.Append(CultureInfo.InvariantCulture, $"<tr><td>Picture</td><td><img src=\"/ops/kyc/{id}/picture\" alt=\"Submitted picture\"></td></tr>");
            }

            body.Append("</table>")
                .Append(OpsLayout.Form(session, $"/ops/kyc/{id}/approve", "Approve"))
                .Append(OpsLayout.ReasonForm(session, $"/ops/kyc/{id}/decline", "Decline"))
                .Append("</div>");
        }

        return OpsLayout.Page(context, "KYC queue", body.ToString());
    }

    private static async Task<IResult> Picture(long id, LudoData data, PictureStore pictures, HttpContext context)
    {
        var record = await data.Kyc.FindByIdAsync(id, context.RequestAborted).ConfigureAwait(false);
        // An unknown record leads to a null name, and the store then determines the answer.
        return await pictures.OpenAsync(PicturePurpose.PanCard, record?.Image, context.RequestAborted).ConfigureAwait(false);
    }

    private static async Task<IResult> Decide(long id, bool approve, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var reason = OpsLayout.Reason(context.Request);
        // Only a decline needs a reason, since that text is passed on with the review; an approval
        // may come without one.
        if (!approve && reason.Length == 0)
        {
            return OpsLayout.Refused("Please give the player a reason for the decline.");
        }

        var action = approve ? "kyc-approve" : "kyc-decline";
        var subject = "kyc:" + id.ToString(CultureInfo.InvariantCulture);
        // The review itself refuses a step the record's state does not permit by throwing, which
        // is caught below. That covers, for example, a queue page left open while the record moved
        // on.
        try
        {
            // An approval passes the fixed text "Verified" to the review; a reason typed with it
            // goes only into the audit entry. A null result means there is no such record and is
            // answered with 404 and no audit entry.
            var decided = await data.Kyc.ReviewAsync(id, approve, approve ? "Verified" : reason, context.RequestAborted).ConfigureAwait(false);
            if (decided is null)
            {
                return Results.NotFound();
            }

            await data.Operators.AuditAsync(session.OperatorId, action, subject, $"player {decided.PlayerId} {decided.Kind}: {reason}", context.RequestAborted)
                .ConfigureAwait(false);
            return Results.Redirect(context.Request.PathBase + "/ops/kyc");
        }
        catch (InvalidKycTransitionException e)
        {
            // The suffix keeps refused attempts apart from real verdicts in the log, such as
            // "kyc-approve-refused" beside "kyc-approve".
            await data.Operators.AuditAsync(session.OperatorId, action + "-refused", subject, e.Message, context.RequestAborted).ConfigureAwait(false);
            return OpsLayout.Refused(e.Message);
        }
    }

    /// <summary>
    /// Appends one table row, or nothing for an empty value. Label and value are both passed
    /// through E before they enter the markup.
    /// </summary>
    private static void Detail(StringBuilder body, string label, string value)
    {
        if (value.Length > 0)
        {
            body.Append("<tr><td>").Append(E(label)).Append("</td><td>").Append(E(value)).Append("</td></tr>");
        }
    }
}
