/*
 * Drives the running web service over HTTP, with a clock the tests move, to check who may
 * register, deposit and stake. Players come in through the one-time-password and registration
 * calls, and the token they get back then goes with the limit and payment calls. The small helpers
 * return a refusal as a value, so a test can compare its wording. Some checks go straight to the
 * data layer through Data, because a refusal has to hold for stakes as well as for the payment
 * endpoint. State builds up within a test, so the order of limits, deposits and clock steps
 * matters.
 */
using Ludo.Data.Compliance;
using Ludo.Data.Escrow;
using Ludo.Protocol.Web;
using Ludo.WebService.PlayResponsibly;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.PlayResponsibly;

/// <summary>Adults only, free tables only from the states where paid play is not allowed, and the limits players set on themselves.</summary>
public sealed class PlayResponsiblyTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// The code from sending the password and the password from the outbox go into both the
    /// verification call and the form. A refused registration comes back as Ok false with its
    /// message and an empty token, because the reply's data is read as a token only on success.
    /// </summary>
    private async Task<(bool Ok, string Message, string Token)> RegisterWithAsync(string mobileNo, string dob, string state = "Delhi")
    {
        var code = await SendOtpAsync(mobileNo);
        var otp = OtpFromOutbox(mobileNo);
        await PostAsync("otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = mobileNo, ["code"] = code, ["otp"] = otp });
        var form = RegistrationForm(mobileNo, code, otp, state);
        form["dob"] = dob;
        var (_, reply) = await PostAsync("registration/mobile", form);
        return (reply.status, reply.message ?? "", reply.status ? reply.data!.GetValue<string>() : "");
    }

    /// <summary>
    /// Asks for a payment link without paying it, which is enough to learn whether the deposit
    /// would be accepted.
    /// </summary>
    private async Task<(bool Ok, string Message)> DepositLinkAsync(string token, int rupees)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + rupees, Token(token));
        return (reply.status, reply.message ?? "");
    }

    /// <summary>Adds cash through the local gateway's page: the order is made and paid.</summary>
    private async Task DepositAsync(string token, int rupees)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + rupees, Token(token));
        Assert.True(reply.status, reply.message);
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        using var paid = await Http.PostAsync(new Uri(reply.data!["link"]!.GetValue<string>()), pay);
    }

    private async Task<(bool Ok, string Message)> LimitAsync(string token, string limit, string value)
    {
        var (_, reply) = await PostAsync("user/limits/set", new Dictionary<string, string> { ["token"] = token, ["limit"] = limit, ["value"] = value });
        return (reply.status, reply.message ?? "");
    }

    /// <summary>
    /// Turns a token into the player id that the data layer works with. A token that does not
    /// validate throws here and ends the test.
    /// </summary>
    private async Task<long> PlayerAsync(string token) => (await Data.Tokens.ValidateAsync(token))!.Value;

    /// <summary>
    /// The rows cover an empty date, a day that does not exist (31 February), a negative day, and
    /// both sides of the birthday: born on 2 December 2008 is one day short of 18, born on 1
    /// December is just old enough.
    /// </summary>
    [Theory]
    [InlineData("", AgeRule.EnterDateOfBirth)]
    [InlineData("31/02/2000", AgeRule.EnterDateOfBirth)]
    [InlineData("-1/12/2000", AgeRule.EnterDateOfBirth)]
    [InlineData("02/12/2008", AgeRule.UnderAge)]
    [InlineData("01/12/2008", "Welcome, Asha Rao!")]
    public async Task Registration_asks_the_date_of_birth_and_refuses_anyone_under_18(string dob, string message)
    {
        // The clock reads 1 December 2026: a player born on 1 December 2008 turned 18 today.
        var (ok, said, _) = await RegisterWithAsync("9876500011", dob);
        // The expected success flag is worked out from the expected message, so a row needs just
        // the text: one that starts with "Welcome" must succeed, any other must be refused.
        Assert.Equal((message.StartsWith("Welcome", StringComparison.Ordinal), message), (ok, said));
    }

    [Fact]
    public async Task A_player_from_an_excluded_state_registers_and_plays_free_but_deposits_and_stakes_are_refused_with_the_reason()
    {
        var (registered, _, token) = await RegisterWithAsync("9876500012", "05/08/1995", "Telangana");
        Assert.True(registered);
        long player = await PlayerAsync(token);

        Assert.Equal((false, MoneyPolicy.ExcludedStateRefusal), await DepositLinkAsync(token, 100));
        Assert.Equal(MoneyPolicy.ExcludedStateRefusal, await Data.Policy.StakeRefusalAsync(player));
        // The hold is tried directly on the escrow, since a policy that merely reports a refusal
        // would not stop a stake. The amount is in paise, so 10_00 is ₹10, and the exception has
        // to name the refused player.
        var refused = await Assert.ThrowsAsync<MoneyRefusedException>(() => Data.Escrow.HoldAsync("room-x", [new RoomStake(player, 10_00)]));
        Assert.Equal(player, refused.PlayerId);
    }

    [Fact]
    public async Task Lowering_a_deposit_limit_applies_at_once_and_raising_it_only_after_24_hours()
    {
        string token = await RegisterAsync("9876500013");

        Assert.Equal((true, LimitEndpoints.AppliesNow), await LimitAsync(token, "weeklyDeposit", "500"));
        await DepositAsync(token, 400);
        // ₹400 is already paid in, so ₹200 more would make ₹600 against a limit of ₹500.
        Assert.Equal((false, "This deposit would pass your weekly deposit limit of ₹500.00."), await DepositLinkAsync(token, 200));

        Assert.Equal((true, LimitEndpoints.AppliesLater), await LimitAsync(token, "weeklyDeposit", "1000"));
        Assert.False((await DepositLinkAsync(token, 200)).Ok);
        // The raise to ₹1,000 is still waiting at 23 hours, so the old ₹500 holds. One hour later
        // the 24 hours are complete and ₹600 fits.
        Clock.Advance(TimeSpan.FromHours(23));
        Assert.False((await DepositLinkAsync(token, 200)).Ok);
        Clock.Advance(TimeSpan.FromHours(1));
        Assert.True((await DepositLinkAsync(token, 200)).Ok);

        Assert.Equal((true, LimitEndpoints.AppliesNow), await LimitAsync(token, "weeklyDeposit", "300"));
        // The lowered limit of ₹300 is already below the ₹400 paid in this week, so even ₹10 is
        // refused.
        Assert.False((await DepositLinkAsync(token, 10)).Ok);
        Assert.Equal(300m, (await PostAsync("user/limits", Token(token))).Reply.DataAs<PlayLimits>()!.weeklyDeposit);
    }

    [Fact]
    public async Task Self_exclusion_closes_paid_play_at_once_and_cannot_be_shortened_and_a_cool_off_keeps_its_range()
    {
        string token = await RegisterAsync("9876500014");
        long player = await PlayerAsync(token);

        Assert.Equal((false, "A break lasts from 24 hours to 30 days: give the hours."), await LimitAsync(token, "coolOff", "23"));
        // 30 days are 720 hours, so 23 and 721 are the nearest whole hours outside the range.
        Assert.False((await LimitAsync(token, "coolOff", "721")).Ok);
        Assert.False((await LimitAsync(token, "selfExclusion", "181")).Ok);
        Assert.True((await LimitAsync(token, "selfExclusion", "permanent")).Ok);

        Assert.Equal(MoneyPolicy.PermanentlyExcludedRefusal, await Data.Policy.StakeRefusalAsync(player));
        Assert.Equal((false, MoneyPolicy.PermanentlyExcludedRefusal), await DepositLinkAsync(token, 100));
        // A shorter exclusion must not replace the permanent one. The value is 182, one above the
        // 181 refused earlier, and the expected message shows that the running break is the reason
        // for this refusal.
        Assert.Equal((false, LimitEndpoints.RunningBreak), await LimitAsync(token, "selfExclusion", "182"));
        Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(MoneyPolicy.PermanentlyExcludedRefusal, await Data.Policy.StakeRefusalAsync(player));
    }
}
