/*
 * Holds the words of the open-table screen: fixed captions, amounts joined to the currency text
 * that CurrencyManager gives at the moment of the call, and names for table sub-types.
 */
using System.Globalization;

using Ludo.Client.Ui.Utilities;
using Ludo.Rules;

namespace Ludo.Client.OpenTables;

/// <summary>The words of the open-table screen.</summary>
public static class OpenTableTexts
{
    public const string Title = "Open Tables";
    public const string Empty = "No table is open right now. Please look again soon.";
    public const string Play = "Play";
    public const string EntryCaption = "Entry";
    public const string ProfitCaption = "Profit";

    /// <summary>
    /// Invariant formatting keeps the decimal point in any system language: 2.5f ends in "2.5",
    /// with no space after the currency.
    /// </summary>
    public static string Money(float amount) => CurrencyManager.getCurrency() + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A decimal keeps its scale, so 10.50m ends in "10.50".
    /// </summary>
    public static string Balance(decimal total) => CurrencyManager.getCurrency() + " " + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>The kind's name; the sub-types without one show nothing.</summary>
    public static string gameSubTypeName(int subType) => (GameSubType)subType switch
    {
        GameSubType.CLASSIC => "Classic",
        GameSubType.TURBO => "Timer",
        GameSubType.C1 => "Popular",
        GameSubType.BITE => "Crush",
        _ => string.Empty,
    };
}
