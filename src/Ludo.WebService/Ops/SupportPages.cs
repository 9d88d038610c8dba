/*
 * Gives operators an inbox of support conversations, a page for each conversation and a form to
 * answer it. Inbox links to Conversation, whose form posts to Answer; Answer cleans the text,
 * stores the reply, audits it and redirects back to the conversation, where the new line can be
 * read. The store is reached through LudoData, and the handlers keep nothing between requests.
 */
using System.Globalization;
using System.Text;

using Ludo.Data;
using Ludo.Data.Support;
using Ludo.Protocol.Chat;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Ops;

/// <summary>
/// "/ops/support": the support inbox, every player's conversation (those waiting for an answer first), and the
/// answer form. An answer reaches the player's live link within moments, or the player's next fetch.
/// </summary>
internal static class SupportPages
{
    public static RouteGroupBuilder MapSupportInbox(this RouteGroupBuilder ops)
    {
        ops.MapGet("/support", Inbox);
        // The parameter name has to match playerId in the handlers, since minimal APIs bind route
        // values by name.
        ops.MapGet("/support/{playerId:long}", Conversation);
        ops.MapPost("/support/{playerId:long}/answer", Answer);
        return ops;
    }

    private static async Task<IResult> Inbox(HttpContext context, LudoData data)
    {
        var conversations = await data.Support.InboxAsync(cancellationToken: context.RequestAborted).ConfigureAwait(false);
        var body = new StringBuilder();
        if (conversations.Count == 0)
        {
            return OpsLayout.Page(context, "Support", "<p class=\"box\">No player has written to support.</p>");
        }

        body.Append("<table id=\"inbox\"><tr><th>Player</th><th>Last line</th><th>When</th><th></th></tr>");
        foreach (var conversation in conversations)
        {
            var id = conversation.PlayerId.ToString(CultureInfo.InvariantCulture);
            // The name is the link to the conversation; the last cell shows the conversation's
            // Waiting flag, so the operator need not open it to see whether an answer is due.
            body.Append(CultureInfo.InvariantCulture, $"<tr id=\"conversation-{id}\"><td><a href=\"/ops/support/{id}\">{E(conversation.PlayerName)}</a></td>")
                .Append("<td>").Append(E(conversation.LastBody)).Append("</td><td>").Append(E(IndiaTime(conversation.LastAt))).Append("</td><td>")
                .Append(conversation.Waiting ? "<span class=\"flag\">Waiting for an answer</span>" : "Answered").Append("</td></tr>");
        }

        return OpsLayout.Page(context, "Support", body.Append("</table>").ToString());
    }

    private static async Task<IResult> Conversation(long playerId, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        var player = await data.Players.FindAsync(playerId, context.RequestAborted).ConfigureAwait(false);
        // Separates an unknown player, answered with 404, from one who has no lines yet. The
        // latter gets an empty table with the form below it, so an operator can write first.
        if (player is null)
        {
            return Results.NotFound();
        }

        var lines = await data.Support.ConversationAsync(playerId, context.RequestAborted).ConfigureAwait(false);
        var id = playerId.ToString(CultureInfo.InvariantCulture);
        var body = new StringBuilder().Append(CultureInfo.InvariantCulture, $"<p><a href=\"/ops/players/{id}\">The player's account</a></p><table id=\"lines\">");
        body.Append("<tr><th>When</th><th>From</th><th>Line</th><th>Delivered</th></tr>");
        foreach (var line in lines)
        {
            // The parentheses around the conditional are needed: inside an interpolated string a
            // bare colon would start a format specifier. The Delivered column shows "waiting" as
            // long as DeliveredAt is null.
            body.Append(CultureInfo.InvariantCulture, $"<tr class=\"{(line.FromStaff ? "staff" : "player")}\"><td>").Append(E(IndiaTime(line.CreatedAt)))
                .Append("</td><td>").Append(E(line.FromStaff ? line.OperatorName : "Player")).Append("</td><td>").Append(E(line.Body)).Append("</td><td>")
                .Append(line.DeliveredAt is { } at ? E(IndiaTime(at)) : "waiting").Append("</td></tr>");
        }

        // The field name "message" is the key Answer reads, so the two change together. The
        // browser's maxlength is a help to the operator; Answer applies the same MaxBodyLength
        // again when the post arrives.
        body.Append("</table>").Append(OpsLayout.Form(session, $"/ops/support/{id}/answer", "Send answer",
            $"""<p><textarea name="message" required maxlength="{SupportChats.MaxBodyLength}" rows="3" cols="60" placeholder="Your answer"></textarea></p>"""));
        // The full name can be empty, in which case the title uses the user name.
        var name = player.FullName.Length > 0 ? player.FullName : player.UserName;
        return OpsLayout.Page(context, "Support: " + name, body.ToString());
    }

    private static async Task<IResult> Answer(long playerId, HttpContext context, LudoData data)
    {
        var session = OpsSessionFilter.SessionOf(context);
        // Reading Form on a request with another content type throws, so such a request counts as
        // empty text and ends in the refusal below. A form without the field also gives an empty
        // string.
        var typed = context.Request.HasFormContentType ? context.Request.Form["message"].ToString() : "";
        // A null from Clean means there is nothing to send. Otherwise text holds the cleaned
        // version, and that is what gets stored, not the typed one.
        if (TypedText.Clean(typed, SupportChats.MaxBodyLength) is not { } text)
        {
            return OpsLayout.Refused("Please write an answer.");
        }

        // Looked up before the reply is written, so an id without a player gets 404 and no stray
        // line.
        if (await data.Players.FindAsync(playerId, context.RequestAborted).ConfigureAwait(false) is null)
        {
            return Results.NotFound();
        }

        var answer = await data.Support.ReplyAsync(playerId, session.OperatorId, text, context.RequestAborted).ConfigureAwait(false);
        await data.Operators.AuditAsync(session.OperatorId, "support-answer", "player:" + playerId.ToString(CultureInfo.InvariantCulture),
            "line " + answer.Id.ToString(CultureInfo.InvariantCulture), context.RequestAborted).ConfigureAwait(false);
        return Results.Redirect(context.Request.PathBase + "/ops/support/" + playerId.ToString(CultureInfo.InvariantCulture));
    }
}
