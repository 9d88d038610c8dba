using System.Globalization;

using Ludo.Client.Ui.Utilities;
using Ludo.Rules;

namespace Ludo.Client.Challenges;

/// <summary>The words of the challenge screen (the screen calls a challenge a battle).</summary>
public static class BetChoiceTexts
{
    public const string Title = "Battles";
    public const string Upcoming = "Upcoming";
    public const string Running = "Running";
    public const string AmountPlaceholder = "Battle amount";
    public const string Create = "Create Battle";
    public const string NewBattle = "New Battle";
    public const string AddCashTitle = "Add Cash!";
    public const string AddCash = "Add Cash";
    public const string OpenTablesCaption = "Open tables";
    public const string Empty = "No battles here yet.";
    public const string Play = "Play";
    public const string Delete = "Delete";
    public const string Versus = "VS";
    public const string KingTables = "King tables";

    /// <summary>The smallest stake the screen lets a player post.</summary>
    public const decimal MinAmount = 10m;

    /// <summary>The quick amounts, each button named by its amount.</summary>
    public static readonly IReadOnlyList<string> QuickAmounts = ["10", "50", "100", "500"];

    /// <summary>The kind toggles and the sub-type each posts; the toggle named "King" posts none.</summary>
    public static readonly IReadOnlyList<(string Toggle, int? SubType)> Kinds =
        [("Classic", (int)GameSubType.CLASSIC), ("Quick", (int)GameSubType.C1), ("Timer", (int)GameSubType.TURBO)];

    public static string MinimumMessage => "Please enter minimum " + Rupee + "10!";

    public static string AddMore(decimal missing) =>
        "Please add " + Rupee + missing.ToString(CultureInfo.InvariantCulture) + " more amount for play?";

    public static string Balance(decimal total) => Rupee + " " + total.ToString(CultureInfo.InvariantCulture);

    public static string Money(float amount) => Rupee + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The commission rules, after the bonus line when the settings let a share of bonus be used.</summary>
    public static string Commission(decimal bonusUsedPercent)
    {
        string rules = "Battle below " + Rupee + "1000, 10 % commission will be charged on battle amount.\n\nBattle above " + Rupee
            + "1000, 5 % commission will be charged on battle amount.";
        return bonusUsedPercent > 0 ? "USE UPTO " + bonusUsedPercent.ToString(CultureInfo.InvariantCulture) + "%  BONUS\n\n" + rules : rules;
    }

    /// <summary>The label of a kind, or null for a kind the row leaves as it was.</summary>
    public static string? KindLabel(int subType) => (GameSubType)subType switch
    {
        GameSubType.CLASSIC => "Ludo Classic",
        GameSubType.TURBO => "Ludo Timer",
        GameSubType.C1 => "Ludo Quick",
        GameSubType.BITE => "Ludo Crush",
        _ => null,
    };

    private static string Rupee => CurrencyManager.getCurrency();
}
