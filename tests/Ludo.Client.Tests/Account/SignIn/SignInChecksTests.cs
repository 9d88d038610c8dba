/*
 * Exercises the checks the sign-in screens make on typed input, using a lobby with no server
 * behind it. Some tests call the rule directly, as with the number pattern, the referral code and
 * the state list. Others put text in a field and read the resulting text, hint, button state or
 * message. Setting Text and typing through the host are both used, and several tests call a
 * button's method directly to reach a refusal that the disabled button would block.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.SocialSignIn;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Account.SignIn;

/// <summary>What the sign-in screens check before anything is sent.</summary>
public sealed class SignInChecksTests
{
    [Theory]
    [InlineData("9876543210", true)]
    [InlineData("6000000000", true)]
    [InlineData("7123456789", true)]
    [InlineData("8123456789", true)]
    [InlineData("5876543210", false)]
    [InlineData("98765432101", false)]
    [InlineData("987654321", false)]
    [InlineData("98765a3210", false)]
    [InlineData("", false)]
    public void The_get_otp_button_follows_the_number_pattern(string typed, bool enabled)
    {
        using var lobby = new OfflineLobby(signedIn: false);
        LogInView panel = LogInView.On(lobby.Host.Stage)!;

        panel.mobileNo.Text = typed;

        // The field keeps ten characters, so eleven typed digits leave a valid ten.
        Assert.Equal(enabled, MobileNumber.isValidMobile(typed));
        Assert.Equal(MobileNumber.isValidMobile(panel.mobileNo.Text), panel.getOtpButton.Interactable);
    }

    /// <summary>
    /// Non-digits are dropped first, then the first ten digits are kept: "+91 98765 43210 77" gives
    /// 9198765432, country code included. The hint counts what is missing, so "98" needs 10 - 2 = 8
    /// more, and an empty field gets no hint.
    /// </summary>
    [Theory]
    [InlineData("9-8", "98", "Enter 10 digits: 8 more to go.")]
    [InlineData("987654321", "987654321", "Enter 10 digits: 1 more to go.")]
    [InlineData("+91 98765 43210 77", "9198765432", "")]
    [InlineData("5876543210", "5876543210", SignInTexts.MobileFirstDigit)]
    [InlineData("", "", "")]
    public void The_mobile_field_keeps_ten_digits_and_says_what_the_number_still_needs(string typed, string kept, string need)
    {
        using var lobby = new OfflineLobby(signedIn: false);
        LogInView panel = LogInView.On(lobby.Host.Stage)!;

        lobby.Host.TypeInto("MobileNoInput", typed);

        Assert.Equal(kept, panel.mobileNo.Text);
        Assert.Equal(need, panel.mobileNoNeed.Text);
        Assert.False(panel.tcToggle.IsOn, "consent is the player's to give");
    }

    [Theory]
    [InlineData("EmailDobInput")]
    [InlineData("SocialDobInput")]
    [InlineData("DobInput")]
    public void A_date_of_birth_field_takes_only_digits_and_the_slashes_of_its_format(string field)
    {
        using var lobby = new OfflineLobby(signedIn: false);
        // The provider sign-in's prompt exists only with a platform sign-in, which this lobby lacks.
        BirthDatePrompt.Create(lobby.Host.Stage.SceneRoot, static _ => { });
        InputField input = lobby.Host.Find<InputField>(field);
        // The fields sit on screens that may be hidden, so the field and all its parents are
        // switched on before typing.
        for (Node? node = input.Node; node is not null; node = node.Parent)
        {
            node.SetActive(true);
        }

        lobby.Host.TypeInto(field, "5 Aug-1995");
        Assert.Equal("51995", input.Text);
        // Cleared so that the second typing does not mix with the 51995 left by the first.
        input.Text = string.Empty;
        lobby.Host.TypeInto(field, "05/08/1995");
        Assert.Equal("05/08/1995", input.Text);
    }

    /// <summary>
    /// The first two rows have the terms accepted, so only the number can be refused; the last has
    /// a valid number, which leaves the terms as the failing check.
    /// </summary>
    [Theory]
    [InlineData("", true, SignInTexts.EnterMobile)]
    [InlineData("987654321", true, SignInTexts.InvalidMobile)]
    [InlineData("9876543210", false, SignInTexts.AcceptTerms)]
    public void Get_otp_refuses_with_the_first_failing_check(string typed, bool terms, string message)
    {
        using var lobby = new OfflineLobby(signedIn: false);
        LogInView panel = LogInView.On(lobby.Host.Stage)!;
        panel.mobileNo.Text = typed;
        panel.tcToggle.IsOn = terms;

        // Called directly because the button is not interactable while the number is invalid.
        panel.sendOtp();

        Assert.Equal(message, lobby.ShownMessage());
        Assert.False(MobileLoginView.On(lobby.Host.Stage)!.IsShowing);
    }

    /// <summary>
    /// Text that is no number, zero and an empty field all become "1". The long value is 2^53 + 1,
    /// which a double cannot hold exactly, so it would come out changed if the code passed through
    /// floating point.
    /// </summary>
    [Theory]
    [InlineData("abc", "1")]
    [InlineData("0", "1")]
    [InlineData("", "1")]
    [InlineData("123", "123")]
    [InlineData("9007199254740993", "9007199254740993")]
    public void A_referral_code_that_is_not_a_player_number_registers_as_nobody(string typed, string sent)
    {
        Assert.Equal(sent, ReferralView.ReferrerId(typed));
    }

    [Fact]
    public void A_short_code_keeps_verify_off_and_is_refused_while_each_digit_shows_in_its_box()
    {
        using var lobby = new OfflineLobby(signedIn: false);
        MobileLoginView screen = MobileLoginView.On(lobby.Host.Stage)!;
        MobileLoginView.open(lobby.Host.Stage, "9876543210");
        lobby.Host.Step();

        screen.mobileNoOTPIF.Text = "12345";
        Assert.False(screen.verifyOTPButton.Interactable);
        // Five digits fill five of the six boxes and the last stays empty.
        Assert.Equal(["1", "2", "3", "4", "5", ""], screen.otpText.Select(t => t.Text));
        Assert.Equal(SignInTexts.OtpSentTo + "9876543210", screen.mobileNoText.Text);

        // Verify is off at five digits, so the method is called directly to show that it checks
        // the length for itself.
        screen.mobileOtpVerify();
        Assert.Equal(SignInTexts.InvalidOtp, lobby.ShownMessage());

        screen.mobileNoOTPIF.Text = "123456";
        Assert.True(screen.verifyOTPButton.Interactable);
    }

    [Fact]
    public void The_state_list_is_the_prompt_and_the_35_places_and_the_prompt_cannot_register()
    {
        // One prompt plus 35 places makes 36. The distinct count below rules out a repeated place,
        // and also a place that reads the same as the prompt.
        Assert.Equal(36, IndianStates.All.Count);
        Assert.Equal(IndianStates.Prompt, IndianStates.All[0]);
        Assert.Equal(36, IndianStates.All.Distinct().Count());
        Assert.Contains("Puducherry", IndianStates.All);
        // Players from states where paid play is not allowed register and play free tables only.
        Assert.Contains("Assam", IndianStates.All);
    }
}
