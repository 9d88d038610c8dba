/*
 * Gives a withdrawal test a player whose wallet and approved KYC records are already in place, set
 * up through the data layer instead of further web calls. PlayerAsync registers the player over
 * the signed API, then adds the deposit, the winnings and the approvals. WithdrawAsync next asks
 * for a payout as the app would, and RunPayoutsAsync makes one dispatcher pass, so a test calls
 * the three in that order.
 */
using Ludo.Data.Kyc;
using Ludo.Data.Ledger;
using Ludo.WebService.Payouts;

namespace Ludo.WebService.Tests.Support;

/// <summary>
/// A service whose payouts move only when a test runs a pass, with players who deposited, won and had
/// their PAN card and payout methods approved.
/// </summary>
public abstract class MoneyOutService : ServiceUnderTest
{
    /// <summary>
    /// Makes each win's posting key differ within a test: "test-win:0", then "test-win:1".
    /// </summary>
    private int postings;

    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>
    {
        ["Payouts:PollSeconds"] = "0",
        ["Payouts:LocalConfirmSeconds"] = "60",
    };

    protected Task<int> RunPayoutsAsync() => Service<PayoutDispatcher>().RunOnceAsync(CancellationToken.None);

    /// <summary>A signed-in player who paid in <paramref name="deposit"/> and won <paramref name="won"/> paise, with what it verified approved.</summary>
    protected async Task<(string Token, long Id)> PlayerAsync(string mobileNo, long deposit, long won, bool pan = true, bool upi = true, bool bank = false)
    {
        var token = await RegisterAsync(mobileNo);
        var id = (await Data.Tokens.ValidateAsync(token))!.Value;
        if (deposit > 0)
        {
            var order = await Data.Payments.CreateAsync(id, deposit);
            await Data.Payments.ReportAsync(order.OrderId, paid: true, "txn");
        }

        if (won > 0)
        {
            // The two lines sum to zero, which the ledger check after the test relies on: a win of
            // 500_00 takes 50,000 paise from the house and adds 50,000 to the player's winnings.
            await Data.Ledger.PostAsync(new LedgerPosting("test-win:" + postings++, "escrow-settle", "Prize",
                [new(LedgerAccount.House, -won), new(LedgerAccount.Player(id, LedgerAccountKind.Winnings), won)]));
        }

        if (pan)
        {
            // The last four digits of the mobile number tell players' records apart: "9812300001"
            // gives "ABCPE0001F". Players in one test therefore need numbers that differ in those
            // digits.
            await ApproveAsync(new KycRecord { PlayerId = id, Kind = KycKind.Pan, Number = "ABCPE" + mobileNo[^4..] + "F", Name = "Asha Rao", Dob = "01/01/2000" });
        }

        if (upi)
        {
            await ApproveAsync(new KycRecord { PlayerId = id, Kind = KycKind.Upi, Number = "asha" + mobileNo[^4..] + "@okbank" });
        }

        if (bank)
        {
            await ApproveAsync(new KycRecord
            {
                PlayerId = id, Kind = KycKind.Bank, Number = "1234567890" + mobileNo[^4..], Name = "ASHA RAO", BankName = "HDFC Bank", Ifsc = "HDFC0001234",
            });
        }

        return (token, id);
    }

    protected Task<(System.Net.HttpStatusCode Status, Protocol.Web.ApiBase Reply)> WithdrawAsync(string token, string amount, string payin = "UPI") =>
        PostAsync("make-withdraw-req", new Dictionary<string, string> { ["token"] = token, ["amount"] = amount, ["payin"] = payin });

    private async Task ApproveAsync(KycRecord record)
    {
        var submitted = await Data.Kyc.SubmitAsync(record);
        await Data.Kyc.ReviewAsync(submitted.Record!.Id, approve: true, "Checked");
    }
}
