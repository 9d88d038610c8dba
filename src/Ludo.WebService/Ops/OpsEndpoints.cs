/*
 * Wires up the back office and handles sign-in, sign-out, the home page and the audit log. The
 * sign-in routes stand outside the filtered group, because a visitor there has no session yet; the
 * rest sit inside it, where OpsSessionFilter checks the cookie and, on posts, the CSRF token
 * before a handler runs. SignIn checks the account, lock, password and code in turn, then sets the
 * cookie that the filter reads on later requests. SignOut ends that session and removes the
 * cookie.
 */
using System.Text;

using Ludo.Data;
using Ludo.Data.Withdrawals;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// The back office under "/ops/", for operators only: sign-in with password and second factor, the
/// KYC and withdrawal queues, players, the ledger's reconciliation, the support inbox, notice broadcasts, problem reports and the audit log. Every page but the
/// sign-in needs an operator session; every change is a form post with the session's CSRF token and
/// writes a line to the audit log.
/// </summary>
public static class OpsEndpoints
{
    public const string LoginPath = "/ops/login";

    /// <summary>A "__Host-" cookie: sent only over a secure connection, to this host alone, for every path.</summary>
    public const string SessionCookie = "__Host-ludo-ops";

    public static IEndpointRouteBuilder MapOps(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet(LoginPath, (HttpContext context) => LoginPage(context, null));
        // The post has no session to take a CSRF token from, so the framework's antiforgery check
        // is turned off; an address limit applies to this route.
        app.MapPost(LoginPath, SignIn).DisableAntiforgery().RequireAddressLimit();

        // Pages mapped on this group inherit the session filter, while one mapped on app directly
        // would be open without a session. The framework's antiforgery check is off because the
        // filter compares the form's token with the session's own.
        var ops = app.MapGroup("/ops").AddEndpointFilter<OpsSessionFilter>().DisableAntiforgery();
        ops.MapGet("/", Home);
        ops.MapPost("/logout", SignOut);
        ops.MapGet("/audit", Audit);
        ops.MapKycReview();
        ops.MapWithdrawalQueue();
        ops.MapPlayerPages();
        ops.MapLedgerPage();
        ops.MapSupportInbox();
        ops.MapNoticeBroadcast();
        ops.MapProblemReports();
        ops.MapOfferPages();
        ops.MapDeveloperMarks();
        ops.MapKingDisputes();
        ops.MapCompliance();
        ops.MapPairWatch();
        return app;
    }

    /// <summary>
    /// Uses Render and not OpsLayout.Page, which needs a session and would throw here. A null
    /// problem gives a plain form with status 200; any text is shown above the form with status
    /// 401.
    /// </summary>
    private static IResult LoginPage(HttpContext context, string? problem)
    {
        // The session filter does not run on the sign-in routes, so the cache and frame headers
        // are set here.
        OpsSessionFilter.Protect(context.Response);
        var message = problem is null ? "" : $"""<p class="box minus" id="problem">{E(problem)}</p>""";
        return Render("Back office sign-in", $"""
            <h1>Back office</h1>
            {message}
            <form method="post" action="{LoginPath}" class="box">
            <p><label>Name <input name="name" autocomplete="username" required maxlength="64"></label></p>
            <p><label>Password <input name="password" type="password" autocomplete="current-password" required maxlength="128"></label></p>
            <p><label>Code from your authenticator <input name="code" inputmode="numeric" autocomplete="one-time-code" required maxlength="6"></label></p>
            <button type="submit">Sign in</button>
            </form>
            """, problem is null ? StatusCodes.Status200OK : StatusCodes.Status401Unauthorized);
    }

    /// <summary>
    /// Signs an operator in when the name, password and current code all agree. Any failure gives the same
    /// answer, counts against the account, and after repeated failures the account waits.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext context, LudoData data, SecondFactor secondFactor, TimeProvider clock)
    {
        const string refused = "The name, password or code is not right.";
        // A body that is not a form leaves this null. The fields then become empty strings and the
        // attempt ends as an ordinary refusal, not an exception.
        var form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false) : null;
        var name = form?["name"].ToString().Trim() ?? "";
        // Unlike the name and code, the password is not trimmed, so spaces at its ends count, as
        // they do when the operator is added.
        var password = form?["password"].ToString() ?? "";
        var code = form?["code"].ToString().Trim() ?? "";
        var account = name.Length is > 0 and <= 64 ? await data.Operators.FindByNameAsync(name, context.RequestAborted).ConfigureAwait(false) : null;
        // The hasher is called before testing whether the account exists, so known and unknown
        // names both pass through it. Moving this below the null test would let an unknown name be
        // answered without that work.
        var passwordGood = await data.Hasher.VerifyAsync(password, account?.PasswordHash).ConfigureAwait(false);
        if (account is null)
        {
            return LoginPage(context, refused);
        }

        // While the lock lasts even the right password and code are refused. The attempt is
        // audited but not passed to RecordFailureAsync. The wait comes from LockedUntil; the 15
        // minutes in the message is fixed text and must be kept in step with it.
        if (account.LockedUntil > clock.GetUtcNow().ToUnixTimeMilliseconds())
        {
            await data.Operators.AuditAsync(account.Id, "sign-in-refused", account.Name, "locked", context.RequestAborted).ConfigureAwait(false);
            return LoginPage(context, "Too many failed attempts. Please wait 15 minutes and try again.");
        }

        // The code is checked only when the password was right. A match yields a step, which
        // SignInAsync receives and may still turn down by returning null.
        var step = passwordGood ? secondFactor.Verify(account.TotpSecret, code) : null;
        var signedIn = step is { } matched ? await data.Operators.SignInAsync(account.Id, matched, context.RequestAborted).ConfigureAwait(false) : null;
        // Wrong password, wrong code and a null from SignInAsync meet here and get the same
        // answer. The audit line alone tells them apart: "password" for the first, "second factor"
        // for the other two.
        if (signedIn is not { } started)
        {
            await data.Operators.RecordFailureAsync(account.Id, context.RequestAborted).ConfigureAwait(false);
            await data.Operators.AuditAsync(account.Id, "sign-in-refused", account.Name, passwordGood ? "second factor" : "password", context.RequestAborted)
                .ConfigureAwait(false);
            return LoginPage(context, refused);
        }

        // Browsers accept a "__Host-" cookie only with Secure set, the path "/" and no Domain, so
        // changing any of these would stop sign-in from working. HttpOnly hides the token from
        // scripts, and Strict keeps it off requests coming from other sites.
        context.Response.Cookies.Append(OpsSessionFilter.CookieName, started.Token, new CookieOptions
        {
            HttpOnly = true,
            Secure = true,
            SameSite = SameSiteMode.Strict,
            Path = "/",
            MaxAge = Data.Operators.OperatorStore.SessionLifetime,
        });
        return Results.Redirect(context.Request.PathBase + "/ops/");
    }

    private static async Task<IResult> SignOut(HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        // The filter has just found the session through this cookie, so its value is taken as
        // present.
        await data.Operators.SignOutAsync(context.Request.Cookies[OpsSessionFilter.CookieName]!, context.RequestAborted).ConfigureAwait(false);
        // The session object was placed on the request by the filter, so its operator id and name
        // can still be used after the store has ended the session.
        await data.Operators.AuditAsync(session.OperatorId, "signed-out", session.Name, "", context.RequestAborted).ConfigureAwait(false);
        // Deletion works by sending an expired cookie of the same name, which needs the same
        // Secure flag and path or the browser would ignore it because of the prefix.
        context.Response.Cookies.Delete(OpsSessionFilter.CookieName, new CookieOptions { Secure = true, Path = "/" });
        return Results.Redirect(context.Request.PathBase + LoginPath);
    }

    private static async Task<IResult> Home(HttpContext context, LudoData data)
    {
        var kyc = await data.Kyc.QueueAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        // Pending, Held and ListCreated are the states counted as open on the home page. The
        // figure shown is the length of the returned list.
        var open = await data.Withdrawals.InStatesAsync(
            [WithdrawalState.Pending, WithdrawalState.Held, WithdrawalState.ListCreated], cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var disputes = await data.King.InStateAsync(Data.King.KingTableState.Disputed, cancellationToken: context.RequestAborted).ConfigureAwait(false);
        return OpsLayout.Page(context, "Home", $"""
            <div class="box">
            <p><a href="/ops/kyc">{kyc.Count} verification(s) waiting for review</a></p>
            <p><a href="/ops/withdrawals">{open.Count} withdrawal(s) open</a></p>
            <p><a href="/ops/disputes">{disputes.Count} King table dispute(s) to decide</a></p>
            </div>
            <form method="get" action="/ops/players" class="box">
            <label>Player id or mobile number <input name="q" required maxlength="20"></label> <button type="submit">Find</button>
            </form>
            """);
    }

    private static async Task<IResult> Audit(HttpContext context, LudoData data)
    {
        var entries = await data.Operators.AuditLogAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var rows = new StringBuilder("<table><tr><th>When</th><th>Operator</th><th>Action</th><th>Subject</th><th>Detail</th></tr>");
        foreach (var entry in entries)
        {
            // Each cell is encoded, since subjects and details can hold text typed by people, such
            // as notice and offer titles.
            rows.Append("<tr><td>").Append(E(IndiaTime(entry.At))).Append("</td><td>").Append(E(entry.Operator)).Append("</td><td>")
                .Append(E(entry.Action)).Append("</td><td>").Append(E(entry.Subject)).Append("</td><td>").Append(E(entry.Detail)).Append("</td></tr>");
        }

        return OpsLayout.Page(context, "Audit log", rows.Append("</table>").ToString());
    }
}
