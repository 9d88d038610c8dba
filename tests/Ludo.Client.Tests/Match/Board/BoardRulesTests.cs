/*
 * Pins down the board's pure calculations with boundary values: clock text, seat scores by game
 * type, and the signal level for a latency. No scene or host is needed, as each test calls a
 * static function and compares its result.
 */
using Ludo.Rules;
using Ludo.Client.Match.Board.Rules;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.Match.Board;

public sealed class BoardRulesTests
{
    /// <summary>
    /// 247 is 4 times 60 plus 7. Whole hours are dropped, so 3725 seconds, or 62:05, reads "2:05".
    /// Zero and negative times give "00:00", with two minute digits.
    /// </summary>
    [Theory]
    [InlineData(247, "4:07")]
    [InlineData(3725, "2:05")]
    [InlineData(59, "0:59")]
    [InlineData(0, "00:00")]
    [InlineData(-3, "00:00")]
    public void The_game_clock_reads_minutes_and_seconds(int seconds, string text)
    {
        Assert.Equal(text, ClockText.Format(seconds));
    }

    /// <summary>
    /// A token on 56 counts twice: 10 + 112 - 1 + 0 = 121. Yard tokens subtract one each, and only
    /// the total is held at zero, so four of them give 0 and not -4. Live ignores the passed score
    /// of 99 in turbo.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, 0)]
    [InlineData(new[] { 10, 56, -1, 0 }, 121)]
    [InlineData(new[] { 56, 56, 56, 56 }, 448)]
    public void Turbo_scores_sum_positions_never_below_zero(int[] positions, int score)
    {
        Assert.Equal(score, SeatScore.PositionSum(positions));
        Assert.Equal(score, SeatScore.Live(GameSubType.TURBO, positions, 99));
    }

    [Fact]
    public void Final_scores_add_the_position_sum_only_in_turbo()
    {
        // The positions sum to 10 - 3 = 7, which turbo adds to the passed score.
        int[] positions = [10, -1, -1, -1];
        Assert.Equal(7 + 7, SeatScore.Final(GameSubType.TURBO, positions, 7));
        Assert.Equal(0, SeatScore.Final(GameSubType.TURBO, [-1, -1, -1, -1], -20));
        Assert.Equal(7, SeatScore.Final(GameSubType.BITE, positions, 7));
        Assert.Equal(7, SeatScore.Live(GameSubType.BITE, positions, 7));
        Assert.Null(SeatScore.Live(GameSubType.CLASSIC, positions, 7));
    }

    /// <summary>
    /// Null is a different answer from None: 3001 and 6000 select no level, while 0 and 6001 select
    /// None.
    /// </summary>
    [Theory]
    [InlineData(0, SignalLevel.None)]
    [InlineData(6001, SignalLevel.None)]
    [InlineData(399, SignalLevel.Full)]
    [InlineData(400, SignalLevel.Middle)]
    [InlineData(1199, SignalLevel.Middle)]
    [InlineData(3000, SignalLevel.Low)]
    [InlineData(3001, null)]
    [InlineData(6000, null)]
    public void Latency_picks_the_signal_picture(int milliseconds, SignalLevel? level)
    {
        Assert.Equal(level, SignalLevels.ForLatency(milliseconds));
    }
}
