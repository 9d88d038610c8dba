/*
 * Checks how paise are shown as rupees and how typed rupees are read back.
 */
using Ludo.Data.Ledger;

namespace Ludo.Data.Tests.Ledger;

public class MoneyTests
{
    /// <summary>
    /// Indian grouping takes three digits, then pairs: 12,34,567.
    /// </summary>
    [Theory]
    [InlineData(0L, "₹0.00")]
    [InlineData(5L, "₹0.05")]
    [InlineData(99_950L, "₹999.50")]
    [InlineData(100_000L, "₹1,000.00")]
    [InlineData(123_456_750L, "₹12,34,567.50")]
    [InlineData(-1_234_500L, "-₹12,345.00")]
    public void Amounts_show_in_rupees_with_indian_grouping(long paise, string expected) =>
        Assert.Equal(expected, Money.Format(paise));

    /// <summary>
    /// Null marks text that is refused, such as a fraction of a paisa, a minus sign or an exponent.
    /// </summary>
    [Theory]
    [InlineData("100", 10_000L)]
    [InlineData("12.5", 1_250L)]
    [InlineData("0.01", 1L)]
    [InlineData("0.001", null)]
    [InlineData("-5", null)]
    [InlineData("1e3", null)]
    [InlineData("abc", null)]
    [InlineData("", null)]
    public void Rupee_texts_read_as_whole_paise(string text, long? expected) =>
        Assert.Equal(expected, Money.TryParseRupees(text));
}
