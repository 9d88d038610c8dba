/*
 * Follows a player's identity through the client: phone number and OTP, user name and password, a
 * saved token, registration and logging out. InitializeAsync stops before signing in, so a test
 * either runs the harness's SignInAsync or works the LogInView, MobileLoginView and ReferralView
 * screens itself. Outcomes are read in several places that must agree: the lobby's texts and
 * indicator, the held Player and the ACCESS_TOKEN preference. Two clocks are in play: Host.Advance
 * moves the client's countdowns, and Backend.Clock.Advance moves the service's send limit.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Scripted;
using Ludo.Client.Ui.Dialogs;
using Ludo.Desktop.Logging;
using Ludo.GameServer.Backing;

namespace Ludo.Client.Tests.Lobby;

/// <summary>Sign-in, registration and sign-out through the real screens against the real servers.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class SignInFlowTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    /// <summary>
    /// Unlike LobbyTablesTests, no sign-in happens here, since the signed-out lobby is the starting
    /// point under test.
    /// </summary>
    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_new_number_signs_in_with_the_outbox_code_registers_and_lands_on_the_lobby_with_nothing_in_the_wallet()
    {
        Assert.True(LogInView.On(_client.Host.Stage)!.IsShowing);
        // These are the values before anyone is signed in: a loading text and a yellow indicator.
        // The same two places are checked again after sign-in, for the name and for green.
        Assert.Equal("Loading...", _client.Text("FullNameText"));
        Assert.Equal(LobbyView.Yellow, _client.Lobby.onlineIndicator.Tint);
        Assert.True(_client.Host.Find("OutboxNote").ActiveInHierarchy);

        await _client.SignInAsync("9876500001");

        Assert.False(LogInView.On(_client.Host.Stage)!.IsShowing);
        Assert.False(ReferralView.On(_client.Host.Stage)!.IsShowing);
        Assert.Equal("Asha Rao", _client.Text("FullNameText"));
        Assert.Equal("₹0", _client.Text("ChipsText"));
        Assert.Equal(LobbyView.Green, _client.Lobby.onlineIndicator.Tint);
        Assert.True(_client.Lobby.logOutButton.Node.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(_client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN)));
    }

    [Fact]
    public async Task Signing_in_writes_neither_the_token_nor_the_otp_to_the_log_file_or_the_console()
    {
        string folder = Directory.CreateTempSubdirectory("ludo-client-log-").FullName;
        using var console = new StringWriter();
        try
        {
            // The log is attached before sign-in so that the token and OTP exchanges pass through
            // it. Leaving the block detaches it, and only then is the file read and finally the
            // folder deleted.
            using (ClientLogFile.Attach(_client.Host.Stage.Log, folder, TimeProvider.System, console))
            {
                await _client.SignInAsync("9876500005");
                _client.Host.Advance(1);
            }

            string token = _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN);
            string otp = _client.Backend.LastOtpFor("9876500005")!;
            string file = File.ReadAllText(Path.Combine(folder, ClientLogFile.FolderName, ClientLogFile.FileName));
            // Proves that received messages were logged at all; without this the checks for absent
            // secrets would also pass on a file that recorded nothing.
            Assert.Contains("Info: Received", file, StringComparison.Ordinal);
            // Covers the three places a log line can end up: the file, the console and the entries
            // the stage keeps in memory.
            foreach (string written in new[] { file, console.ToString(), string.Join("\n", _client.Host.Stage.Log.Recent.Select(e => e.Text)) })
            {
                Assert.DoesNotContain(token, written, StringComparison.Ordinal);
                Assert.DoesNotContain(otp, written, StringComparison.Ordinal);
                // The first eight characters are looked for on their own, so a shortened token in
                // a log line is caught as well as a whole one.
                Assert.DoesNotContain(token[..8], written, StringComparison.Ordinal);
            }

            // Info lines belong in the file only. The same kind of line that was required there
            // must be missing from the console.
            Assert.DoesNotContain("Info:", console.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task A_scripted_sign_in_goes_straight_on_when_the_number_is_already_signed_in()
    {
        await _client.SignInAsync("9876500006");
        // Remembered before the second sign-in, so the comparison at the end can show that no
        // newer code was sent.
        string otp = _client.Backend.LastOtpFor("9876500006")!;
        await ScriptedAccount.ReloadLobbyAsync(_client.Driver, _client.Client.Web, "the lobby again");

        // Returns without the sign-in panel when the reloaded lobby already has this player, which
        // is what the hidden panel and the unchanged OTP confirm.
        await ScriptedAccount.SignInAsync(_client.Driver, _client.Player, "9876500006");

        Assert.False(LogInView.On(_client.Host.Stage)!.IsShowing);
        Assert.Equal(otp, _client.Backend.LastOtpFor("9876500006"));
        Assert.Equal("9876500006", _client.Player.User!.mobileNo);
    }

    [Fact]
    public async Task A_known_number_signs_in_straight_away_after_logging_out()
    {
        await _client.SignInAsync("9876500002", "Ravi Kumar");
        _client.Host.Click("LogOutButton");
        // Checked straight after the click with no wait, so the client clears its own state before
        // the server answers. The balance is a plain "0" here, while an empty wallet shows "₹0".
        Assert.Equal(("Guest", "0"), (_client.Text("FullNameText"), _client.Text("ChipsText")));
        Assert.False(_client.Host.Preferences.HasKey(Constants.PKeys.ACCESS_TOKEN));
        Assert.Null(_client.Player.User);

        // The game server confirms the log-out; the lobby says so over the sign-in panel.
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the server's log-out");
        Assert.StartsWith("You have been logged out.", _client.ShownMessage(), StringComparison.Ordinal);
        Assert.True(LogInView.On(_client.Host.Stage)!.IsShowing);
        MessageView.On(_client.Host.Stage)!.hide();

        // A second code for the same number is refused for a while; the service's clock moves past that wait.
        _client.Backend.Clock.Advance(TimeSpan.FromSeconds(40));
        // Gives the hidden message half a second of host time to go before sign-in starts again.
        _client.Host.Advance(0.5);
        // No name is passed because a known number must not be asked to register; the name
        // expected at the end is the one given the first time.
        await _client.SignInAsync("9876500002", fullName: null);
        await _client.RunUntilAsync(() => _client.Player.User is not null, "the returning player's profile");

        Assert.False(ReferralView.On(_client.Host.Stage)!.IsShowing);
        Assert.Equal("Ravi Kumar", _client.Text("FullNameText"));
    }

    [Fact]
    public async Task A_wrong_code_shows_the_service_message_keeps_the_otp_screen_and_the_resend_wait()
    {
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true, "the sign-in panel");
        _client.Host.TypeInto("MobileNoInput", "9876500003");
        _client.Host.Click("TermsToggle");
        _client.Host.Click("GetOtpButton");
        await _client.RunUntilAsync(() => MobileLoginView.On(_client.Host.Stage)!.mobileNoTimer.Node.ActiveSelf, "the resend wait");
        // The wait is the service's own send limit, so the resend it offers is never refused.
        Assert.Equal("Resend OTP after 30 sec", MobileLoginView.On(_client.Host.Stage)!.mobileNoTimer.Text);
        Assert.False(MobileLoginView.On(_client.Host.Stage)!.resendMobileNoButton.Node.ActiveSelf);
        await _client.RunUntilAsync(() => _client.Backend.LastOtpFor("9876500003") is not null, "the OTP");
        string right = _client.Backend.LastOtpFor("9876500003")!;
        // Picks a code that is certain to be wrong: 111111, unless that happens to be the real
        // one, in which case 222222.
        string wrong = right == "111111" ? "222222" : "111111";
        // The outbox types the real code into the box by itself. Writing the wrong one earlier
        // could let that filling overwrite it, and the login would then succeed.
        await _client.RunUntilAsync(() => MobileLoginView.On(_client.Host.Stage)!.mobileNoOTPIF.Text.Length == 6, "the outbox to fill the OTP");

        MobileLoginView.On(_client.Host.Stage)!.mobileNoOTPIF.Text = wrong;
        _client.Host.Click("VerifyButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");

        Assert.Equal("Wrong OTP. Please check it and try again.", _client.ShownMessage());
        Assert.True(MobileLoginView.On(_client.Host.Stage)!.IsShowing);
        Assert.Null(_client.Player.User);

        // The refusal leaves the resend wait running; once its 30 seconds are over the resend button is back.
        _client.Host.Advance(31);
        Assert.True(MobileLoginView.On(_client.Host.Stage)!.resendMobileNoButton.Node.ActiveSelf);
        Assert.False(MobileLoginView.On(_client.Host.Stage)!.mobileNoTimer.Node.ActiveSelf);
    }

    /// <summary>
    /// The first two rows stop at an empty field on the client, while the third reaches the server
    /// and is refused there. The last value says whether the loader is expected right after the
    /// click.
    /// </summary>
    [Theory]
    [InlineData("", "", SignInTexts.EnterUserName, false)]
    [InlineData("meera@example.com", "", SignInTexts.EnterPassword, false)]
    [InlineData("nobody@example.com", "not-my-password", LudoDataAccounts.WrongPasswordMessage, true)]
    public async Task A_user_name_login_that_cannot_go_on_ends_its_wait_with_a_message(string name, string password, string message, bool asksTheServer)
    {
        // The link is awaited too, because the third row has to send its request; without it the
        // answer would be about the connection and not the password.
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true && _client.Session.kxs?.isConnected() == true, "the sign-in panel");
        LogInView panel = LogInView.On(_client.Host.Stage)!;
        panel.userName.Text = name;
        panel.password.Text = password;

        _client.Host.Click("LoginButton");
        // Read before any wait, while a request to the server is still unanswered. For the two
        // empty-field rows the loader must not be up at all.
        Assert.Equal(asksTheServer, LoaderView.On(_client.Host.Stage)!.IsShowing);
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the login's answer");

        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        Assert.Equal(message, _client.ShownMessage());
        Assert.Null(_client.Player.User);
    }

    [Fact]
    public async Task Asking_again_too_soon_waits_out_what_the_service_says_is_left()
    {
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true, "the sign-in panel");
        _client.Host.TypeInto("MobileNoInput", "9876500004");
        _client.Host.Click("TermsToggle");
        _client.Host.Click("GetOtpButton");
        await _client.RunUntilAsync(() => _client.Backend.LastOtpFor("9876500004") is not null, "the first OTP");
        MobileLoginView otp = MobileLoginView.On(_client.Host.Stage)!;
        // Closes the OTP screen so that the next request comes from the sign-in panel, around the
        // resend button that is still hidden.
        otp.hide();

        // Only the service's clock moves. Of its 30-second limit 12 are used, so 30 - 12 = 18
        // seconds are left, and both the message and the countdown must say so.
        _client.Backend.Clock.Advance(TimeSpan.FromSeconds(12));
        LogInView.On(_client.Host.Stage)!.sendOtp();
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");

        Assert.Equal("Please wait 18 seconds before asking for another OTP.", _client.ShownMessage());
        // The countdown has to restart from the service's figure; starting again from the full 30
        // would make the player wait longer than needed.
        Assert.Equal("Resend OTP after 18 sec", otp.mobileNoTimer.Text);
        Assert.False(otp.resendMobileNoButton.Node.ActiveSelf);
    }

    [Fact]
    public async Task A_login_error_forgets_the_token_and_shows_the_login_error_guest()
    {
        // A token the server does not know makes the automatic login fail, which is a different
        // path from logging out: the name becomes "Guest43" and the balance "₹0", not "Guest" and
        // "0".
        _client.Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "not-a-token");
        _client.Session.autoLogin();
        await _client.RunUntilAsync(() => _client.Text("FullNameText") == "Guest43", "the login error");

        Assert.Equal("₹0", _client.Text("ChipsText"));
        Assert.Equal(LobbyTexts.DefaultAvatar, _client.Lobby.profilePicture.SpriteName);
        // An empty string is what the preference must read as afterwards, so the refused token is
        // not offered at the next login.
        Assert.Equal(string.Empty, _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));
        Assert.Equal(LobbyView.Yellow, _client.Lobby.onlineIndicator.Tint);
        Assert.False(_client.Lobby.logOutButton.Node.ActiveSelf);
    }

    [Fact]
    public async Task Registration_checks_the_name_the_state_the_date_of_birth_and_the_terms_in_that_order()
    {
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true, "the sign-in panel");
        // Opens registration directly with no prefilled values, so the form can be checked without
        // going through an OTP first.
        ReferralView.open(_client.Host.Stage, new Dictionary<string, string>(), true);
        _client.Host.Step();
        ReferralView screen = ReferralView.On(_client.Host.Stage)!;
        // The list holds the states and no extra prompt row, so "nothing chosen" has to be told
        // apart by the dropdown's value and not by a first option.
        Assert.Equal(IndianStates.All.Count, screen.stateDropdown.Options.Count);

        // One field is filled between the calls, and each call must report the next one that is
        // missing. A later message appearing early would mean the checks ran in another order.
        screen.signUp();
        Assert.Equal(SignInTexts.EnterFullName, _client.ShownMessage());
        screen.nameIn.Text = "Meera";
        screen.signUp();
        Assert.Equal(SignInTexts.ChooseState, _client.ShownMessage());
        screen.stateDropdown.Value = 3;
        screen.signUp();
        Assert.Equal(Protocol.Web.AgeRule.EnterDateOfBirth, _client.ShownMessage());
        screen.dobIn.Text = "05/08/1995";
        // Switched off explicitly, so the last call fails on the terms whatever state the toggle
        // opened in.
        screen.tcAcceptToggle.IsOn = false;
        screen.signUp();
        Assert.Equal(SignInTexts.AcceptOurTerms, _client.ShownMessage());
        // Four refused attempts must leave no loader behind, or the player could not go on
        // correcting the form.
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
    }
}
