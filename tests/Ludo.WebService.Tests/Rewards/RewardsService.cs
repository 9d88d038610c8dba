using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>The web service with the helpers the reward tests share: players with their own device, stakes in rooms, deposits on the payment page.</summary>
public abstract class RewardsService : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>Registers a number on its own device, optionally naming a referrer; returns the token and the player id.</summary>
    protected async Task<(string Token, long Id)> PlayerAsync(string mobileNo, string deviceId, long? referrer = null)
    {
        var code = await SendOtpAsync(mobileNo);
        var otp = OtpFromOutbox(mobileNo);
        var (_, verified) = await PostAsync(
            "otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = mobileNo, ["code"] = code, ["otp"] = otp });
        Assert.True(verified.status, verified.message);
        var form = RegistrationForm(mobileNo, code, otp);
        form["deviceId"] = deviceId;
        form["refferBy.id"] = referrer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        var (_, registered) = await PostAsync("registration/mobile", form);
        Assert.True(registered.status, registered.message);
        var token = registered.data!.GetValue<string>();
        return (token, (await Data.Tokens.ValidateAsync(token))!.Value);
    }

    /// <summary>Pays <paramref name="rupees"/> in on the local gateway's page, as the app's player does.</summary>
    protected async Task DepositAsync(string token, int rupees)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + rupees, Token(token));
        Assert.True(reply.status, reply.message);
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        using var paid = await Http.PostAsync(new Uri(reply.data!["link"]!.GetValue<string>()), pay);
        Assert.Contains("add-cash-success://", await paid.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>Holds the players' stakes in a room as the game server does when a match starts.</summary>
    protected Task StakeAsync(string room, params (long Player, decimal Rupees)[] stakes) =>
        Data.Escrow.HoldAsync(room, stakes.Select(s => new RoomStake(s.Player, Money.ToPaise(s.Rupees))).ToArray());

    protected async Task<IReadOnlyList<StatementLine>> LinesAsync(long player, string kind) =>
        (await Data.Ledger.StatementAsync(player)).Where(line => line.TransactionKind == kind).ToList();
}
