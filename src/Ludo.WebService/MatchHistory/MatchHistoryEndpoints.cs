/*
 * Answers a player's request for past matches by reading the newest journal records and mapping
 * each into the client's shape. The mapping is done from the caller's point of view: result,
 * payout and the "me" mark on a seat all depend on the player id taken from the request.
 */
using Ludo.Data;
using Ludo.Data.Journal;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.MatchHistory;

/// <summary>"user/matches": the signed-in player's matches from the rooms' journals, newest first.</summary>
public static class MatchHistoryEndpoints
{
    public const string Path = "user/matches";

    /// <summary>How many matches one answer lists at the most: the newest.</summary>
    public const int MaxMatches = 50;

    public static IEndpointRouteBuilder MapMatchHistory(this IEndpointRouteBuilder app)
    {
        app.MapSignedApi().MapPost(Path, List).AddEndpointFilter<TokenFilter>();
        return app;
    }

    private static async Task<IResult> List(HttpContext context, LudoData data)
    {
        long me = context.PlayerId();
        // The limit is handed to the query, so no more than MaxMatches records are read into
        // memory and mapped.
        IReadOnlyList<MatchRecord> matches = await data.Journal.MatchesOfAsync(me, MaxMatches, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", new Protocol.Web.MatchHistory { matches = [.. matches.Select(m => Of(m, me))] });
    }

    private static HistoryMatch Of(MatchRecord match, long me)
    {
        // First throws when no seat carries this account, so the mapping relies on the journal
        // returning only matches the player sat in.
        int ownPlace = match.Seats.First(s => s.AccountId == me).Place;
        // Standings are keyed by place, not by account, hence the detour over the seat. A place
        // without a standing gets rank 0.
        int ownRank = match.Standings.FirstOrDefault(s => s.Place == ownPlace)?.Rank ?? 0;
        // The order of the result cases matters: a voided match is "refunded" whatever its
        // standings say, an unfinished one is "playing", and only then does rank decide. Rank 1 is
        // "won"; 2, 3 and also 0 are "lost". A player missing from Paid gets that dictionary's
        // default as payout.
        return new HistoryMatch
        {
            room = match.Room,
            tableId = match.TableId,
            gameType = match.GameType,
            stake = match.Fee,
            prize = match.Prize,
            result = match.Voided ? "refunded" : !match.Finished ? "playing" : ownRank == 1 ? "won" : "lost",
            payout = match.Paid.GetValueOrDefault(me),
            startedAt = match.StartedAt,
            hash = match.Hash,
            seed = match.Seed,
            rolls = match.Finished ? [.. match.Rolls.Select(r => r.Dice)] : [],
            seats = [.. match.Seats.Select(s => new HistorySeat
            {
                place = s.Place,
                colour = s.Colour,
                name = s.Name,
                kind = s.Kind,
                me = s.AccountId == me,
                rank = match.Standings.FirstOrDefault(r => r.Place == s.Place)?.Rank ?? 0,
            })],
            // A match still going shows no steps: its rolls and moves would help a player still at its table.
            steps = match.Finished ? [.. match.Steps.Select(s => new HistoryStep
            {
                kind = s.Kind, place = s.Place, dice = s.Dice, pin = s.Pin, from = s.From, to = s.To, capture = s.Capture,
            })] : [],
        };
    }
}
