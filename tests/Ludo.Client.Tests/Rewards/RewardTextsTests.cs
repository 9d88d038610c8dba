/*
 * Checks the texts for lottery amounts, targets, tickets and wheel segments by calling the text
 * helpers directly, without a host or a server. The lottery cases share one fixed ladder of three
 * targets built by Info, where only the score changes, so each expected aim and prize can be read
 * off that ladder.
 */
using Ludo.Client.Rewards;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Rewards;

/// <summary>What the reward screens say, worked out from the servers' records.</summary>
public sealed class RewardTextsTests
{
    /// <summary>
    /// Targets rise 100, 500, 1000 and pay 50, 250, 600. The expected values in the lottery theory
    /// come from these numbers, so the two must change together.
    /// </summary>
    private static LotteryInfo Info(float score) => new()
    {
        score = score,
        lotteries =
        [
            new() { id = 1, name = "Bronze", targetAmount = 100, prize = 50 },
            new() { id = 2, name = "Silver", targetAmount = 500, prize = 250 },
            new() { id = 3, name = "Gold", targetAmount = 1000, prize = 600 },
        ],
    };

    /// <summary>
    /// Rounding is to two places, so 12.345 shows as 12.35, and zero loses its only digit and
    /// becomes empty text.
    /// </summary>
    [Theory]
    [InlineData(0.5, ".5")]
    [InlineData(0, "")]
    [InlineData(12.345, "12.35")]
    [InlineData(150, "150")]
    public void Lottery_amounts_drop_trailing_zeros_and_a_leading_zero(double amount, string shown) =>
        Assert.Equal(shown, RewardTexts.Amount(amount));

    /// <summary>
    /// A score of 150 has passed 100 but not 500, so the aim is 500 while the ticket pays 50. At
    /// 2000 no target is left and the aim stays on the last one. At 0 nothing is reached, yet the
    /// ticket still shows the first prize.
    /// </summary>
    [Theory]
    [InlineData(150f, 500f, "₹50", "New target ₹500 for Prize ₹250")]
    [InlineData(2000f, 1000f, "₹600", null)]
    [InlineData(0f, 100f, "₹50", "Reach target ₹ 100 for Prize ₹50")]
    public void The_bar_aims_at_the_next_target_and_the_ticket_is_the_last_reached(float score, float aim, string prize, string? line)
    {
        LotteryInfo info = Info(score);

        Assert.Equal(aim, LotteryTexts.Aim(info)!.targetAmount);
        var ticket = LotteryTexts.Ticket(info)!.Value;
        Assert.Equal(prize, ticket.Prize);
        // A null line marks the row with no further target, where the whole text is compared; the
        // other rows pin only the ending.
        if (line is null)
        {
            Assert.Equal(LotteryTexts.TicketInfo("46"), ticket.Info);
        }
        else
        {
            Assert.EndsWith(line, ticket.Info, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_winner_is_dated_with_the_day_name_and_no_lotteries_give_no_ticket()
    {
        Assert.Equal("Mon, 05 Feb 2024", LotteryTexts.Date(new DateTime(2024, 2, 5, 10, 0, 0, DateTimeKind.Utc)));
        Assert.Null(LotteryTexts.Ticket(new LotteryInfo { score = 10 }));
        Assert.Null(LotteryTexts.Aim(new LotteryInfo()));
    }

    /// <summary>
    /// A cash value of 0 gives the Good Luck text instead of an amount.
    /// </summary>
    [Theory]
    [InlineData("cash", "10", "10\n₹")]
    [InlineData("CASHBACK", "50", "50<size=30>%\nCash\nback</size>")]
    [InlineData("BONUS", "5", "5<size=30>₹\nBonus</size>")]
    [InlineData("CASH", "0", "<size=25>Good Luck</size>")]
    public void Wheel_segments_say_what_they_pay(string type, string value, string text) =>
        Assert.Equal(text, SpinnerTexts.Segment(new Wheel { type = type, value = value }));
}
