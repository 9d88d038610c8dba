/*
 * Builds a read-only report on the health of the ledger. One call supplies the overall sums and
 * the verdict, a second the accounts with their checks, a third the daily totals; the handler only
 * formats what they return and corrects nothing. All three results are fetched before any markup
 * is written, and the sections are then appended to one builder in page order.
 */
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>"/ops/ledger": whether the ledger holds together: the whole-ledger sums, every account against its entries, and totals per day.</summary>
internal static class LedgerPages
{
    public static RouteGroupBuilder MapLedgerPage(this RouteGroupBuilder ops)
    {
        ops.MapGet("/ledger", Show);
        return ops;
    }

    private static async Task<IResult> Show(HttpContext context, LudoData data)
    {
        var totals = await data.Ledger.TotalsAsync(context.RequestAborted).ConfigureAwait(false);
        var accounts = await data.Reconciliation.AccountsAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var days = await data.Reconciliation.DaysAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        // The headline verdict rests on totals.IsSound alone. The checks per account further down
        // come from the reconciliation and do not feed into it.
        body.Append("<div class=\"box\" id=\"soundness\">")
            .Append(totals.IsSound ? "<p class=\"plus\">The ledger balances.</p>" : "<p class=\"flag\">The ledger does not balance.</p>")
            .Append("<table>");
        Row(body, "Sum of all balances", Money.Format(totals.SumOfBalances));
        Row(body, "Sum of all entries", Money.Format(totals.SumOfEntries));
        // These two rows are counts, not money, so they are printed as plain numbers; the sums
        // above go through Money.Format.
        Row(body, "Transactions that do not sum to zero", totals.UnbalancedTransactions.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Row(body, "Accounts whose balance differs from their entries", totals.BalancesNotMatchingEntries.ToString(System.Globalization.CultureInfo.InvariantCulture));
        body.Append("</table></div>");

        body.Append("<h2>Accounts</h2><table id=\"accounts\"><tr><th>Account</th><th>Kind</th><th class=\"amount\">Balance</th>")
            .Append("<th class=\"amount\">Sum of entries</th><th class=\"amount\">Entries</th><th>Check</th></tr>");
        foreach (var account in accounts)
        {
            // Balance can be null, for an account that has no balance figure of its own; the cell
            // then reads "(entries)" and the sum of entries beside it is the figure to look at.
            // The check column prints the account's own Matches result and compares nothing here.
            body.Append("<tr><td>").Append(E(account.Name)).Append("</td><td>").Append(E(account.Kind)).Append("</td><td class=\"amount\">")
                .Append(account.Balance is { } balance ? E(Money.Format(balance)) : "(entries)").Append("</td><td class=\"amount\">")
                .Append(E(Money.Format(account.SumOfEntries))).Append("</td><td class=\"amount\">").Append(account.Entries).Append("</td><td>")
                .Append(account.Matches ? "ok" : "<span class=\"flag\">differs</span>").Append("</td></tr>");
        }

        body.Append("</table><h2>Per day (India time)</h2><table id=\"days\"><tr><th>Day</th><th>Kind</th>")
            .Append("<th class=\"amount\">Transactions</th><th class=\"amount\">Moved</th></tr>");
        foreach (var day in days)
        {
            // The day arrives as ready text and is printed as it is, so the grouping by India time
            // has to happen in DaysAsync.
            body.Append("<tr><td>").Append(E(day.Day)).Append("</td><td>").Append(E(day.Kind)).Append("</td><td class=\"amount\">")
                .Append(day.Transactions).Append("</td><td class=\"amount\">").Append(E(Money.Format(day.Moved))).Append("</td></tr>");
        }

        // Closes the table of days, which the loop leaves open; with no days at all the page still
        // gets a complete table with just its heading.
        return OpsLayout.Page(context, "Ledger", body.Append("</table>").ToString());
    }

    /// <summary>
    /// Appends to the builder it is given, so rows appear in the order of the calls, and the caller
    /// must have opened the table. Money and counts arrive already formatted as text.
    /// </summary>
    private static void Row(StringBuilder body, string label, string value) =>
        body.Append("<tr><td>").Append(E(label)).Append("</td><td class=\"amount\">").Append(E(value)).Append("</td></tr>");
}
