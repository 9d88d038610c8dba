/*
 * Writes matches into the data layer through FairMatches, then reads "user/matches" as each of two
 * players and compares the lists. The matches cover a win against the computer, a loss between the
 * two, one that Asha never joined and one she left before it began. The clock moves a minute
 * between them, which gives the newest-first order that the expected lists rely on.
 */
using System.Text.Json;

using Ludo.Data.Journal;
using Ludo.Protocol.Web;
using Ludo.Rules;
using Ludo.WebService.Tests.FairPlay;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.MatchHistory;

/// <summary>"user/matches": exactly the signed-in player's matches, with seat kinds, money and the dice proof, and no other player's number.</summary>
public sealed class MatchHistoryTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// Validating the fresh token yields the player's id, which the Sitter needs so that matches
    /// can be written for the same account that later asks for its history.
    /// </summary>
    private async Task<(string Token, Sitter Who)> PlayerAsync(string mobileNo, string name)
    {
        string token = await RegisterAsync(mobileNo);
        return (token, new Sitter((await Data.Tokens.ValidateAsync(token))!.Value, mobileNo, name));
    }

    private async Task<List<HistoryMatch>> HistoryAsync(string token)
    {
        var (_, reply) = await PostAsync("user/matches", Token(token));
        Assert.True(reply.status, reply.message);
        // The type is qualified because plain MatchHistory would mean this namespace here.
        return reply.data.Deserialize<Protocol.Web.MatchHistory>(WebJson.Options)!.matches;
    }

    [Fact]
    public async Task The_history_lists_exactly_the_players_matches_with_seat_kinds_money_and_proof_and_no_other_number()
    {
        var (ashaToken, asha) = await PlayerAsync("9876543210", "Asha");
        var (raviToken, ravi) = await PlayerAsync("9123456780", "Ravi");
        Clock.Advance(TimeSpan.FromMinutes(1));
        FairDice againstComputer = await FairMatches.FinishedAsync(Data, "R3-1-a", asha);
        Clock.Advance(TimeSpan.FromMinutes(1));
        // The first sitter takes Red and wins: Ravi here, and Asha in the match against the
        // computer above.
        await FairMatches.FinishedAsync(Data, "R3-2-b", ravi, asha, fee: 50m);
        Clock.Advance(TimeSpan.FromMinutes(1));
        await FairMatches.FinishedAsync(Data, "R3-3-c", ravi);
        Clock.Advance(TimeSpan.FromMinutes(1));
        // Asha sat in a waiting room, left it, and Ravi's match began without her.
        await FairMatches.SeatAsync(Data, "R3-4-d", 2, asha);
        // The entry names the same place 2 that she was seated in, which frees it before the match
        // starts.
        await FairMatches.Append(Data, "R3-4-d", JournalKind.Leave, new { place = 2 });
        await FairMatches.StartedAsync(Data, "R3-4-d", ravi, null, FairDice.Create("R3-4-d"));

        List<HistoryMatch> mine = await HistoryAsync(ashaToken);

        // R3-3-c is missing because she never sat in it, and R3-4-d because she left before the
        // start.
        Assert.Equal(["R3-2-b", "R3-1-a"], mine.Select(m => m.room));
        HistoryMatch lost = mine[0];
        Assert.Equal(("lost", 50m, 0m), (lost.result, lost.stake, lost.payout));
        Assert.Equal([("Red", "Ravi", SeatKind.Person, false), ("Yellow", "Asha", SeatKind.Person, true)],
            lost.seats.Select(s => (s.colour!, s.name!, s.kind!, s.me)));
        HistoryMatch won = mine[1];
        Assert.Equal(("won", 18m), (won.result, won.payout));
        Assert.Equal(SeatKind.Computer, won.seats.Single(s => !s.me).kind);
        // The seed, hash, room and rolls in the reply are enough to check the dice. The next
        // assertion ties that hash to the commitment the match was created with.
        Assert.True(FairDiceVerifier.Verify(won.seed!, won.hash!, won.room!, won.rolls).Valid);
        Assert.Equal(againstComputer.Commitment, won.hash);
        Assert.Equal(FairMatches.Rolls, won.steps.Count(s => s.kind == JournalKind.Roll));

        // Searches the raw JSON because the typed model would silently drop a field it does not
        // know, and a leaked number with it.
        var (_, raw) = await PostAsync("user/matches", Token(ashaToken));
        Assert.DoesNotContain(ravi.MobileNo, raw.data!.ToJsonString(), StringComparison.Ordinal);
        List<HistoryMatch> his = await HistoryAsync(raviToken);
        Assert.Equal(["R3-4-d", "R3-3-c", "R3-2-b"], his.Select(m => m.room));
        // A match still in play is listed, but with no steps or rolls.
        Assert.Equal(("playing", 0, 0), (his[0].result, his[0].steps.Count, his[0].rolls.Count));
    }
}
