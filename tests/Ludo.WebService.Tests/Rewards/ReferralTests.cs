/*
 * Checks what a referrer earns from a friend, first with the default rule on deposits and then
 * with settings that move the reward to stakes. In both cases a first account is registered before
 * the referrer, because a code of that account is not taken. The friend then registers with the
 * referrer's id, and the earning is read from the statement, the wallet or the ledger lines. A
 * friend on the referrer's own device must bring nothing, so the device ids decide the outcome.
 */
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Rewards;

/// <summary>Referral earnings: 10% of a referred friend's first deposit, as bonus, once; never for referring oneself.</summary>
public sealed class ReferralTests : RewardsService
{
    /// <summary>
    /// Asks for page 0 with up to 50 entries, far more than these tests create.
    /// </summary>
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
        // A second deposit of the same size would double the earning if it counted as well.
        await DepositAsync(friend, 100);

        var statement = await StatementAsync(referrer);
        // The share is taken after GST: 100 / 1.28 = 78.125, and 10% of that is 7.81 when rounded
        // to paise.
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
        // The second account has its own number but the referrer's device id, and this is what
        // makes it count as the same person.
        var (second, _) = await PlayerAsync("9876500002", "device-a", referrerId);

        await DepositAsync(second, 100);

        var statement = await StatementAsync(referrer);
        Assert.Empty(statement.referrals!);
        Assert.Equal(0m, (await WalletAsync(referrer)).totalAmount);
    }
}

/// <summary>Referral earnings on stakes: a friend's first room hold pays the referrer 5% as referral money, once.</summary>
public abstract class StakeReferralTests : RewardsService
{
    /// <summary>
    /// Moves the reward from the first deposit to the first stake, sets the share to 5% and has it
    /// paid as referral money instead of bonus.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["Rewards:ReferralOn"] = "stake", ["Rewards:ReferralSharePercent"] = "5", ["Rewards:ReferralPaysBonus"] = "false",
    };

    [Fact]
    public async Task Only_the_first_stake_of_a_friend_pays_and_a_sweep_repeated_pays_nothing_more()
    {
        await PlayerAsync("9876500000", "device-first");
        var (referrer, referrerId) = await PlayerAsync("9876500001", "device-a");
        var (friend, friendId) = await PlayerAsync("9876500002", "device-b", referrerId);
        // The twin shares device-a with the referrer, so its stake must pay nothing although it
        // names a referrer.
        var (twin, twinId) = await PlayerAsync("9876500003", "device-a", referrerId);
        await DepositAsync(friend, 500);
        await DepositAsync(twin, 500);
        await StakeAsync("room-1", (friendId, 100m), (twinId, 100m));
        // If this second stake paid too, it would add 5% of ₹200, which is ₹10.
        await StakeAsync("room-2", (friendId, 200m));

        var sweep = Service<WebService.Rewards.StakeReferrals>();
        // The sweep is called by hand and then repeated, so a stake already paid for must be
        // passed over the second time.
        await sweep.PayAsync(default);
        await sweep.PayAsync(default);

        Assert.Equal(5m, (await WalletAsync(referrer)).referralAmount);
        var earning = Assert.Single(await LinesAsync(referrerId, "referral"));
        // 5% of the friend's first ₹100 is ₹5, or 500 paise. The single line also shows that the
        // deposits, the twin and the later stake paid nothing.
        Assert.Equal(500, earning.Amount);
    }
}

/// <summary>
/// Uses the SQLite settings inherited from RewardsService.
/// </summary>
public sealed class StakeReferralOnSqlite : StakeReferralTests;

/// <summary>
/// Repeats the sweep test on PostgreSQL.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class StakeReferralOnPostgres(PostgresCluster cluster) : StakeReferralTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
