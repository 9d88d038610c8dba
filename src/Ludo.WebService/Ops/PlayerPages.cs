/*
 * Serves the back office's pages about one player: a search that leads to the player's page, the
 * page itself, and the posts that block and unblock the account. Show reads the account first,
 * then the wallet, statement, verifications and withdrawals, and builds the HTML in one
 * StringBuilder passed to Row, Lines and the withdrawal table. Both posts end in SetBlocked, which
 * changes the flag, writes an audit line and sends the browser back to the page. The handlers
 * share no state of their own; the operator comes from OpsSessionFilter.SessionOf and the data
 * from the injected LudoData.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>"/ops/players/{id}": one player's account, wallet, ledger lines, matches, verifications and withdrawals, and the block switch.</summary>
internal static class PlayerPages
{
    /// <summary>
    /// The routes are relative to the group passed in, while the links, form targets and redirects
    /// below spell out "/ops/players" in full, so a change of the group's prefix has to be made
    /// there too.
    /// </summary>
    public static RouteGroupBuilder MapPlayerPages(this RouteGroupBuilder ops)
    {
        ops.MapGet("/players", Find);
        ops.MapGet("/players/{id:long}", Show);
        // Both routes share one handler, and the direction is fixed by the path, not by a form
        // field.
        ops.MapPost("/players/{id:long}/block", (long id, HttpContext context, LudoData data) => SetBlocked(id, blocked: true, context, data));
        ops.MapPost("/players/{id:long}/unblock", (long id, HttpContext context, LudoData data) => SetBlocked(id, blocked: false, context, data));
        return ops;
    }

    private static async Task<IResult> Find(string? q, HttpContext context, LudoData data)
    {
        var text = q?.Trim() ?? "";
        // The mobile number is tried before the id, so "9876543210" opens the player with that
        // number and is read as an id only if there is none. NumberStyles.None takes digits alone:
        // "+5", "-5" and "1,000" do not parse, and neither does a number too big for a long. Empty
        // text, or text over 20 characters, is refused without a query.
        var player = text.Length is > 0 and <= 20
            ? await data.Players.FindByMobileAsync(text, context.RequestAborted).ConfigureAwait(false)
                ?? (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    ? await data.Players.FindAsync(id, context.RequestAborted).ConfigureAwait(false)
                    : null)
            : null;
        return player is null
            ? OpsLayout.Refused("No player has this id or mobile number.", StatusCodes.Status404NotFound)
            : Results.Redirect(context.Request.PathBase + "/ops/players/" + player.Id.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<IResult> Show(long id, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var cancel = context.RequestAborted;
        var player = await data.Players.FindAsync(id, cancel).ConfigureAwait(false);
        // This check comes before the other reads, so an unknown id costs one query.
        if (player is null)
        {
            return Results.NotFound();
        }

        var wallet = await data.Ledger.WalletAsync(id, cancel).ConfigureAwait(false);
        // One statement of up to 100 lines feeds both the Matches and the Ledger lines tables
        // below, so Matches shows only what falls within that limit.
        var lines = await data.Ledger.StatementAsync(id, limit: 100, cancellationToken: cancel).ConfigureAwait(false);
        var verifications = await data.Kyc.ForPlayerAsync(id, cancel).ConfigureAwait(false);
        var withdrawals = await data.Withdrawals.ForPlayerAsync(id, cancellationToken: cancel).ConfigureAwait(false);
        var path = "/ops/players/" + id.ToString(CultureInfo.InvariantCulture);
        var body = new StringBuilder("<div class=\"box\"><table>");
        Row(body, "Id", id.ToString(CultureInfo.InvariantCulture));
        Row(body, "Name", player.FullName);
        Row(body, "User name", player.UserName);
        Row(body, "Mobile", (player.MobileNo ?? "") + (player.MobileVerified ? " (verified)" : ""));
        Row(body, "State", player.State ?? "");
        Row(body, "Joined", IndiaTime(player.CreatedAt));
        // Written by hand because the cell carries an id attribute and markup of its own, which
        // Row has no way to take.
        body.Append("<tr><td>Status</td><td id=\"blocked\">").Append(player.Blocked ? "<span class=\"flag\">Blocked</span>" : "Active").Append("</td></tr>");
        // The result lands inside the open table, so RowAsync has to return table rows or nothing.
        body.Append(await DeveloperPages.RowAsync(context, data, id).ConfigureAwait(false));
        body.Append("</table>")
            .Append(player.Blocked ? OpsLayout.Form(session, path + "/unblock", "Unblock") : OpsLayout.ReasonForm(session, path + "/block", "Block"))
            .Append("</div>");

        body.Append("<h2>Wallet</h2><div class=\"box\"><table>");
        Row(body, "Cash (withdrawable)", Money.Format(wallet.Cash));
        Row(body, "Deposit", Money.Format(wallet.Deposit));
        Row(body, "Bonus", Money.Format(wallet.Bonus));
        Row(body, "Referral", Money.Format(wallet.Referral));
        body.Append("</table></div>");

        body.Append("<h2>Verifications</h2><table><tr><th>Kind</th><th>Number</th><th>Name</th><th>State</th><th>Remark</th></tr>");
        foreach (var record in verifications)
        {
            body.Append("<tr><td>").Append(E(record.Kind.ToString())).Append("</td><td>").Append(E(record.Number)).Append(' ').Append(E(record.Ifsc))
                .Append("</td><td>").Append(E(record.Name)).Append("</td><td>").Append(E(record.Status.ToString()))
                .Append("</td><td>").Append(E(record.Remark)).Append("</td></tr>");
        }

        body.Append("</table><h2>Withdrawals</h2>");
        // Without a session the table has no Actions column, so here withdrawals can be read but
        // not acted on.
        WithdrawalQueuePages.Rows(body, withdrawals, session: null);
        body.Append("<h2>Matches</h2>");
        // A match is recognised by its ledger kind alone: the name must start with lower-case
        // "escrow", compared ordinally. Kinds renamed elsewhere would drop out of this table
        // without an error. The same lines appear again in the full list below.
        Lines(body, lines.Where(line => line.TransactionKind.StartsWith("escrow", StringComparison.Ordinal)));
        body.Append("<h2>Ledger lines</h2>");
        Lines(body, lines);
        return OpsLayout.Page(context, player.FullName.Length > 0 ? player.FullName : "Player " + id.ToString(CultureInfo.InvariantCulture), body.ToString());
    }

    private static async Task<IResult> SetBlocked(long id, bool blocked, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var reason = OpsLayout.Reason(context.Request);
        // Checked before anything is written, so a refused block leaves neither a change nor an
        // audit line.
        if (blocked && reason.Length == 0)
        {
            return OpsLayout.Refused("Please give a reason for the block.");
        }

        if (!await data.Players.SetBlockedAsync(id, blocked, context.RequestAborted).ConfigureAwait(false))
        {
            return Results.NotFound();
        }

        var subject = "player:" + id.ToString(CultureInfo.InvariantCulture);
        // Reached only when SetBlockedAsync returned true, so an id answered with "not found"
        // leaves no audit line. For an unblock the reason may be empty. The subject reads like
        // "player:42".
        await data.Operators.AuditAsync(session.OperatorId, blocked ? "player-block" : "player-unblock", subject, reason, context.RequestAborted)
            .ConfigureAwait(false);
        // A redirect after the post means that reloading the page does not send the form again.
        return Results.Redirect(context.Request.PathBase + "/ops/players/" + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Keeps the order of the lines it is given and sorts nothing. With no lines it still writes
    /// the header row.
    /// </summary>
    private static void Lines(StringBuilder body, IEnumerable<StatementLine> lines)
    {
        body.Append("<table><tr><th>When</th><th>Kind</th><th>Details</th><th>Account</th><th class=\"amount\">Amount</th><th class=\"amount\">Balance</th></tr>");
        foreach (var line in lines)
        {
            body.Append("<tr><td>").Append(E(IndiaTime(line.At))).Append("</td><td>").Append(E(line.TransactionKind)).Append("</td><td>")
                .Append(E(line.Memo)).Append("</td><td>").Append(E(line.Account.ToString())).Append("</td><td class=\"amount\">")
                .Append(E(Money.Format(line.Amount))).Append("</td><td class=\"amount\">").Append(E(Money.Format(line.BalanceAfter))).Append("</td></tr>");
        }

        body.Append("</table>");
    }

    private static void Row(StringBuilder body, string label, string value) =>
        body.Append("<tr><td>").Append(E(label)).Append("</td><td>").Append(E(value)).Append("</td></tr>");
}
