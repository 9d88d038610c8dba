/*
 * Checks the daily lottery from stake to claimed prize, with the same tests run on two databases
 * by the small classes at the end. Stakes held in rooms add to a player's score for the day, and
 * reaching a lottery's target earns a ticket in it. Moving the clock on by a day makes the next
 * info request carry the finished draw. The commitment shown during the day is kept by the test
 * and later compared with the revealed seed, so it has to be read before the clock moves.
 */
using Ludo.Protocol.Rewards;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>The lottery over real stakes: the day's bet total, tickets at the targets, a draw anyone can recompute, and claims.</summary>
public abstract class LotteryTests : RewardsService
{
    private async Task<LotteryInfo> InfoAsync(string token)
    {
        var (_, reply) = await PostAsync("lottery/today-lottery-info", Token(token));
        Assert.True(reply.status, reply.message);
        return reply.DataAs<LotteryInfo>()!;
    }

    /// <summary>
    /// Returns the reply without checking it, because most of the claims made here are meant to be
    /// refused.
    /// </summary>
    private Task<(System.Net.HttpStatusCode Status, ApiBase Reply)> ClaimAsync(string token, int winnerId) =>
        PostAsync("lottery/claim-lottery-prize", new Dictionary<string, string> { ["token"] = token, ["winnerId"] = winnerId.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    [Fact]
    public async Task The_days_stakes_earn_tickets_and_the_draw_is_recomputable_from_the_revealed_seed()
    {
        var (asha, ashaId) = await PlayerAsync("9876500001", "device-a");
        var (ravi, raviId) = await PlayerAsync("9876500002", "device-b");
        var (meera, meeraId) = await PlayerAsync("9876500003", "device-c");
        foreach (var token in new[] { asha, ravi, meera })
        {
            await DepositAsync(token, 1000);
        }

        await StakeAsync("room-1", (ashaId, 100m), (raviId, 100m));
        await StakeAsync("room-2", (ashaId, 50m), (raviId, 500m));
        await StakeAsync("room-3", (meeraId, 40m));
        // The refund takes the ₹40 back out of the day's total, so Meera's score is expected to be
        // 0.
        await Data.Escrow.RefundAsync("room-3");
        var today = await InfoAsync(asha);
        // Stakes add up over rooms: Asha has 100 + 50 = 150 and Ravi 100 + 500 = 600.
        Assert.Equal(150f, today.score);
        Assert.Equal(0f, (await InfoAsync(meera)).score);
        Assert.Equal(600f, (await InfoAsync(ravi)).score);
        Assert.Equal([100f, 500f, 1000f], today.lotteries!.Select(l => l.targetAmount));
        Assert.Null(today.lastDraw);
        var committed = today.today!.commitment;

        Clock.Advance(TimeSpan.FromDays(1));
        var next = await InfoAsync(asha);

        // The info reply leaves the tickets out. They come with the seed from the separate draw
        // request below, which asks for the same day.
        Assert.Null(next.lastDraw!.tickets);
        var (_, published) = await PostAsync("lottery/draw",
            new Dictionary<string, string> { ["token"] = asha, ["day"] = next.lastDraw.day.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        var draw = published.DataAs<LotteryDraw>()!;
        Assert.Equal(next.lastDraw.winners!.Select(w => (w.lotteryId, w.userId)), draw.winners!.Select(w => (w.lotteryId, w.userId)));
        Assert.Equal(committed, draw.commitment);
        // The seed must hash to the commitment noted before the draw, which shows that it was not
        // chosen after the stakes were known.
        Assert.Equal(committed, DrawCheck.SeedCommitment(draw.seed!));
        // Asha's 150 reaches the 100 target alone, while Ravi's 600 reaches 100 and 500. Nobody
        // reaches 1,000, so the third lottery has no ticket.
        Assert.Equal([(1, (int)ashaId), (1, (int)raviId), (2, (int)raviId)], draw.tickets!.Select(t => (t.lotteryId, t.userId)));
        // Repeats the draw as an outsider could, from the published seed, day and tickets, with
        // one winner for each lottery. A lottery without tickets adds nothing to the list.
        var recomputed = next.lotteries!.Select(l => l.id).SelectMany(lottery => DrawCheck.LotteryWinners(
            draw.seed!, draw.day, lottery, draw.tickets!.Where(t => t.lotteryId == lottery).Select(t => (long)t.userId), 1)
            .Select(player => (lottery, (int)player))).ToList();
        Assert.Equal(recomputed, draw.winners!.Select(w => (w.lotteryId, w.userId)));
        Assert.Equal(2, next.winners!.Count);
        // Ravi holds the sole ticket in the 500 lottery, so this winner is known whatever the seed
        // is.
        Assert.Equal((int)raviId, next.winners!.Single(w => w.name == "Silver Lottery").user!.id);
        Assert.Equal(0f, next.score);
        Assert.NotEqual(committed, next.today!.commitment);
    }

    [Fact]
    public async Task A_winner_is_paid_once_and_nobody_else_can_claim_the_prize()
    {
        var (asha, ashaId) = await PlayerAsync("9876500001", "device-a");
        var (ravi, _) = await PlayerAsync("9876500002", "device-b");
        await DepositAsync(asha, 200);
        await InfoAsync(asha);
        // A stake of exactly ₹100 reaches the first target. As nobody else stakes, Asha's is the
        // one ticket and she must win.
        await StakeAsync("room-1", (ashaId, 100m));
        Clock.Advance(TimeSpan.FromDays(1));
        var winner = Assert.Single((await InfoAsync(asha)).winners!);
        var before = (await WalletAsync(asha)).totalAmount;

        // The stranger tries first, so Asha's successful claim also shows that a refused attempt
        // does not use up the prize.
        var (_, stranger) = await ClaimAsync(ravi, winner.id);
        var (_, claimed) = await ClaimAsync(asha, winner.id);
        var (_, twice) = await ClaimAsync(asha, winner.id);
        var (_, unknown) = await ClaimAsync(asha, winner.id + 100);

        Assert.False(stranger.status);
        Assert.True(claimed.status, claimed.message);
        Assert.False(twice.status);
        Assert.False(unknown.status);
        // Three claims by Asha raise her balance by one prize of ₹50, and the ledger holds a
        // single line for it.
        Assert.Equal(before + 50m, (await WalletAsync(asha)).totalAmount);
        Assert.Single(await LinesAsync(ashaId, "lottery-prize"));
        Assert.True((await InfoAsync(asha)).winners!.Single().claim);
    }

    [Fact]
    public async Task A_day_without_stakes_is_drawn_with_no_winners_and_the_boards_say_nobody_won()
    {
        var (asha, _) = await PlayerAsync("9876500001", "device-a");
        await InfoAsync(asha);
        Clock.Advance(TimeSpan.FromDays(1));

        var draw = (await InfoAsync(asha)).lastDraw!;
        // The day after the last draw is today, which is still open, so asking for its draw must
        // be refused.
        var (_, today) = await PostAsync("lottery/draw",
            new Dictionary<string, string> { ["token"] = asha, ["day"] = (draw.day + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        using var page = await Http.GetAsync("ludo/leaderboard");

        Assert.Empty(draw.winners!);
        Assert.False(today.status);
        Assert.Contains("No winners yet", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}

/// <summary>
/// The tests sit in an abstract class, so xUnit runs them through these subclasses. This one keeps
/// the SQLite settings inherited from RewardsService.
/// </summary>
public sealed class LotteryOnSqlite : LotteryTests;

/// <summary>
/// Runs the same tests on PostgreSQL, using the cluster that the collection's fixture provides.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class LotteryOnPostgres(PostgresCluster cluster) : LotteryTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
