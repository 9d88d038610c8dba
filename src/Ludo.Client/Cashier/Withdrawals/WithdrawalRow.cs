using System.Globalization;

using Ludo.Client.Ui.Utilities;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Withdrawals;

/// <summary>How one withdrawal request reads in the screen's list.</summary>
public static class WithdrawalRow
{
    /// <summary>The only state in which a request may be cancelled.</summary>
    public const string Pending = "Pending";

    /// <summary>"₹500  Processing  25.12.2026 09:05 PM".</summary>
    public static string Heading(WithdrawModel request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return CurrencyManager.Rupee + ((decimal)request.amount).ToString(CultureInfo.InvariantCulture) + "  " + Status(request.status) + "  " + When(request.createdAt);
    }

    /// <summary>The tax, the charge and what the player receives, as the service worked them out.</summary>
    public static string Figures(WithdrawModel request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return "TDS " + Money(request.tds) + " · Charge " + Money(request.charge) + " · You receive " + Money(request.youReceive)
            + (string.IsNullOrEmpty(request.remark) ? string.Empty : " · " + request.remark);
    }

    /// <summary>The state as the player reads it: a request sent for payment is "Processing".</summary>
    public static string Status(string? status) => status == "ListCreated" ? WithdrawalTexts.Processing : status ?? string.Empty;

    /// <summary>Day "." month "." year, hour ":" minute on a 12-hour clock and "AM" or "PM", at the time of day the service sent.</summary>
    public static string When(string? createdAt)
    {
        if (!DateTimeOffset.TryParse(createdAt, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset at))
        {
            return createdAt ?? string.Empty;
        }

        int hour = at.Hour > 12 ? at.Hour - 12 : at.Hour;
        return string.Create(CultureInfo.InvariantCulture, $"{at.Day:00}.{at.Month:00}.{at.Year:0000} {hour:00}:{at.Minute:00} {(at.Hour >= 12 ? "PM" : "AM")}");
    }

    private static string Money(decimal amount) => CurrencyManager.Rupee + amount.ToString(CultureInfo.InvariantCulture);
}
