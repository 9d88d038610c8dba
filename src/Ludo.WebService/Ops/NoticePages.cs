/*
 * Serves the operators' notice form and sends what it posts to the players on a topic.
 * MapNoticeBroadcast hangs both handlers on the group it is given, whose session filter must run
 * first, because Form and Broadcast read the session from the request. Broadcast checks the
 * fields, sends, writes the audit line, then calls Form directly to show the page again with the
 * number reached.
 */
using System.Globalization;

using Ludo.Data;
using Ludo.Data.Notices;
using Ludo.Protocol.Chat;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/notices": a notice broadcast to every player whose device joined a topic; each player sees it on the live
/// link, or at the next start, once.
/// </summary>
internal static class NoticePages
{
    /// <summary>
    /// Serves both as the choices in the form and as the list Broadcast accepts, so a topic added
    /// here is offered and allowed together.
    /// </summary>
    private static readonly string[] Topics = [NoticeTopics.Promotion, NoticeTopics.JoinGame];

    public static RouteGroupBuilder MapNoticeBroadcast(this RouteGroupBuilder ops)
    {
        ops.MapGet("/notices", Form);
        ops.MapPost("/notices", Broadcast);
        return ops;
    }

    /// <summary>
    /// On a GET, sent is bound from the query string and is normally absent; Broadcast passes the
    /// count instead. Since it can be request input, it is encoded before display.
    /// </summary>
    private static IResult Form(HttpContext context, string? sent = null)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var options = string.Concat(Topics.Select(topic => $"""<option value="{E(topic)}">{E(topic)}</option>"""));
        var done = sent is null ? "" : $"""<p class="box" id="sent">Sent to {E(sent)} player(s).</p>""";
        return OpsLayout.Page(context, "Broadcast a notice", done + OpsLayout.Form(session, "/ops/notices", "Send to everyone on the topic", $"""
            <p><label>Topic <select name="topic">{options}</select></label></p>
            <p><label>Title <input name="title" required maxlength="{NoticeMessage.MaxTitle}"></label></p>
            <p><label>Message <textarea name="body" required maxlength="{NoticeMessage.MaxBody}" rows="3" cols="60"></textarea></label></p>
            <p><label>Address to open (optional) <input name="click" maxlength="300" type="url"></label></p>
            <p>For a table invitation ("joingame"): <label>players <select name="players"><option value="">-</option><option value="2">2</option><option value="4">4</option></select></label>
            <label>table <input name="id" inputmode="numeric" maxlength="9" pattern="[0-9]*"></label></p>
            """));
    }

    private static async Task<IResult> Broadcast(HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        // The session filter has already read the form to compare the CSRF token, so this returns
        // the parsed form without waiting on the body.
        var form = context.Request.Form;
        var topic = form["topic"].ToString();
        var title = TypedText.Clean(form["title"].ToString(), NoticeMessage.MaxTitle);
        var body = TypedText.Clean(form["body"].ToString(), NoticeMessage.MaxBody);
        var click = form["click"].ToString().Trim();
        // The posted topic is checked again because a request need not come from the select box.
        if (!Topics.Contains(topic) || title is null || body is null)
        {
            return OpsLayout.Refused("Please choose a topic and write a title and a message.");
        }

        // An empty address skips the check, as the field is optional. A relative address fails
        // TryCreate, and an http one fails the scheme test.
        if (click.Length > 0 && !(Uri.TryCreate(click, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttps))
        {
            return OpsLayout.Refused("The address to open must be an https address.");
        }

        var keys = click.Length > 0 ? new Dictionary<string, string> { ["click"] = click } : [];
        var players = form["players"].ToString();
        var table = form["id"].ToString().Trim();
        // The pattern covers both "2" and "4" before the other conditions apply. Players and table
        // are added as a pair: "4" with table "120" adds both keys, while "4" with an empty table
        // adds neither and the notice goes out without them.
        if (topic == NoticeTopics.JoinGame && players is "2" or "4" && table.Length is > 0 and <= 9 && table.All(char.IsAsciiDigit))
        {
            // The app opens the table selection on this table of that many players.
            keys["players"] = players;
            keys["id"] = table;
        }
        var reached = await data.Notices.BroadcastAsync(new NoticeMessage(topic, title, body, keys), cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var count = reached.ToString(CultureInfo.InvariantCulture);
        // Written after the broadcast because the detail includes the number reached.
        await data.Operators.AuditAsync(session.OperatorId, "notice-broadcast", "topic:" + topic, title + " (" + count + " players)", context.RequestAborted)
            .ConfigureAwait(false);
        return Form(context, count);
    }
}
