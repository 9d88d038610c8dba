using System.Globalization;
using System.Text;
using System.Text.Json;

using Ludo.Data;
using Ludo.Data.Journal;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Http;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.FairPlay;

/// <summary>
/// The public page of a finished match ("web/fair/{room}"): the hash published before the first roll, the seed
/// revealed at the end, the seats with their kinds and every roll, and a script that recomputes the rolls in the
/// player's browser from the seed, so anyone can see the dice were fixed before the match began.
/// </summary>
internal static class FairPage
{
    public const string Path = "web/fair/";
    public const string ScriptPath = "web/fair-check.js";

    /// <summary>Room names are short; anything longer is not one and is not looked up.</summary>
    public const int MaxRoomName = 64;

    public static async Task<IResult> ShowAsync(string room, HttpContext context, LudoData data)
    {
        MatchRecord? match = room.Length <= MaxRoomName
            ? MatchRecord.Read(room, await data.Journal.ReadAsync(room, context.RequestAborted).ConfigureAwait(false))
            : null;
        if (match is null)
        {
            return Render("Fair play", "<h1>No such match</h1><p class=\"box\">No match was played in this room.</p>", StatusCodes.Status404NotFound);
        }
        if (!match.Finished)
        {
            return Render("Fair play", $"<h1>Room {E(room)}</h1><p class=\"box\">This match has not finished. Its dice seed is revealed when it ends.</p>"
                + $"<p class=\"box\">Hash published at the start:<br><code>{E(match.Hash)}</code></p>");
        }
        context.Response.Headers.ContentSecurityPolicy = SecurityHeaders.OwnScriptPolicy;
        return Render("Fair play", Body(match));
    }

    public static IResult Script(HttpContext context)
    {
        context.Response.Headers.CacheControl = "public, max-age=3600";
        return Results.Stream(typeof(FairPage).Assembly.GetManifestResourceStream("fair-check.js")!, "text/javascript; charset=utf-8");
    }

    private static string Body(MatchRecord match)
    {
        var colours = match.Seats.ToDictionary(s => s.Place, s => s.Colour);
        var html = new StringBuilder();
        html.Append(CultureInfo.InvariantCulture, $"<h1>Room {E(match.Room)}</h1>");
        html.Append("<p id=\"verdict\" class=\"box\">Checking the dice in this browser…</p>");
        html.Append("<div class=\"box\"><p><small>Hash published before the first roll</small><br><code id=\"hash\">")
            .Append(E(match.Hash)).Append("</code></p><p><small>Seed revealed at the end</small><br><code id=\"seed\">")
            .Append(E(match.Seed)).Append("</code></p><p><small>SHA-256 of the seed, computed here</small><br><code id=\"computed-hash\">…</code></p>")
            .Append("<p class=\"note\">Roll k is HMAC-SHA256 of the room name, a colon and k, keyed by the seed: the first byte below 252, mod 6, plus one.</p></div>");
        html.Append("<h2>Seats</h2><table class=\"box\" id=\"seats\"><tr><th>Colour</th><th>Player</th><th>Kind</th><th>Rank</th></tr>");
        foreach (MatchSeat seat in match.Seats)
        {
            MatchStanding? standing = match.Standings.FirstOrDefault(s => s.Place == seat.Place);
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{E(seat.Colour)}</td><td>{E(seat.Name)}</td><td>{E(seat.Kind)}</td><td>{(standing is null ? "" : standing.Rank.ToString(CultureInfo.InvariantCulture))}</td></tr>");
        }
        html.Append("</table><h2>Rolls</h2><table class=\"box\" id=\"rolls\"><tr><th>#</th><th>Seat</th><th>Dice</th><th>Check</th></tr>");
        foreach (MatchRoll roll in match.Rolls)
        {
            html.Append(CultureInfo.InvariantCulture,
                $"<tr><td>{roll.K}</td><td>{E(colours.GetValueOrDefault(roll.Place, ""))}</td><td>{roll.Dice}</td><td id=\"check-{roll.K}\">…</td></tr>");
        }
        html.Append("</table>");
        // JSON's default encoder escapes "<", so nothing in the data can end the block.
        html.Append("<script type=\"application/json\" id=\"match\">")
            .Append(JsonSerializer.Serialize(new { room = match.Room, hash = match.Hash, seed = match.Seed, rolls = match.Rolls.Select(r => new { k = r.K, dice = r.Dice }) }))
            .Append("</script><script src=\"/").Append(ScriptPath).Append("\"></script>");
        return html.ToString();
    }
}
