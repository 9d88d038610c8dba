/*
 * Plays King tables to each of their ends: two agreeing reports, two cancellations, or silence
 * until the deadline. Each test starts from PlayingTableAsync, which gives a creator, a joiner and
 * a table in play, and reports through the web address. The outcome is then read from the stored
 * table, the balances and the escrow, which must have closed once. Amounts are whole paisa, and
 * time moves only when the test advances the clock.
 */
using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.WebService.Tests.Support;

using SkiaSharp;

namespace Ludo.WebService.Tests.King;

/// <summary>Results reported through "king/resultupdate": what a report needs, what it keeps, and the money paths it ends.</summary>
public sealed class KingResultTests : KingService
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task Agreeing_reports_settle_the_table_to_the_paisa()
    {
        var (creator, joiner, table) = await PlayingTableAsync();

        var win = await ReportAsync(joiner, table, "Win", Pictures.Encoded(1080, 2400, SKEncodedImageFormat.Jpeg));
        Assert.Equal((true, "Update SuccessFully"), (win.status, win.message));
        // One report does not end the table; it stays in play until the other side has answered.
        Assert.Equal(KingTableState.Playing, (await Data.King.FindAsync(table.Id))!.State);
        Assert.True((await ReportAsync(creator, table, "Loss", Pictures.Encoded(400, 400))).status);

        var settled = (await Data.King.FindAsync(table.Id))!;
        // The creator sent a picture with the loss, yet its proof stays empty: only the winner's
        // picture is kept.
        Assert.Equal((KingTableState.Settled, joiner.Id, ""), (settled.State, settled.WinnerId, settled.CreatorProof));
        Assert.Contains(settled.JoinerProof, await StoredPicturesAsync("king"));
        // In paisa: 100000 less the stake of 25050 plus the prize of 45090 leaves the winner
        // 120040, and the loser keeps 74950.
        Assert.Equal(1_000_00 - 250_50 + 450_90, await BalanceAsync(joiner.Id));
        Assert.Equal(1_000_00 - 250_50, await BalanceAsync(creator.Id));
        await AssertClosedOnceAsync(table, EscrowState.Settled);
    }

    [Fact]
    public async Task A_report_is_refused_without_what_it_needs_and_keeps_nothing_then()
    {
        var (creator, joiner, table) = await PlayingTableAsync();
        var picture = Pictures.Encoded(600, 900);
        // Sends the cases one after another against the same table and collects the messages. An
        // accepted report would appear as "accepted" and break the comparison, and would also
        // change the table for the cases after it.
        async Task<string[]> Refused(params (string Result, byte[]? Picture, string Part, long? Side, Player Who)[] cases)
        {
            var answers = new List<string>();
            foreach (var c in cases)
            {
                var reply = await ReportAsync(c.Who, table, c.Result, c.Picture, c.Part, c.Side);
                answers.Add(reply.status ? "accepted" : reply.message!);
            }

            return [.. answers];
        }

        // The messages stand in the order of the cases: unknown result word, no picture, bytes
        // that are no picture, a picture of only 120 by 120, a file sent as video, and the other
        // player's side. The video is refused even with "Cancel", a result that needs no proof.
        Assert.Equal(
        [
            "Please Select Result type",
            "Please Select Image or Video",
            "Please upload a clear PNG or JPEG picture.",
            "Please upload a clear PNG or JPEG picture.",
            "Please send a screenshot of the result as a PNG or JPEG picture; videos are not taken as proof.",
            "You can only report the result of your own side of a table.",
        ], await Refused(
            ("Won", picture, "imageFile", null, joiner),
            ("Win", null, "imageFile", null, joiner),
            ("Win", "GIF89a not a picture"u8.ToArray(), "imageFile", null, joiner),
            ("Win", Pictures.Encoded(120, 120), "imageFile", null, joiner),
            ("Cancel", picture, "videoFile", null, joiner),
            ("Win", picture, "imageFile", table.CreatorSideId, joiner)));
        Assert.Empty(await StoredPicturesAsync("king"));

        // The refused reports left no trace, so the joiner can still report. This one counts, and
        // a second from the same side is refused.
        Assert.True((await ReportAsync(joiner, table, "Cancel")).status);
        Assert.Equal("You have already reported the result of this table.", (await ReportAsync(joiner, table, "Win", picture)).message);
        // Two cancellations agree, so both stakes go back and each balance is again 100000 paisa.
        Assert.True((await ReportAsync(creator, table, "Cancel", picture)).status);
        Assert.Equal((1_000_00L, 1_000_00L), (await BalanceAsync(creator.Id), await BalanceAsync(joiner.Id)));
        await AssertClosedOnceAsync(table, EscrowState.Refunded);
        Assert.Equal("This table is not waiting for a result.", (await ReportAsync(creator, table, "Win", picture)).message);
    }

    [Fact]
    public async Task A_table_nobody_reports_on_is_refunded_after_the_longer_deadline_only()
    {
        var (creator, joiner, table) = await PlayingTableAsync();

        // The service's own sweep runs on the same clock and may get there first; either way the table closes once.
        Clock.Advance(Rules.UnreportedDeadline - TimeSpan.FromSeconds(1));
        // One second before the deadline a sweep must find nothing to close.
        Assert.Empty(await Data.King.SweepAsync(Rules));
        Assert.Equal(KingTableState.Playing, (await Data.King.FindAsync(table.Id))!.State);
        Clock.Advance(TimeSpan.FromSeconds(1));
        // The deadline itself already counts as passed, so exactly one more second is enough for
        // the refund.
        await Data.King.SweepAsync(Rules);

        Assert.Equal(KingTableState.Refunded, (await Data.King.FindAsync(table.Id))!.State);
        Assert.Equal((1_000_00L, 1_000_00L), (await BalanceAsync(creator.Id), await BalanceAsync(joiner.Id)));
        await AssertClosedOnceAsync(table, EscrowState.Refunded);
    }
}
