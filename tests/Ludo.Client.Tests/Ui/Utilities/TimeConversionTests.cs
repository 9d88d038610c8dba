/*
 * Checks GameUtil's conversions between clock time, epoch milliseconds given as number or text,
 * and DateTime.
 */
using Ludo.Client.Ui.Utilities;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Ui.Utilities;

public class TimeConversionTests
{
    [Fact]
    public void MilliSecond_reads_the_given_clock_since_the_epoch()
    {
        // 10:00 at +5:30 is 04:30 UTC, so an offset wrongly ignored would shift the result by
        // 19,800,000 ms.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, 123, TimeSpan.FromHours(5.5)));

        Assert.Equal(1_798_000_200_123L, GameUtil.milliSecond(clock));
    }

    [Fact]
    public void Milliseconds_convert_back_to_an_unspecified_date_time()
    {
        DateTime fromNumber = GameUtil.dateTimeFromMilliSeconds(1_798_000_200_123L);
        DateTime fromText = GameUtil.dateTimeFromMilliSeconds("1798000200123");

        Assert.Equal(new DateTime(2026, 12, 23, 4, 30, 0, 123), fromNumber);
        // Kind needs its own check because DateTime equality ignores it.
        Assert.Equal(DateTimeKind.Unspecified, fromNumber.Kind);
        Assert.Equal(fromNumber, fromText);
        // 1500.4 ms is 1.5 s plus 0.4 ms, and 0.4 ms is 4,000 ticks of 100 ns.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 1, 500).AddTicks(4_000), GameUtil.dateTimeFromMilliSeconds("1500.4"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("12:00")]
    [InlineData("1e5x")]
    public void Text_that_is_not_a_number_is_refused_clearly(string text)
    {
        Assert.Throws<FormatException>(() => GameUtil.dateTimeFromMilliSeconds(text));
    }
}
