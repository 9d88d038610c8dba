/*
 * Turns a stored withdrawal into the record the app shows, with paise as rupees and the time as
 * India's.
 */
using System.Globalization;

using Ludo.Data.Ledger;
using Ludo.Data.Withdrawals;
using Ludo.Protocol.Web;

namespace Ludo.WebService.Withdrawals;

/// <summary>The app's record of one withdrawal request.</summary>
internal static class WithdrawalReplies
{
    /// <summary>
    /// 330 minutes are 5 hours 30, India's offset all year round.
    /// </summary>
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    /// <summary>
    /// CreatedAt is in Unix milliseconds: 0 gives "1970-01-01T05:30:00+05:30". The status is the
    /// enum member's name, so renaming a state changes what the app receives.
    /// </summary>
    public static WithdrawModel From(Withdrawal withdrawal) => new()
    {
        id = (int)withdrawal.Id,
        amount = (double)Money.ToRupees(withdrawal.Amount),
        status = withdrawal.State.ToString(),
        createdAt = DateTimeOffset.FromUnixTimeMilliseconds(withdrawal.CreatedAt).ToOffset(IndiaOffset)
            .ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
        remark = withdrawal.Remark,
        tds = Money.ToRupees(withdrawal.Tds),
        charge = Money.ToRupees(withdrawal.Charge),
        youReceive = Money.ToRupees(withdrawal.NetAmount),
        payin = Payin(withdrawal.Method),
    };

    /// <summary>The app's name of a payout method.</summary>
    public static string Payin(PayoutMethod method) => method == PayoutMethod.Upi ? "UPI" : "bank";
}
