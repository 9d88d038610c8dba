/*
 * Runs the operators' queue of cash withdrawals: it lists the open requests and applies hold,
 * release, paid or failed to one of them. Queue loads the requests and lets Rows draw the table,
 * with buttons that fit each request's state; a button posts to Act, which calls the matching
 * store method, audits the result and redirects to the queue. Rows is also used by the player
 * page, where it gets no session and so draws no buttons. The buttons reflect the state when the
 * page was drawn, so the store has the last word and may refuse with an exception, which Act
 * reports to the operator.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Operators;
using Ludo.Data.Withdrawals;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/withdrawals": the open requests. An operator holds a pending one (it is not sent until released),
/// releases it, or marks any open one paid (after paying it by hand) or failed (the cash goes back).
/// </summary>
internal static class WithdrawalQueuePages
{
    public static RouteGroupBuilder MapWithdrawalQueue(this RouteGroupBuilder ops)
    {
        ops.MapGet("/withdrawals", Queue);
        // The action's name is part of the path and goes into the audit entry. A word added to
        // this pattern also needs its own arm in Act's switch, because the default arm there fails
        // the withdrawal.
        ops.MapPost("/withdrawals/{id:long}/{action:regex(^(hold|release|paid|failed)$)}", Act);
        return ops;
    }

    /// <summary>The rows of a table of withdrawals, with the actions each one's state allows when <paramref name="session"/> is given.</summary>
    public static void Rows(StringBuilder body, IEnumerable<Withdrawal> withdrawals, OperatorSession? session)
    {
        // The Actions heading depends on the same null test as the cells further down; change both
        // together or the columns no longer line up.
        body.Append("<table><tr><th>Id</th><th>Player</th><th>Requested</th><th>To</th><th>State</th>")
            .Append("<th class=\"amount\">Amount</th><th class=\"amount\">TDS</th><th class=\"amount\">Charge</th><th class=\"amount\">Pays</th>")
            .Append(session is null ? "" : "<th>Actions</th>").Append("</tr>");
        foreach (var withdrawal in withdrawals)
        {
            var id = withdrawal.Id.ToString(CultureInfo.InvariantCulture);
            // A UPI payout shows its destination alone; any other method shows the destination, a
            // space and the IFSC.
            var to = withdrawal.Method == PayoutMethod.Upi ? withdrawal.Destination : withdrawal.Destination + " " + withdrawal.Ifsc;
            body.Append(CultureInfo.InvariantCulture, $"<tr id=\"withdrawal-{id}\"><td>{id}</td>")
                .Append(CultureInfo.InvariantCulture, $"<td><a href=\"/ops/players/{withdrawal.PlayerId}\">{withdrawal.PlayerId}</a></td>")
                .Append("<td>").Append(E(IndiaTime(withdrawal.CreatedAt))).Append("</td><td>").Append(E(to)).Append("<br>").Append(E(withdrawal.Beneficiary))
                .Append("</td><td>").Append(E(withdrawal.State.ToString())).Append(withdrawal.Remark.Length > 0 ? "<br>" + E(withdrawal.Remark) : "")
                .Append("</td><td class=\"amount\">").Append(E(Money.Format(withdrawal.Amount)))
                .Append("</td><td class=\"amount\">").Append(E(Money.Format(withdrawal.Tds)))
                .Append("</td><td class=\"amount\">").Append(E(Money.Format(withdrawal.Charge)))
                .Append("</td><td class=\"amount\">").Append(E(Money.Format(withdrawal.NetAmount))).Append("</td>");
            if (session is not null)
            {
                body.Append("<td>");
                var path = "/ops/withdrawals/" + id + "/";
                // The three tests are separate, so buttons add up. An open pending request gets
                // Hold, Mark paid and Mark failed; a held one gets Release in place of Hold.
                if (withdrawal.State == WithdrawalState.Pending)
                {
                    body.Append(OpsLayout.Form(session, path + "hold", "Hold"));
                }

                if (withdrawal.State == WithdrawalState.Held)
                {
                    body.Append(OpsLayout.Form(session, path + "release", "Release"));
                }

                if (withdrawal.IsOpen)
                {
                    // Failing asks for a reason because Act refuses it without one, while paid
                    // goes through without.
                    body.Append(OpsLayout.Form(session, path + "paid", "Mark paid")).Append(OpsLayout.ReasonForm(session, path + "failed", "Mark failed"));
                }

                body.Append("</td>");
            }

            body.Append("</tr>");
        }

        body.Append("</table>");
    }

    private static async Task<IResult> Queue(HttpContext context, LudoData data)
    {
        // The queue names its states here and does not ask IsOpen, so a new state that operators
        // should see has to be added to this list as well.
        var open = await data.Withdrawals.InStatesAsync(
            [WithdrawalState.Pending, WithdrawalState.Held, WithdrawalState.ListCreated], cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        if (open.Count == 0)
        {
            body.Append("<p class=\"box\">No withdrawal is open.</p>");
        }
        else
        {
            // Passing the session is what turns the action buttons on.
            Rows(body, open, OpsSessionFilter.SessionOf(context));
        }

        return OpsLayout.Page(context, "Withdrawals", body.ToString());
    }

    private static async Task<IResult> Act(long id, string action, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var reason = OpsLayout.Reason(context.Request);
        // Refused before the store is touched. The other actions may come without a reason.
        if (action == "failed" && reason.Length == 0)
        {
            return OpsLayout.Refused("Please give the player a reason for the failure.");
        }

        // The store gets a remark in every case: the typed reason, or "By" and the operator's
        // name. The audit entry below keeps the reason as typed, even if empty.
        var remark = reason.Length > 0 ? reason : "By " + session.Name;
        var subject = "withdrawal:" + id.ToString(CultureInfo.InvariantCulture);
        try
        {
            var changed = action switch
            {
                "hold" => await data.Withdrawals.HoldAsync(id, remark, context.RequestAborted).ConfigureAwait(false),
                "release" => await data.Withdrawals.ReleaseAsync(id, remark, context.RequestAborted).ConfigureAwait(false),
                "paid" => await data.Withdrawals.PayAsync(id, remark, context.RequestAborted).ConfigureAwait(false),
                _ => await data.Withdrawals.FailAsync(id, remark, context.RequestAborted).ConfigureAwait(false),
            };
            // Null means the store had no withdrawal to change, so the answer is 404 and nothing
            // is audited.
            if (changed is null)
            {
                return Results.NotFound();
            }

            // A hold on withdrawal 12 of player 7 is recorded as "withdrawal-hold" on
            // "withdrawal:12" with "player 7: " and the reason.
            await data.Operators.AuditAsync(session.OperatorId, "withdrawal-" + action, subject, $"player {changed.PlayerId}: {reason}", context.RequestAborted)
                .ConfigureAwait(false);
            return Results.Redirect(context.Request.PathBase + "/ops/withdrawals");
        }
        catch (InvalidWithdrawalTransitionException e)
        {
            // Reached when the state no longer allows the action, for example when another
            // operator acted after this page was drawn. The attempt is audited under its own name,
            // such as "withdrawal-paid-refused", and the operator sees the same message.
            await data.Operators.AuditAsync(session.OperatorId, "withdrawal-" + action + "-refused", subject, e.Message, context.RequestAborted)
                .ConfigureAwait(false);
            return OpsLayout.Refused(e.Message);
        }
    }
}
