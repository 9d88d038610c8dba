/*
 * Checks that an amount in paise becomes exact rupees in the wallet JSON and converts back without
 * loss, from one paisa up to 99,999,999,999 paise.
 */
using Ludo.Data.Ledger;
using Ludo.Protocol.Web;
using Ludo.WebService.Wallet;

namespace Ludo.WebService.Tests.Wallet;

public sealed class WalletAmountTests
{
    [Theory]
    [InlineData(26_214_411L, "262144.11")]
    [InlineData(1L, "0.01")]
    [InlineData(999_999_999_99L, "999999999.99")]
    [InlineData(10_000L, "100")]
    public void Amounts_travel_to_the_paisa_with_at_most_two_decimals_and_read_back_exactly(long paise, string wire)
    {
        var sent = WalletEndpoints.ToWallet(new WalletBalances(paise, 0, 0, 0));
        var json = WebJson.Write(sent);
        var read = WebJson.TryRead<Protocol.Web.Wallet>(json)!;

        // The trailing comma pins the end of the number: 10,000 paise must be written as 100,
        // because 100.00 would not match.
        Assert.Contains("\"totalAmount\":" + wire + ",", json, StringComparison.Ordinal);
        Assert.Equal(Money.ToRupees(paise), read.totalAmount);
        Assert.Equal(paise, Money.ToPaise(read.depositeAmount));
    }
}
