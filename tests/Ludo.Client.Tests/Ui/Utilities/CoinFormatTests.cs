/*
 * Pins the short text GameUtil.coinFormat returns for decimal, long and double arguments, with the
 * same 150000 giving 1.5L from all three.
 */
using Ludo.Client.Ui.Utilities;

namespace Ludo.Client.Tests.Ui.Utilities;

public class CoinFormatTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 99999 / 1000 = 99.999 becomes 100K rather than 1L.
    /// Midpoints round away from zero (0.125 gives 0.13), and a negative amount stays unshortened.
    /// </summary>
    public static TheoryData<decimal, string> Amounts => new()
    {
        { 0m, "0" },
        { 9_999m, "9999" },
        { 10_000m, "10K" },
        { 12_345m, "12.35K" },
        { 99_999m, "100K" },
        { 100_000m, "1L" },
        { 150_000m, "1.5L" },
        { 9_999_999m, "100L" },
        { 10_000_000m, "1Cr" },
        { 12_345_678m, "1.23Cr" },
        { 1_000_000_000_000m, "1L Cr" },
        { 2_500_000_000_000_000m, "2.5K L Cr" },
        { 12.5m, "12.5" },
        { 0.125m, "0.13" },
        { 10.001m, "10" },
        { -150_000m, "-150000" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Decimal_amounts_are_shortened_with_indian_units(decimal value, string expected)
    {
        Assert.Equal(expected, GameUtil.coinFormat(value));
    }

    /// <summary>
    /// long.MaxValue is about 9.22337e18; divided by 1e12 for L Cr and by 1000 for K, that is
    /// 9223.37.
    /// </summary>
    [Theory]
    [InlineData(9_999L, "9999")]
    [InlineData(150_000L, "1.5L")]
    [InlineData(12_345_678L, "1.23Cr")]
    [InlineData(long.MaxValue, "9223.37K L Cr")]
    public void Integer_amounts_format_like_decimals(long value, string expected)
    {
        Assert.Equal(expected, GameUtil.coinFormat(value));
    }

    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(150_000.0, "1.5L")]
    [InlineData(12_345_678.0, "1.23Cr")]
    public void Double_amounts_are_handled_as_decimals(double value, string expected)
    {
        Assert.Equal(expected, GameUtil.coinFormat(value));
    }

    /// <summary>
    /// These have no decimal equivalent, since decimal ends near 7.9e28. A bare cast would throw
    /// OverflowException, which this assertion does not accept.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e30)]
    public void Double_amounts_outside_the_decimal_range_are_refused_clearly(double value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameUtil.coinFormat(value));
    }

    [Fact]
    public void Currency_is_the_rupee_sign()
    {
        Assert.Equal("₹", CurrencyManager.getCurrency());
    }
}
