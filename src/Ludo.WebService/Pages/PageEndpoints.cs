using System.Text;

using Ludo.Data;
using Ludo.Data.Ledger;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Pages;

/// <summary>
/// The account pages the app opens: "web/login/{token}?r=address" signs a browser in and goes on,
/// "web/ac/fullwallet/", "web/ac/depositwallet/" and "web/ac/transactions/" show the ledger in rupees.
/// </summary>
public static class PageEndpoints
{
    public const string LoginPath = "web/login/";
    public const string FullWalletPath = "web/ac/fullwallet/";
    public const string DepositWalletPath = "web/ac/depositwallet/";
    public const string TransactionsPath = "web/ac/transactions/";

    public static IEndpointRouteBuilder MapPages(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet(LoginPath, () => SignInNeeded());
        app.MapGet(LoginPath + "{token}", SignIn);
        app.MapGet(FullWalletPath, (HttpContext context, LudoData data) => Statement(context, data, StatementKind.Full));
        app.MapGet(DepositWalletPath, (HttpContext context, LudoData data) => Statement(context, data, StatementKind.Deposit));
        app.MapGet(TransactionsPath, (HttpContext context, LudoData data) => Statement(context, data, StatementKind.Transactions));
        return app;
    }

    private enum StatementKind
    {
        Full,
        Deposit,
        Transactions,
    }

    private static async Task<IResult> SignIn(string token, string? r, HttpContext context, LudoData data)
    {
        if (await data.Tokens.ValidateAsync(token, context.RequestAborted).ConfigureAwait(false) is null)
        {
            return SignInNeeded();
        }

        PageSignIn.SetCookie(context, token);
        return Results.Redirect(LocalTarget(context.Request, r));
    }

    /// <summary>
    /// Where the sign-in goes on to: the given address when it is a page of this service, else the
    /// wallet statement, so the sign-in address cannot send a signed-in player to another site.
    /// </summary>
    private static string LocalTarget(HttpRequest request, string? target)
    {
        var fallback = request.PathBase + "/" + FullWalletPath;
        if (string.IsNullOrEmpty(target) || !Uri.TryCreate(target, UriKind.RelativeOrAbsolute, out var uri))
        {
            return fallback;
        }

        if (!uri.IsAbsoluteUri)
        {
            return target.StartsWith('/') && !target.StartsWith("//", StringComparison.Ordinal) && !target.Contains('\\', StringComparison.Ordinal)
                ? target
                : fallback;
        }

        var sameSite = uri.Scheme is "http" or "https"
            && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
        return sameSite ? uri.PathAndQuery : fallback;
    }

    private static async Task<IResult> Statement(HttpContext context, LudoData data, StatementKind kind)
    {
        var player = await PageSignIn.PlayerAsync(context, data).ConfigureAwait(false);
        if (player is null)
        {
            return SignInNeeded();
        }

        var balances = await data.Ledger.WalletAsync(player.Value, context.RequestAborted).ConfigureAwait(false);
        IReadOnlyCollection<LedgerAccountKind>? accounts = kind == StatementKind.Deposit ? [LedgerAccountKind.Deposit] : null;
        var lines = await data.Ledger.StatementAsync(player.Value, accounts, cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var title = kind switch
        {
            StatementKind.Deposit => "Deposit wallet",
            StatementKind.Transactions => "Transactions",
            _ => "My wallet",
        };

        var body = new StringBuilder();
        body.Append("<nav><a href=\"../fullwallet/\">Wallet</a><a href=\"../depositwallet/\">Deposits</a><a href=\"../transactions/\">Transactions</a></nav>");
        body.Append("<h1>").Append(E(title)).Append("</h1>");
        body.Append("<div class=\"box\"><table>");
        if (kind == StatementKind.Deposit)
        {
            Row(body, "Deposit balance", balances.Deposit);
        }
        else
        {
            Row(body, "Total", balances.Total);
            Row(body, "Cash (withdrawable)", balances.Cash);
            Row(body, "Deposit", balances.Deposit);
            Row(body, "Bonus", balances.Bonus);
            Row(body, "Referral", balances.Referral);
        }

        body.Append("</table></div>");
        body.Append("<table><tr><th>Date</th><th>Details</th>");
        body.Append(kind == StatementKind.Transactions ? "<th>Balance</th>" : "<th>Account</th>");
        body.Append("<th class=\"amount\">Amount</th></tr>");
        if (lines.Count == 0)
        {
            body.Append("<tr><td colspan=\"4\">No transactions yet.</td></tr>");
        }

        foreach (var line in lines)
        {
            body.Append("<tr><td>").Append(E(IndiaTime(line.At))).Append("</td><td>").Append(E(line.Memo)).Append("</td><td>")
                .Append(kind == StatementKind.Transactions ? E(Money.Format(line.BalanceAfter)) : E(line.Account.ToString()))
                .Append("</td><td class=\"amount ").Append(line.Amount >= 0 ? "plus" : "minus").Append("\">")
                .Append(line.Amount >= 0 ? "+" : "").Append(E(Money.Format(line.Amount))).Append("</td></tr>");
        }

        body.Append("</table>");
        return Render(title, body.ToString());
    }

    private static void Row(StringBuilder body, string label, long paise) =>
        body.Append("<tr><td>").Append(E(label)).Append("</td><td class=\"amount\">").Append(E(Money.Format(paise))).Append("</td></tr>");
}
