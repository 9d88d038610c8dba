/*
 * Drives the client's screens by clicking and typing, and waits for the servers' answers to show
 * in the client's state. Each test signs up its own player and then logs out, since both flows
 * begin at the log-in panel. The helpers leave no message open and the mobile verification
 * dismissed, which the next step relies on: many waits end as soon as some message is showing, so
 * a leftover one would end them too early.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Account.Password;
using Ludo.Client.Account.Profile;
using Ludo.Client.Account.SignIn;
using Ludo.Client.Model;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;
using Ludo.GameServer.Backing;

namespace Ludo.Client.Tests.Account.Profile;

/// <summary>E-mail accounts through the real screens against the real servers: sign-up, password login, password change and reset.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class AccountFlowTests : IAsyncLifetime
{
    private const string Email = "meera.iyer@example.in";
    private const string FirstPassword = "chai-at-seven-42";
    private const string SecondPassword = "monsoon-kite-97";

    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before the test body. xunit makes a new instance
    /// of the class for each test, so the two tests do not share a harness.
    /// </summary>
    private LobbyHarness _client = null!;

    /// <summary>
    /// Waits for the sign-in panel so that a test can click its links straight away.
    /// </summary>
    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.RunUntilAsync(() => LogInView.On(_client.Host.Stage)?.IsShowing == true, "the sign-in panel");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Follows one account through two passwords. The final log-in matters as much as the refusal
    /// before it: together they show that the change replaced the password and did not just add one
    /// or lock the account.
    /// </summary>
    [Fact]
    public async Task An_email_sign_up_logs_out_logs_in_by_name_changes_the_password_and_the_old_one_is_refused()
    {
        _client.Host.Click("SignUpLink");
        _client.Host.TypeInto("FullNameInput", "Meera Iyer");
        _client.Host.TypeInto("EmailInput", Email);
        _client.Host.TypeInto("EmailPasswordInput", FirstPassword);
        _client.Host.TypeInto("EmailDobInput", ScriptedAccount.AdultDateOfBirth);
        _client.Host.Click("EmailSignUpButton");
        await _client.RunUntilAsync(() => _client.Player.User is not null, "the new player's profile");
        SkipMobileVerification();
        Assert.Equal("Meera Iyer", _client.Text("FullNameText"));
        // Kept to compare with the token of the next log-in, which has to be a new one.
        string firstToken = _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN);
        Assert.NotEmpty(firstToken);

        await LogOutAsync();
        await LogInAsync(FirstPassword);
        Assert.NotEqual(firstToken, _client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));

        _client.Host.Click("ProfileButton");
        _client.Host.Advance(0.5);
        _client.Host.Click("EditProfileButton");
        _client.Host.Click("ChangePasswordButton");
        Assert.False(ProfileView.On(_client.Host.Stage)!.IsShowing);
        _client.Host.TypeInto("OldPasswordInput", FirstPassword);
        _client.Host.TypeInto("NewPasswordInput", SecondPassword);
        // The extra "x" makes the two entries differ on purpose. The message is asserted without a
        // wait, so the client has to refuse this at once.
        _client.Host.TypeInto("RetypePasswordInput", SecondPassword + "x");
        _client.Host.Click("ChangePasswordSubmitButton");
        Assert.Equal(Ludo.Client.Account.AccountTexts.PasswordsDiffer, _client.ShownMessage());
        Dismiss();
        // The field still holds the mismatched text and is emptied before typing again.
        _client.Host.Find<InputField>("RetypePasswordInput").Text = "";
        _client.Host.TypeInto("RetypePasswordInput", SecondPassword);
        _client.Host.Click("ChangePasswordSubmitButton");
        // This wait means something only because the earlier message was dismissed; otherwise it
        // would end at once on the old text.
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the password change");
        Assert.StartsWith("Your password has been changed.", _client.ShownMessage(), StringComparison.Ordinal);
        Assert.False(ChangePasswordView.On(_client.Host.Stage)!.IsShowing);
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        Dismiss();

        await LogOutAsync();
        // Typed out here because LogInAsync waits for a signed-in user, and this log-in has to
        // fail.
        _client.Host.TypeInto("UserNameInput", Email);
        _client.Host.TypeInto("PasswordInput", FirstPassword);
        _client.Host.Click("LoginButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");
        Assert.Equal(LudoDataAccounts.WrongPasswordMessage, _client.ShownMessage());
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        // A refused log-in must leave no player behind, and LogInAsync below needs this to be null
        // for its wait to work.
        Assert.Null(_client.Player.User);
        Dismiss();

        await LogInAsync(SecondPassword);
    }

    /// <summary>
    /// Resets a password with a mailed code, then tries the same code again with a third password.
    /// That attempt must fail and leave the second password in force.
    /// </summary>
    [Fact]
    public async Task A_forgotten_password_is_reset_with_the_mailed_code_which_works_once()
    {
        _client.Host.Click("SignUpLink");
        _client.Host.TypeInto("FullNameInput", "Kabir Singh");
        _client.Host.TypeInto("EmailInput", "kabir@example.in");
        _client.Host.TypeInto("EmailPasswordInput", FirstPassword);
        _client.Host.TypeInto("EmailDobInput", ScriptedAccount.AdultDateOfBirth);
        _client.Host.Click("EmailSignUpButton");
        await _client.RunUntilAsync(() => _client.Player.User is not null, "the new player's profile");
        SkipMobileVerification();
        await LogOutAsync();

        _client.Host.Click("ForgotPasswordButton");
        // This one reference serves both rounds, so the test expects the stage to keep using the
        // same dialog when it is opened again.
        ForgatePasswordView reset = ForgatePasswordView.On(_client.Host.Stage)!;
        _client.Host.TypeInto("ForgotEmailInput", "kabir@example.in");
        _client.Host.Click("SendResetCodeButton");
        await _client.RunUntilAsync(() => reset.AwaitingCode, "the code step");
        Dismiss();
        // The dialog reaching its code step does not prove that the mail is in the outbox yet, so
        // the file is polled until the code appears.
        await _client.RunUntilAsync(() => MailedCode("kabir@example.in") is not null, "the mailed code");
        string code = MailedCode("kabir@example.in")!;

        _client.Host.TypeInto("ResetCodeInput", code);
        _client.Host.TypeInto("ResetPasswordInput", SecondPassword);
        _client.Host.TypeInto("ResetRetypeInput", SecondPassword);
        _client.Host.Click("ResetPasswordButton");
        await _client.RunUntilAsync(() => !reset.IsShowing, "the reset");
        Assert.StartsWith("Your password has been changed.", _client.ShownMessage(), StringComparison.Ordinal);
        Dismiss();

        // The same code a second time is refused with the service's reason; the dialog stays on the code step.
        _client.Host.Click("ForgotPasswordButton");
        _client.Host.TypeInto("ForgotEmailInput", "kabir@example.in");
        _client.Host.Click("SendResetCodeButton");
        await _client.RunUntilAsync(() => reset.AwaitingCode, "the code step");
        Dismiss();
        // The code from the first round is typed again on purpose; the outbox is not read a second
        // time.
        _client.Host.TypeInto("ResetCodeInput", code);
        _client.Host.TypeInto("ResetPasswordInput", "another-long-one-5");
        _client.Host.TypeInto("ResetRetypeInput", "another-long-one-5");
        _client.Host.Click("ResetPasswordButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the refusal");
        // Only this phrase is checked, ignoring case, so the rest of the service's wording is free
        // to change.
        Assert.Contains("reset code", _client.ShownMessage(), StringComparison.OrdinalIgnoreCase);
        Assert.True(reset.AwaitingCode);
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        Dismiss();
        // The refusal leaves the dialog open, so the test closes it and lets time pass before it
        // uses the log-in panel.
        reset.hide();
        _client.Host.Advance(0.5);

        // Succeeds only if the refused attempt did not set its own password.
        await LogInAsync(SecondPassword, "kabir@example.in");
    }

    // The message slides away before the screen beneath takes clicks again.
    private void Dismiss()
    {
        MessageView.On(_client.Host.Stage)!.hide();
        _client.Host.Advance(0.5);
    }

    // An e-mail account has no verified mobile number, so the lobby offers to verify one; these players decline.
    private void SkipMobileVerification()
    {
        // One step gives the offer a chance to appear. If there is none, the null-conditional call
        // does nothing.
        _client.Host.Step();
        MobileVerification.On(_client.Host.Stage)?.hide();
    }

    /// <summary>
    /// Needs a signed-in player with no message open, because the message it waits for is what
    /// marks the end of the log-out. It leaves the log-in panel showing.
    /// </summary>
    private async Task LogOutAsync()
    {
        _client.Host.Click("LogOutButton");
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the server's log-out");
        Dismiss();
        Assert.True(LogInView.On(_client.Host.Stage)!.IsShowing);
    }

    /// <summary>
    /// Needs to start logged out: the wait is for a user to be present, so one left over would end
    /// it before the server answered. The panel closing and a stored token then confirm the
    /// sign-in.
    /// </summary>
    private async Task LogInAsync(string password, string email = Email)
    {
        // After a refusal the panel stays open with what was typed.
        _client.Host.Find<InputField>("UserNameInput").Text = "";
        _client.Host.Find<InputField>("PasswordInput").Text = "";
        _client.Host.TypeInto("UserNameInput", email);
        _client.Host.TypeInto("PasswordInput", password);
        _client.Host.Click("LoginButton");
        await _client.RunUntilAsync(() => _client.Player.User is not null, "the password sign-in");
        SkipMobileVerification();
        Assert.False(LogInView.On(_client.Host.Stage)!.IsShowing);
        Assert.NotEmpty(_client.Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));
    }

    // The newest reset code mailed to the address, from the service's mail outbox.
    private string? MailedCode(string address)
    {
        // Returns null while there is no file, no mail to the address or no code after it, so that
        // callers can poll.
        string path = Path.Combine(_client.Backend.DataFolder, "mail-outbox.log");
        if (!File.Exists(path))
        {
            return null;
        }

        // The sharing flags let the service keep the log open for writing, or even delete it,
        // while it is read here. A stricter mode could fail when the writer has it open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        string text = new StreamReader(stream).ReadToEnd();
        // Searching from the end finds the newest mail. With mails to the address at positions 0
        // and 300 it gives 300, and the first code after that point is taken.
        int mail = text.LastIndexOf("To: " + address, StringComparison.Ordinal);
        // A missing address gives -1, which Max turns into 0 so that the slice is valid. The match
        // may then be a code sent to someone else, which is why the return line checks for a
        // negative position again.
        System.Text.RegularExpressions.Match code = System.Text.RegularExpressions.Regex.Match(text[Math.Max(0, mail)..], "reset code is ([A-Za-z0-9-]+)");
        return mail < 0 || !code.Success ? null : code.Groups[1].Value;
    }
}
