/*
 * Renders the four wallet statements as HTML through one entry point, ShowAsync, which is told by
 * its Kind which page to build. It finds the player from the cookie, reads balances and ledger
 * lines, and then appends the navigation, heading and sections to a single StringBuilder. Nav,
 * Balances, Lines and Deposits each write one complete block into that builder, so the order of
 * the calls is the order on the page. Each block encodes its own values, because Render inserts
 * the body as it stands.
 */
using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Pages;

/// <summary>
/// The statements of the signed-in cookie player, read from the ledger: the full wallet, the deposits
/// (each paid order with its GST and invoice), the transactions (with the cash-back part on its own
/// anchor) and the expired bonuses. The app appends the player's id to each address; the page always
/// shows the cookie's player, so the id in the address can never show anyone else.
/// </summary>
internal static class StatementPages
{
    /// <summary>
    /// These paths have no leading slash: the route mapping adds an optional player id after them,
    /// and links put the path base and "/" before them.
    /// </summary>
    public const string FullWalletPath = "web/ac/fullwallet/";
    public const string DepositWalletPath = "web/ac/depositwallet/";
    public const string TransactionsPath = "web/ac/transactions/";
    public const string BonusExpiredPath = "web/ac/bonusexpired-list/";

    /// <summary>Transaction kinds of bonus given back on top of a payment.</summary>
    private static readonly string[] CashbackKinds = ["gst-cashback", "cashback"];

    /// <summary>
    /// Picks the accounts read, the title, the highlighted tab and the sections. A new kind needs
    /// an entry in each of those places and a route; left out of the switches, it would be titled
    /// "My wallet" and filled with expired bonuses.
    /// </summary>
    public enum Kind
    {
        Full,
        Deposit,
        Transactions,
        BonusExpired,
    }

    public static async Task<IResult> ShowAsync(HttpContext context, LudoData data, Kind kind)
    {
        var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
        if (player is null)
        {
            return SignInNeeded();
        }

        var cancel = context.RequestAborted;
        var balances = await data.Ledger.WalletAsync(player.Value, cancel).ConfigureAwait(false);
        // The deposit and expired bonus pages limit the ledger query to one account. Null names no
        // account, for the two pages that cover the wallet as a whole.
        IReadOnlyCollection<LedgerAccountKind>? accounts = kind switch
        {
            Kind.Deposit => [LedgerAccountKind.Deposit],
            Kind.BonusExpired => [LedgerAccountKind.Bonus],
            _ => null,
        };
        var lines = await data.Ledger.StatementAsync(player.Value, accounts, cancellationToken: cancel).ConfigureAwait(false);
        var title = kind switch
        {
            Kind.Deposit => "Deposits",
            Kind.Transactions => "Transactions",
            Kind.BonusExpired => "Expired bonus",
            _ => "My wallet",
        };

        var body = new StringBuilder();
        Nav(body, context.Request.PathBase, kind);
        body.Append("<h1>").Append(E(title)).Append("</h1>");
        switch (kind)
        {
            case Kind.Full:
                Balances(body, balances);
                Lines(body, lines, showBalance: false, "No transactions yet.");
                break;
            case Kind.Deposit:
                body.Append("<div class=\"box\"><div class=\"line\"><div>Deposit balance</div><div><strong>").Append(E(Money.Format(balances.Deposit)))
                    .Append("</strong></div></div></div>");
                // The list is built from paid orders rather than ledger lines, because the GST
                // split and the id the invoice link needs are on the order.
                Deposits(body, context.Request.PathBase, await data.Payments.PaidAsync(player.Value, cancellationToken: cancel).ConfigureAwait(false));
                break;
            case Kind.Transactions:
                Lines(body, lines, showBalance: true, "No transactions yet.");
                body.Append("<h2 id=\"cashback-tab\">Cashback</h2>");
                // Filters the lines already read, so the cashback section needs no second query
                // and repeats entries that also stand in the list above. Each keeps the balance it
                // had in the full sequence.
                Lines(body, lines.Where(line => CashbackKinds.Contains(line.TransactionKind)).ToList(), showBalance: true, "No cashback yet.");
                break;
            // Reached by BonusExpired. The query narrowed the lines to the bonus account, and this
            // keeps just the expiries, leaving out bonus that was granted or spent.
            default:
                Lines(body, lines.Where(line => line.TransactionKind == "bonus-expiry").ToList(), showBalance: false, "No bonus has expired.");
                break;
        }

        return Render(title, body.ToString());
    }

    private static void Nav(StringBuilder body, PathString root, Kind here)
    {
        body.Append("<nav>");
        foreach (var (kind, path, label) in new[]
        {
            (Kind.Full, FullWalletPath, "Wallet"), (Kind.Deposit, DepositWalletPath, "Deposits"),
            (Kind.Transactions, TransactionsPath, "Transactions"), (Kind.BonusExpired, BonusExpiredPath, "Expired bonus"),
        })
        {
            // With an empty path base the link is "/web/ac/fullwallet/", and with "/app" it is
            // "/app/web/ac/fullwallet/". No player id is added, as the route treats it as
            // optional.
            body.Append("<a href=\"").Append(E(root + "/" + path)).Append('"').Append(kind == here ? " class=\"here\"" : "").Append('>')
                .Append(label).Append("</a>");
        }

        body.Append("</nav>");
    }

    private static void Balances(StringBuilder body, WalletBalances balances)
    {
        body.Append("<div class=\"box\">");
        foreach (var (label, paise) in new[]
        {
            ("Total", balances.Total), ("Cash (withdrawable)", balances.Cash), ("Deposit", balances.Deposit), ("Bonus", balances.Bonus),
            ("Referral", balances.Referral),
        })
        {
            // The label itself decides what is bold, so renaming "Total" in the list above means
            // changing both comparisons here.
            body.Append("<div class=\"line\"><div>").Append(E(label)).Append("</div><div>").Append(label == "Total" ? "<strong>" : "")
                .Append(E(Money.Format(paise))).Append(label == "Total" ? "</strong>" : "").Append("</div></div>");
        }

        body.Append("</div>");
    }

    /// <summary>
    /// Writes one box with a row per line, in the order given, or the encoded "empty" text when
    /// there are none. The running balance is optional because it is shown on the transactions page
    /// alone.
    /// </summary>
    private static void Lines(StringBuilder body, IReadOnlyList<StatementLine> lines, bool showBalance, string empty)
    {
        body.Append("<div class=\"box\">");
        if (lines.Count == 0)
        {
            body.Append("<p class=\"note\">").Append(E(empty)).Append("</p>");
        }

        foreach (var line in lines)
        {
            // Order ids are shortened first and the result is then encoded. Zero counts as a plus
            // and gets "+"; for a negative amount nothing is put in front, so its sign is left to
            // Money.Format.
            body.Append("<div class=\"line\"><div>").Append(E(ShortenOrderIds(line.Memo))).Append("<br><small>").Append(E(IndiaTime(line.At)))
                .Append(" · ").Append(E(line.Account.ToString())).Append("</small></div><div><span class=\"")
                .Append(line.Amount >= 0 ? "plus" : "minus").Append("\">").Append(line.Amount >= 0 ? "+" : "").Append(E(Money.Format(line.Amount)))
                .Append("</span>");
            if (showBalance)
            {
                body.Append("<br><small>").Append(E(Money.Format(line.BalanceAfter))).Append("</small>");
            }

            body.Append("</div></div>");
        }

        body.Append("</div>");
    }

    /// <summary>
    /// Takes orders that are already known to be paid, and so marks every amount as a plus without
    /// checking the state.
    /// </summary>
    private static void Deposits(StringBuilder body, PathString root, IReadOnlyList<PaymentOrder> orders)
    {
        body.Append("<div class=\"box\">");
        if (orders.Count == 0)
        {
            body.Append("<p class=\"note\">No deposits yet.</p>");
        }

        foreach (var order in orders)
        {
            // The reader sees the short id, but the link carries the full one, which the invoice
            // page looks the order up by. The date falls back to the creation time just as the
            // invoice's does, so the two agree.
            body.Append("<div class=\"line\"><div>Order ").Append(E(order.ShortId)).Append("<br><small>").Append(E(IndiaTime(order.PaidAt ?? order.CreatedAt)))
                .Append(" · GST ").Append(E(Money.Format(order.Split.Gst))).Append("</small></div><div><span class=\"plus\">+")
                .Append(E(Money.Format(order.Amount))).Append("</span><br><small><a href=\"").Append(E(root + "/" + InvoicePage.Path + order.OrderId))
                .Append("\">Invoice</a></small></div></div>");
        }

        body.Append("</div>");
    }
}
