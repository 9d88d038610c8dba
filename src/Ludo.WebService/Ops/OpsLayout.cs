using Ludo.Data.Operators;

using Microsoft.AspNetCore.Http;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>The frame of every back-office page: the navigation, and forms that carry the session's CSRF token.</summary>
internal static class OpsLayout
{
    public static IResult Page(HttpContext context, string title, string body, int statusCode = StatusCodes.Status200OK)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var nav = $$"""
            <style>form.inline { display: inline-block; margin: 0 6px 6px 0; } nav span { margin-right: 12px; font-weight: bold; }
            th { white-space: nowrap; } td img { max-width: 320px; } .flag { color: #b3261e; font-weight: bold; } main { max-width: none; }</style>
            <nav><a href="/ops/">Home</a><a href="/ops/kyc">KYC queue</a><a href="/ops/withdrawals">Withdrawals</a><a href="/ops/disputes">Disputes</a>
            <a href="/ops/ledger">Ledger</a><a href="/ops/support">Support</a><a href="/ops/notices">Notices</a><a href="/ops/reports">Reports</a><a href="/ops/audit">Audit log</a>
            <a href="/ops/offers">Offers</a><a href="/ops/compliance">Compliance</a><a href="/ops/pairs">Pairs</a>
            <span>{{E(session.Name)}}</span> {{Form(session, "/ops/logout", "Sign out")}}</nav>
            """;
        return Render("Back office: " + title, nav + "<h1>" + E(title) + "</h1>" + body, statusCode);
    }

    /// <summary>A one-button form posting to <paramref name="action"/>; <paramref name="fields"/> is markup added inside it.</summary>
    public static string Form(OperatorSession session, string action, string button, string fields = "") =>
        $"""<form method="post" action="{E(action)}" class="inline"><input type="hidden" name="csrf" value="{E(session.Csrf)}">{fields}<button type="submit">{E(button)}</button></form>""";

    /// <summary>A form with a required reason, for declines and failures.</summary>
    public static string ReasonForm(OperatorSession session, string action, string button) =>
        Form(session, action, button, """<input name="reason" required maxlength="200" placeholder="Reason">""");

    /// <summary>An action that could not be done, with the reason, and the way back.</summary>
    public static IResult Refused(string message, int statusCode = StatusCodes.Status400BadRequest) =>
        Render("Back office", $"""<h1>Not done</h1><p class="box minus">{E(message)}</p><p><a href="/ops/">Back to the back office</a></p>""", statusCode);

    /// <summary>The operator's reason from a form, trimmed and capped; empty when missing.</summary>
    public static string Reason(HttpRequest request)
    {
        var reason = request.HasFormContentType ? request.Form["reason"].ToString().Trim() : "";
        return reason.Length > 200 ? reason[..200] : reason;
    }
}
