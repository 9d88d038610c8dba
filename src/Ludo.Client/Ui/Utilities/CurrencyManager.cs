namespace Ludo.Client.Ui.Utilities;

/// <summary>The currency every balance and amount is shown in: the rupee sign followed by the number.</summary>
public static class CurrencyManager
{
    /// <summary>The rupee sign.</summary>
    public const string Rupee = "₹";

    /// <summary>The symbol put in front of every amount shown to the player.</summary>
    public static string getCurrency()
    {
        return Rupee;
    }
}
