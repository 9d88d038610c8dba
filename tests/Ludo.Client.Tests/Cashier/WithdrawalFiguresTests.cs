/*
 * Pins the arithmetic and wording of the withdrawal screen with fixed tables of input and expected
 * output, without servers or a window. Numbers are passed as strings and parsed with the invariant
 * culture, because attributes cannot hold decimals and the machine's own decimal separator must
 * not matter.
 */
using System.Globalization;

using Ludo.Client.Cashier.Withdrawals;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The withdrawal preview's charge and tax, and how a request reads in the list.</summary>
public sealed class WithdrawalFiguresTests
{
    /// <summary>
    /// Tax falls on the part of the amount that lifts the profit above zero: 600 on a profit of
    /// -500 leaves 100 taxable, so 30 in tax, 5 in charge and 565 to receive. The charge steps with
    /// the amount: 5 at 1000, 10 just above it and still at 10000, 20 from 10000.01.
    /// </summary>
    [Theory]
    [InlineData("1000", "0", "30", "5", "300", "695")]
    [InlineData("1000.5", "0", "30", "10", "300.15", "690.35")]
    [InlineData("10000", "0", "30", "10", "3000", "6990")]
    [InlineData("10000.01", "0", "30", "20", "3000", "6980.01")]
    [InlineData("400", "-500", "30", "5", "0", "395")]
    [InlineData("600", "-500", "30", "5", "30", "565")]
    // 30 % of 333.35 is 100.005: the service rounds half away from zero to 100.01, single precision shows 100.
    [InlineData("333.35", "0", "30", "5", "100.01", "228.34")]
    public void The_preview_charges_and_taxes_to_the_paisa_as_the_service_does(
        string amount, string profit, string rate, string charge, string tds, string receive)
    {
        var preview = WithdrawalPreview.Of(decimal.Parse(amount, CultureInfo.InvariantCulture), decimal.Parse(profit, CultureInfo.InvariantCulture), decimal.Parse(rate, CultureInfo.InvariantCulture));

        Assert.Equal(decimal.Parse(charge, CultureInfo.InvariantCulture), preview.Charge);
        Assert.Equal(decimal.Parse(tds, CultureInfo.InvariantCulture), preview.Tds);
        Assert.Equal(decimal.Parse(receive, CultureInfo.InvariantCulture), preview.Receive);
    }

    /// <summary>
    /// The 100.005 row fixes the rounding: half to even would show 100 instead of 100.01.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("30", "30")]
    [InlineData("100.005", "100.01")]
    [InlineData("99.50", "99.5")]
    public void Short_amounts_have_at_most_two_decimals_and_zero_is_empty(string value, string shown) =>
        Assert.Equal(shown, WithdrawalPreview.Brief(decimal.Parse(value, CultureInfo.InvariantCulture)));

    /// <summary>
    /// The hour is the one written in the text, whatever the machine's time zone, and text that is
    /// no date comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T21:05:00+05:30", "25.12.2026 09:05 PM")]
    [InlineData("2026-04-01T12:00:00+05:30", "01.04.2026 12:00 PM")]
    [InlineData("2026-04-01T00:30:00+05:30", "01.04.2026 00:30 AM")]
    [InlineData("not a date", "not a date")]
    public void A_request_shows_its_time_of_day_as_the_service_sent_it(string createdAt, string shown) =>
        Assert.Equal(shown, WithdrawalRow.When(createdAt));

    /// <summary>
    /// Only ListCreated is reworded in these rows; the other two statuses pass through as they are.
    /// </summary>
    [Theory]
    [InlineData("ListCreated", "Processing")]
    [InlineData("Pending", "Pending")]
    [InlineData("Paid", "Paid")]
    public void A_request_sent_for_payment_reads_as_processing(string status, string shown) =>
        Assert.Equal(shown, WithdrawalRow.Status(status));
}
