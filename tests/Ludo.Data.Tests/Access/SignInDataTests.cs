/*
 * Tests access tokens and mobile OTPs: how long each stays valid, how often it can be used, and
 * how many sends and wrong tries are allowed. A send returns a code that names the OTP along with
 * the OTP itself, and a check needs the number, code, OTP and purpose together. The tests advance
 * Clock to pass the gap between sends, the hourly caps and the expiry times. The cases sit in the
 * abstract class and run on SQLite and PostgreSQL through the two sealed ones.
 */
using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Otp;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Access;

public abstract class SignInDataTests : DataTestBase
{
    private const string Mobile = "9800000001";

    /// <summary>
    /// Fixes the number and the purpose, so tests of another number or purpose call
    /// Data.Otps.CheckAsync themselves.
    /// </summary>
    private Task<OtpCheckStatus> CheckAsync(string? code, string otp) => Data.Otps.CheckAsync(Mobile, code, otp, OtpPurpose.Login);

    /// <summary>
    /// Gives a well-formed OTP that is sure to differ: 000000 becomes 111111, and anything else
    /// becomes 000000.
    /// </summary>
    private static string Wrong(string otp) => otp == "000000" ? "111111" : "000000";

    [Fact]
    public async Task Tokens_work_until_revoked_or_expired_and_only_their_hash_is_stored()
    {
        var player = await PlayerWithDepositAsync(Mobile, 0);
        var first = await Data.Tokens.IssueAsync(player);
        // Issuing a second token leaves the first valid, unlike a password sign-in, which ends
        // earlier ones.
        var second = await Data.Tokens.IssueAsync(player);

        Assert.Equal(64, first.Length);
        Assert.Equal(player, await Data.Tokens.ValidateAsync(first));
        var stored = await Data.Database.ReadAsync(c => c.QueryAsync<string>("SELECT token_hash FROM access_tokens"));
        // The token handed out must not appear in the table, so a lost token cannot be looked up
        // there, only replaced.
        Assert.DoesNotContain(first, stored);

        Assert.True(await Data.Tokens.RevokeAsync(first));
        Assert.Null(await Data.Tokens.ValidateAsync(first));
        Assert.Equal(player, await Data.Tokens.ValidateAsync(second));
        Assert.Null(await Data.Tokens.ValidateAsync("not-a-token"));

        // A token is refused as soon as its age reaches Lifetime exactly.
        Clock.Advance(Data.Tokens.Lifetime);
        Assert.Null(await Data.Tokens.ValidateAsync(second));
    }

    [Fact]
    public async Task An_otp_is_single_use_and_lapses_after_ten_minutes()
    {
        var sent = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "127.0.0.1");
        Assert.Equal(OtpSendStatus.Sent, sent.Status);
        Assert.Matches("^[0-9]{6}$", sent.Otp);

        // Another number or another purpose finds nothing, and neither attempt uses up the OTP,
        // which is accepted right after.
        Assert.Equal(OtpCheckStatus.Unknown, await Data.Otps.CheckAsync("9800000002", sent.Code, sent.Otp!, OtpPurpose.Login));
        Assert.Equal(OtpCheckStatus.Unknown, await Data.Otps.CheckAsync(Mobile, sent.Code, sent.Otp!, OtpPurpose.VerifyMobile));
        Assert.Equal(OtpCheckStatus.Accepted, await CheckAsync(sent.Code, sent.Otp!));
        Assert.Equal(OtpCheckStatus.Used, await CheckAsync(sent.Code, sent.Otp!));

        // Steps over the gap between sends to one number, which would otherwise answer TooSoon and
        // give no OTP to let expire.
        Clock.Advance(TimeSpan.FromSeconds(31));
        var late = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null);
        Clock.Advance(OtpStore.Validity);
        Assert.Equal(OtpCheckStatus.Expired, await CheckAsync(late.Code, late.Otp!));
    }

    [Fact]
    public async Task Checks_at_the_same_time_accept_an_otp_once_and_count_every_wrong_try()
    {
        var sent = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null);
        Clock.Advance(TimeSpan.FromSeconds(31));
        var other = await Data.Otps.SendAsync("9800000007", OtpPurpose.Login, null);

        var rights = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => CheckAsync(sent.Code, sent.Otp!))));
        // Eight wrong tries overlap, and each must be counted. With a limit of five, four are
        // answered Wrong, and lost updates would show as more. The right OTP is refused
        // afterwards.
        var wrongs = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(
            () => Data.Otps.CheckAsync("9800000007", other.Code, Wrong(other.Otp!), OtpPurpose.Login))));

        Assert.Single(rights, status => status == OtpCheckStatus.Accepted);
        Assert.Equal(OtpStore.MaxWrongTries - 1, wrongs.Count(status => status == OtpCheckStatus.Wrong));
        Assert.Equal(OtpCheckStatus.Void, await Data.Otps.CheckAsync("9800000007", other.Code, other.Otp!, OtpPurpose.Login));
    }

    [Fact]
    public async Task The_fifth_wrong_try_voids_the_otp()
    {
        var sent = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null);

        // Starting at 1 makes one try fewer than the limit. The try that reaches the limit is
        // itself answered Void, and then even the right OTP no longer helps.
        for (var i = 1; i < OtpStore.MaxWrongTries; i++)
        {
            Assert.Equal(OtpCheckStatus.Wrong, await CheckAsync(sent.Code, Wrong(sent.Otp!)));
        }

        Assert.Equal(OtpCheckStatus.Void, await CheckAsync(sent.Code, Wrong(sent.Otp!)));
        Assert.Equal(OtpCheckStatus.Void, await CheckAsync(sent.Code, sent.Otp!));
    }

    [Fact]
    public async Task Sends_are_limited_per_number()
    {
        Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null)).Status);
        Assert.Equal(OtpSendStatus.TooSoon, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null)).Status);
        // The gap is kept per number, so another number can be sent to at once.
        Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync("9800000009", OtpPurpose.Login, null)).Status);
        // Starts at 1 because the first send above already counts towards the cap, while the one
        // refused as TooSoon does not.
        for (var i = 1; i < OtpStore.MaxSendsPerHour; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(31));
            Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null)).Status);
        }

        // With the gap passed, the refusal can only come from the hourly cap.
        Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(OtpSendStatus.TooMany, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null)).Status);
        // An hour on, the earlier sends have dropped out of the count and the number can be sent
        // to again.
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null)).Status);
    }

    [Fact]
    public async Task A_newer_otp_leaves_the_pending_one_valid_until_used_or_expired()
    {
        var first = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.0.0.1");
        // Sent without advancing the clock: the gap does not hold back a request from a different
        // address. Both OTPs stay usable, so a request by someone else cannot cancel the one a
        // player is about to type.
        var second = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.0.0.2");

        Assert.Equal(OtpCheckStatus.Accepted, await CheckAsync(first.Code, first.Otp!));
        Assert.Equal(OtpCheckStatus.Accepted, await CheckAsync(second.Code, second.Otp!));
        var third = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.0.0.3");
        Clock.Advance(OtpStore.Validity);
        Assert.Equal(OtpCheckStatus.Expired, await CheckAsync(third.Code, third.Otp!));
    }

    [Fact]
    public async Task Another_address_may_ask_for_a_number_one_address_used_up_until_the_number_s_own_cap()
    {
        // Uses up what one address may send to this number in an hour, stepping over the gap each
        // time.
        for (var i = 0; i < OtpStore.MaxSendsPerHour; i++)
        {
            Assert.Equal(OtpSendStatus.Sent, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.0.0.1")).Status);
            Clock.Advance(TimeSpan.FromSeconds(31));
        }

        Assert.Equal(OtpSendStatus.TooMany, (await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.0.0.1")).Status);
        var others = new List<OtpSendStatus>();
        for (var i = 0; i < OtpStore.MaxSendsPerNumberPerHour; i++)
        {
            others.Add((await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, "10.1.0." + i.ToString(System.Globalization.CultureInfo.InvariantCulture))).Status);
        }

        // The number's own cap counts the sends of all addresses together. With caps of 5 and 20,
        // the first address has used 5, so 15 of the 20 new addresses succeed and the last 5 are
        // refused.
        Assert.Equal(OtpStore.MaxSendsPerNumberPerHour - OtpStore.MaxSendsPerHour, others.Count(s => s == OtpSendStatus.Sent));
        Assert.Equal(OtpSendStatus.TooMany, others[^1]);
    }

    [Fact]
    public async Task An_otp_held_for_registration_is_redeemed_once()
    {
        var sent = await Data.Otps.SendAsync(Mobile, OtpPurpose.Login, null);
        // Checked through the overload that takes a session, so it runs inside the caller's write.
        // Holding marks the OTP used for ordinary checks but leaves it open to one redemption by
        // registration.
        await Data.Database.WriteAsync(s => Data.Otps.CheckAsync(s, Mobile, sent.Code, sent.Otp!, OtpPurpose.Login, holdForRegistration: true));

        Assert.Equal(OtpCheckStatus.Used, await CheckAsync(sent.Code, sent.Otp!));
        // A wrong OTP is refused here too and does not spend the held one, which the next line
        // redeems.
        Assert.Equal(OtpCheckStatus.Wrong, await Data.Database.WriteAsync(s => Data.Otps.RedeemForRegistrationAsync(s, Mobile, sent.Code, Wrong(sent.Otp!))));
        Assert.Equal(OtpCheckStatus.Accepted, await Data.Database.WriteAsync(s => Data.Otps.RedeemForRegistrationAsync(s, Mobile, sent.Code, sent.Otp)));
        Assert.Equal(OtpCheckStatus.Used, await Data.Database.WriteAsync(s => Data.Otps.RedeemForRegistrationAsync(s, Mobile, sent.Code, sent.Otp)));
    }
}

public sealed class SignInDataOnSqlite : SignInDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// Takes the shared PostgreSQL cluster from its collection, so these cases do not overlap with
/// others of that group.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class SignInDataOnPostgres(PostgresCluster cluster) : SignInDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
