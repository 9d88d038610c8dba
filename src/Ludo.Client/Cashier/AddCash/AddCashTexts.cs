/*
 * Supplies the wording of the add-cash screens, plus the minimum that the amount check enforces
 * and the amounts its preset buttons add. Texts that show money read the currency symbol from
 * CurrencyManager on each use, so they are properties and methods, while fixed wording is
 * constant.
 */
using System.Globalization;

using Ludo.Client.Ui.Utilities;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>The add-cash screens' texts.</summary>
internal static class AddCashTexts
{
    public const string Title = "Add Cash";
    public const string AddCash = "Add Cash";
    public const string EnterAmount = "Please enter OR select amount!";
    public const string TwoDecimals = "Please enter an amount with at most two decimals.";
    public const string PleaseWait = "Please Wait";
    public const string Deposit = "Deposit";
    public const string Gst = "GST";
    public const string Bonus = "GST back as bonus";
    public const string Playable = "You can play with";
    public const string Waiting = "Waiting for your payment";
    public const string CheckLater = "Check later";
    /// <summary>
    /// Shown when the watch ends with null: 300 seconds of polling brought no paid, failed or
    /// expired status.
    /// </summary>
    public const string TimedOut = "We have not heard from the payment service yet. If money left your account, it will be added as soon as the bank confirms it.";
    public const string GatewayPage = "Payment page in the browser";
    public const string Invoice = "Invoice of your last deposit";

    /// <summary>The smallest deposit the service takes, in rupees.</summary>
    public const decimal MinAmount = 10m;

    /// <summary>The amounts of the preset buttons, each added to the field when pressed.</summary>
    public static readonly decimal[] Presets = [100m, 500m, 1000m];

    public static string MinAmountWarn => "Minimum Add Cash Amount is " + CurrencyManager.getCurrency() + " 10/-";

    /// <summary>
    /// The 10 is literal here and in MinAmountWarn, so changing MinAmount means editing both.
    /// </summary>
    public static string EnterMinimum => "Please enter minimum " + CurrencyManager.getCurrency() + "10";

    /// <summary>
    /// Neither rounds nor groups digits, and keeps the decimal's scale: 1000m gives 1000, 10.50m
    /// gives 10.50.
    /// </summary>
    public static string Money(decimal rupees) => CurrencyManager.getCurrency() + rupees.ToString(CultureInfo.InvariantCulture);

    public static string SplitLine(DepositSplit split) =>
        Deposit + " " + Money(split.deposit) + ", " + Gst + " " + Money(split.gst) + ", bonus " + Money(split.bonus);

    /// <summary>
    /// PaymentWatch passes whole seconds in steps of 3, from 0 to 297.
    /// </summary>
    public static string Checking(int seconds) => "Checking with the payment service... " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
}
