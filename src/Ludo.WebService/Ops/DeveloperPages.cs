using System.Globalization;

using Ludo.Data;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Ops;

/// <summary>
/// Marks a player's account as a developer's or takes the mark away: a developer sees the game server's diagnostics
/// and may choose the dice at practice tables. Shown on the player's page.
/// </summary>
internal static class DeveloperPages
{
    public static RouteGroupBuilder MapDeveloperMarks(this RouteGroupBuilder ops)
    {
        ops.MapPost("/players/{id:long}/developer", (long id, HttpContext context, LudoData data) => SetAsync(id, developer: true, context, data));
        ops.MapPost("/players/{id:long}/not-developer", (long id, HttpContext context, LudoData data) => SetAsync(id, developer: false, context, data));
        return ops;
    }

    /// <summary>The player page's row: whether the account is a developer's, and the button that changes it.</summary>
    public static async Task<string> RowAsync(HttpContext context, LudoData data, long playerId)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var path = "/ops/players/" + playerId.ToString(CultureInfo.InvariantCulture);
        return await data.Developers.IsDeveloperAsync(playerId, context.RequestAborted).ConfigureAwait(false)
            ? "<tr><td>Developer</td><td id=\"developer\">Yes " + OpsLayout.Form(session, path + "/not-developer", "Remove developer") + "</td></tr>"
            : "<tr><td>Developer</td><td id=\"developer\">No " + OpsLayout.ReasonForm(session, path + "/developer", "Mark as developer") + "</td></tr>";
    }

    private static async Task<IResult> SetAsync(long id, bool developer, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var reason = OpsLayout.Reason(context.Request);
        if (developer && reason.Length == 0)
        {
            return OpsLayout.Refused("Please say why the account is a developer's.");
        }

        if (await data.Players.FindAsync(id, context.RequestAborted).ConfigureAwait(false) is null)
        {
            return Results.NotFound();
        }

        if (await data.Developers.SetAsync(id, session.OperatorId, developer, context.RequestAborted).ConfigureAwait(false))
        {
            await data.Operators.AuditAsync(session.OperatorId, developer ? "developer-mark" : "developer-unmark",
                "player:" + id.ToString(CultureInfo.InvariantCulture), reason, context.RequestAborted).ConfigureAwait(false);
        }

        return Results.Redirect(context.Request.PathBase + "/ops/players/" + id.ToString(CultureInfo.InvariantCulture));
    }
}
