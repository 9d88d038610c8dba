/*
 * Supplies the wording of WithdrawalView and the "Processing" state of WithdrawalRow, together
 * with the withdrawal limit that the view checks.
 */
using Ludo.Client.Ui.Utilities;

namespace Ludo.Client.Cashier.Withdrawals;

/// <summary>The withdrawal screen's texts.</summary>
internal static class WithdrawalTexts
{
    public const string Title = "Withdraw";
    public const string PleaseWait = "Please wait...";
    public const string Note = "Note: Charge would be levied on withdrawal.";
    public const string EnterAmount = "Please enter amount!";
    /// <summary>
    /// The limit is written out in the text, so it has to change together with MaxWithdrawal.
    /// </summary>
    public const string MaxAmount = "Maximum withdrawal cash should be " + CurrencyManager.Rupee + "10000";
    public const string SelectMethod = "Please Select Transfer Method";
    public const string CancelQuestion = "Do you want to cancel this request?";
    public const string Update = "Update";
    public const string Add = "Add";
    public const string Processing = "Processing";
    public const string UpiMethod = "UPI address";
    public const string BankMethod = "Bank account";
    public const string Requests = "Your withdrawal requests";
    public const string NoRequests = "No withdrawal requests yet";
    /// <summary>
    /// Opens a coloured stretch that ColourEnd closes; the label showing it must have RichText on,
    /// as chargeInfoText has.
    /// </summary>
    public const string Colour = "<color=#A50CFC>";
    public const string ColourEnd = "</color>";

    /// <summary>The largest single withdrawal, in rupees.</summary>
    public const decimal MaxWithdrawal = 10_000m;

    /// <summary>"Minimum withdrawal amount is ₹ 100".</summary>
    public static string MinimumInfo(decimal minimum) =>
        "Minimum withdrawal amount is " + CurrencyManager.Rupee + " " + WithdrawalPreview.Brief(minimum);

    /// <summary>"Please enter minimum ₹100!", with the minimum as the service sent it.</summary>
    public static string EnterMinimum(decimal minimum) =>
        "Please enter minimum " + CurrencyManager.Rupee + minimum.ToString(System.Globalization.CultureInfo.InvariantCulture) + "!";
}
