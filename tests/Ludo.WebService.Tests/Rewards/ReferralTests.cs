using Ludo.Protocol.Web;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>Referral earnings: 10% of a referred friend's first deposit, as bonus, once; never for referring oneself.</summary>
public sealed class ReferralTests : RewardsService
{
    private async Task<ReferralData> StatementAsync(string token)
    {
        var (_, reply) = await PostAsync("referral", new Dictionary<string, string> { ["token"] = token, ["n"] = "50", ["p"] = "0" });
        Assert.True(reply.status, reply.message);
        return reply.DataAs<ReferralData>()!;
    }

    /// <summary>The service takes no referral code of the first account (the app's default code), so a test's first player is someone else.</summary>
    private Task<(string Token, long Id)> FirstPlayerAsync() => PlayerAsync("9876500000", "device-first");

    [Fact]
    public async Task A_friends_first_deposit_pays_the_referrer_its_share_once()
    {
        await FirstPlayerAsync();
        var (referrer, referrerId) = await PlayerAsync("9876500001", "device-a");
        Assert.Equal((0, 0d), ((await StatementAsync(referrer)).refferalUsers, (await StatementAsync(referrer)).refferalEarnings));
        var (friend, _) = await PlayerAsync("9876500002", "device-b", referrerId);

        await DepositAsync(friend, 100);
        await DepositAsync(friend, 100);

        var statement = await StatementAsync(referrer);
        Assert.Equal((1, 7.81), (statement.refferalUsers, statement.refferalEarnings));
        var earning = Assert.Single(statement.referrals!);
        Assert.Equal(7.81m, earning.cash);
        Assert.Equal(7.81m, (await WalletAsync(referrer)).bonusAmount);
        Assert.Single(await LinesAsync(referrerId, "referral"));
    }

    [Fact]
    public async Task A_player_who_refers_themselves_from_the_same_device_earns_nothing()
    {
        await FirstPlayerAsync();
        var (referrer, referrerId) = await PlayerAsync("9876500001", "device-a");
        var (second, _) = await PlayerAsync("9876500002", "device-a", referrerId);

        await DepositAsync(second, 100);

        var statement = await StatementAsync(referrer);
        Assert.Empty(statement.referrals!);
        Assert.Equal(0m, (await WalletAsync(referrer)).totalAmount);
    }
}
