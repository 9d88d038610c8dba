using System.Globalization;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>
/// The amount field's rules before anything is asked of the service: rupees with at most two decimals,
/// at least the minimum. The service checks the same and more (its maximums), and its refusal is shown as it says.
/// </summary>
public static class AddCashAmount
{
    /// <summary>The amount typed, or the message that says what is wrong with it.</summary>
    public static (decimal? Rupees, string Refusal) Check(string? text)
    {
        string trimmed = (text ?? string.Empty).Trim();
        if (trimmed.Length == 0)
        {
            return (null, AddCashTexts.EnterAmount);
        }

        if (!TryRead(trimmed, out decimal rupees) || rupees < AddCashTexts.MinAmount)
        {
            return (null, AddCashTexts.EnterMinimum);
        }

        return decimal.Round(rupees, 2) != rupees ? (null, AddCashTexts.TwoDecimals) : (rupees, string.Empty);
    }

    /// <summary>The field after a preset press: the preset added to what the field holds (an empty or unreadable field counts as 0).</summary>
    public static string Add(string? text, decimal preset) =>
        ((TryRead((text ?? string.Empty).Trim(), out decimal held) ? held : 0m) + preset).ToString(CultureInfo.InvariantCulture);

    private static bool TryRead(string text, out decimal rupees) =>
        decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out rupees) && text.Length <= 16;
}
