/*
 * Shows the current compliance mode with a form to change it, and handles the posted form. Both
 * handlers go through data.Policy, which holds the mode, so this class caches nothing and each
 * page view asks for the mode afresh. A successful switch redirects back to the page, which then
 * displays the new mode.
 */
using Ludo.Data;
using Ludo.Data.Compliance;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/compliance": the operator's switch putting the whole product in one mode, cash, chips-only or withdraw-only,
/// which every money path of both servers obeys at once; each change is written to the audit log with the reason.
/// </summary>
internal static class CompliancePages
{
    public const string Path = "/ops/compliance";

    /// <summary>
    /// Show indexes this by the current mode and by each mode in ComplianceModes.All, so a new mode
    /// needs an entry here or the page throws.
    /// </summary>
    private static readonly Dictionary<ComplianceMode, string> Meaning = new()
    {
        [ComplianceMode.Cash] = "everything on: deposits, paid tables, withdrawals",
        [ComplianceMode.ChipsOnly] = "no deposits and no paid tables; free and chip tables only; withdrawals open",
        [ComplianceMode.WithdrawOnly] = "no deposits and no new stakes; running matches finish; withdrawals open",
    };

    public static RouteGroupBuilder MapCompliance(this RouteGroupBuilder ops)
    {
        ops.MapGet("/compliance", Show);
        ops.MapPost("/compliance", Switch);
        return ops;
    }

    private static async Task<IResult> Show(HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var mode = await data.Policy.ModeAsync(context.RequestAborted).ConfigureAwait(false);
        // One radio button per mode, with the current one preselected, so the form arrives with a
        // valid choice even if the operator touches nothing but the reason.
        var choices = string.Concat(ComplianceModes.All.Select(m =>
            $"""<p><label><input type="radio" name="mode" value="{ComplianceModes.Name(m)}"{(m == mode ? " checked" : "")}> <strong>{ComplianceModes.Name(m)}</strong>: {E(Meaning[m])}</label></p>"""));
        return OpsLayout.Page(context, "Compliance mode", $"""
            <p class="box">The product is in mode <strong id="mode">{ComplianceModes.Name(mode)}</strong>: {E(Meaning[mode])}.</p>
            {OpsLayout.Form(session, Path, "Switch the whole product", choices + """<p><input name="reason" required maxlength="200" placeholder="Reason"></p>""")}
            """);
    }

    private static async Task<IResult> Switch(HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var mode = ComplianceModes.Parse(context.Request.Form["mode"].ToString());
        var reason = OpsLayout.Reason(context.Request);
        // The "required" mark in the form binds only the browser, so both fields are checked again
        // here. A missing mode field reads as an empty string and goes through the same parse.
        if (mode is null || reason.Length == 0)
        {
            return OpsLayout.Refused("Please choose a mode and give the reason.");
        }

        // Operator and reason travel with the new mode in one call, so this handler writes no
        // audit entry of its own.
        await data.Policy.SetModeAsync(mode.Value, session.OperatorId, reason, context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(Path);
    }
}
