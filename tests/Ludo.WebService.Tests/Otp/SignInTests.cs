/*
 * Takes a mobile number through asking for an OTP, verifying it, registering and signing in, along
 * with the ways each step can be refused. A test asks for an OTP and gets a code back, reads the
 * OTP itself from the outbox, and must present both together. Verifying comes before registering;
 * for a known number, verifying is itself the sign-in and returns a token. The tests stand in an
 * abstract class, and the two sealed classes at the end run them on SQLite and on PostgreSQL.
 */
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Otp;

public abstract class SignInTests : ServiceUnderTest
{
    private const string Mobile = "9876543210";

    private Task<(System.Net.HttpStatusCode Status, ApiBase Reply)> VerifyAsync(string code, string otp, string mobile = Mobile) =>
        PostAsync("otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = mobile, ["code"] = code, ["otp"] = otp });

    /// <summary>
    /// Gives an OTP sure to differ from the real one: 000000, or 111111 should the real one happen
    /// to be 000000.
    /// </summary>
    private static string Wrong(string otp) => otp == "000000" ? "111111" : "000000";

    [Fact]
    public async Task A_new_number_registers_and_a_known_number_signs_in_ending_the_earlier_token()
    {
        var firstToken = await RegisterAsync(Mobile);

        var (_, profile) = await PostAsync("user/profile", Token(firstToken));
        var user = profile.DataAs<User>()!;
        Assert.Equal((Mobile, "Asha Rao", true, firstToken), (user.mobileNo, user.fullName, user.mobileNoVerify, user.token));
        Assert.Null(user.refferBy);

        // Registration has just sent an OTP to this number, so the clock must pass the 30-second
        // wait before another is sent.
        Clock.Advance(TimeSpan.FromMinutes(1));
        var code = await SendOtpAsync(Mobile);
        var (_, signedIn) = await VerifyAsync(code, OtpFromOutbox(Mobile));

        Assert.True(signedIn.status, signedIn.message);
        var secondToken = signedIn.data!.GetValue<string>();
        Assert.NotEqual(firstToken, secondToken);
        // The new token leads to the same player, so signing in has not created a second account.
        Assert.Equal(user.id, (await PostAsync("user/profile", Token(secondToken))).Reply.DataAs<User>()!.id);
        Assert.Equal(ApiBase.TokenRefusedCode, (await PostAsync("user/profile", Token(firstToken))).Reply.code);
    }

    [Fact]
    public async Task A_new_number_is_verified_without_a_token()
    {
        var code = await SendOtpAsync(Mobile);

        var (_, verified) = await VerifyAsync(code, OtpFromOutbox(Mobile));

        Assert.True(verified.status);
        // No data means no token: the number is proven but has no player yet, and the client still
        // has to register.
        Assert.Null(verified.data);
    }

    [Fact]
    public async Task The_verified_otp_registers_once_and_only_its_own_number()
    {
        var code = await SendOtpAsync(Mobile);
        var otp = OtpFromOutbox(Mobile);
        await VerifyAsync(code, otp);

        // The attempt for another number fails without spending the OTP, since the next line still
        // registers with it. Swapping these two lines would lose that check.
        Assert.False((await PostAsync("registration/mobile", RegistrationForm("9876543211", code, otp))).Reply.status);
        Assert.True((await PostAsync("registration/mobile", RegistrationForm(Mobile, code, otp))).Reply.status);
        var (_, again) = await PostAsync("registration/mobile", RegistrationForm(Mobile, code, otp));

        Assert.False(again.status);
        Assert.Null(again.data);
    }

    [Fact]
    public async Task Registration_needs_a_verified_otp()
    {
        var code = await SendOtpAsync(Mobile);

        // The OTP is the right one but was never sent to the verify address, so knowing it is not
        // enough to register.
        var (_, reply) = await PostAsync("registration/mobile", RegistrationForm(Mobile, code, OtpFromOutbox(Mobile)));

        Assert.False(reply.status);
        Assert.Null(await Data.Players.FindByMobileAsync(Mobile));
    }

    [Theory]
    [InlineData("Choose your state")]
    [InlineData("Karnataka")]
    [InlineData("")]
    public async Task Only_the_listed_states_can_register(string state)
    {
        var code = await SendOtpAsync(Mobile);
        var otp = OtpFromOutbox(Mobile);
        // Verified first, so that the state is the only thing left to refuse.
        await VerifyAsync(code, otp);

        var (_, reply) = await PostAsync("registration/mobile", RegistrationForm(Mobile, code, otp, state));

        Assert.False(reply.status);
        Assert.Equal("Please choose your state!", reply.message);
    }

    [Fact]
    public async Task Five_wrong_otps_void_it()
    {
        var code = await SendOtpAsync(Mobile);
        var otp = OtpFromOutbox(Mobile);

        for (var i = 0; i < 5; i++)
        {
            Assert.False((await VerifyAsync(code, Wrong(otp))).Reply.status);
        }

        // The right OTP, given as the sixth try, is refused too: five wrong ones void it for good
        // and a new one must be asked for.
        var (_, right) = await VerifyAsync(code, otp);
        Assert.False(right.status);
        Assert.Contains("new OTP", right.message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_expired_otp_is_refused()
    {
        var code = await SendOtpAsync(Mobile);
        // Exactly ten minutes, with no second to spare, so the limit itself already counts as
        // expired.
        Clock.Advance(TimeSpan.FromMinutes(10));

        var (_, reply) = await VerifyAsync(code, OtpFromOutbox(Mobile));

        Assert.False(reply.status);
        Assert.Contains("expired", reply.message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_used_otp_is_refused()
    {
        // The number must be known, because only then does verifying return a token that the
        // second use could wrongly hand out again.
        await RegisterAsync(Mobile);
        Clock.Advance(TimeSpan.FromMinutes(1));
        var code = await SendOtpAsync(Mobile);
        var otp = OtpFromOutbox(Mobile);
        Assert.True((await VerifyAsync(code, otp)).Reply.status);

        var (_, again) = await VerifyAsync(code, otp);

        Assert.False(again.status);
        Assert.Null(again.data);
    }

    /// <summary>
    /// In turn: ten digits starting with 5, nine digits, eleven digits, and ten characters with a
    /// letter among them.
    /// </summary>
    [Theory]
    [InlineData("5876543210")]
    [InlineData("987654321")]
    [InlineData("98765432100")]
    [InlineData("98765x3210")]
    public async Task Invalid_numbers_get_no_otp(string mobile)
    {
        var (_, reply) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = mobile });

        Assert.False(reply.status);
    }

    [Fact]
    public async Task A_second_otp_within_30_seconds_is_refused()
    {
        await SendOtpAsync(Mobile);

        var (_, reply) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = Mobile });

        Assert.False(reply.status);
        // Still one line, the first OTP: the refused request has texted nothing.
        Assert.Single(File.ReadAllLines(OutboxPath));
    }

    [Fact]
    public async Task A_signed_in_player_verifies_a_number_with_the_otp_sent_to_it()
    {
        var token = await RegisterAsync(Mobile);
        var (_, sent) = await PostAsync("verification-mobile-otp-send", new Dictionary<string, string> { ["token"] = token, ["mobileNo"] = "9123456789" });
        Assert.True(sent.status, sent.message);
        var code = sent.data!.GetValue<string>();

        var (_, verified) = await PostAsync(
            "verification-mobile-otp/handler", new Dictionary<string, string> { ["token"] = token, ["code"] = code, ["otp"] = OtpFromOutbox("9123456789") });

        Assert.True(verified.status, verified.message);
        // The verified number has replaced the one the player registered with, and the same token
        // still works.
        Assert.Equal("9123456789", (await PostAsync("user/profile", Token(token))).Reply.DataAs<User>()!.mobileNo);
    }
}

public sealed class SignInOnSqlite : SignInTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// The collection lets the PostgreSQL test classes share one cluster, which xUnit passes to the
/// constructor.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class SignInOnPostgres(PostgresCluster cluster) : SignInTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
