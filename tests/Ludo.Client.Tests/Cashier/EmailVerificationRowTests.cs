/*
 * Walks one player through proving an e-mail address: a malformed address, a good one, a code that
 * is too short, then the code that was really mailed. The row is driven by node names through the
 * harness, and each answer is awaited as a message before the next step. The code comes from the
 * outbox file the server writes, so it can be read only after the sending has been confirmed. At
 * the end the row, the client's user and the stored account must all agree.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.WebService.Hosting;
using Ludo.WebService.Mail;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The e-mail row of the contact verification against the real servers and their mail outbox.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed partial class EmailVerificationRowTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    private Engine.Stage Stage => _client.Host.Stage;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_player_without_an_address_types_one_gets_the_digits_by_mail_and_the_row_turns_verified()
    {
        await _client.SignInAsync("9876510031", "Ravi Kumar");
        KycView kyc = KycView.show(WalletContext.Of(_client.Lobby), KycView.Verification)!;
        await _client.RunUntilAsync(() => kyc.verificationPanel.Node.ActiveSelf, "the verification panel");
        EmailVerificationRow row = kyc.verificationPanel.emailRow;
        Assert.Equal("Your e-mail address is not verified yet.", _client.Text("KycEmailStatusText"));
        Assert.False(row.emailVerifyImage.Node.ActiveSelf);
        Assert.True(row.emailIF.Interactable && row.resendEmailButton.Node.ActiveSelf && row.emailOTPVerifyButton.Node.ActiveSelf);

        // An address without a dot after the host name is refused, and the row stays open for the
        // corrected one.
        _client.Fill("KycEmailInput", "ravi@example");
        _client.Host.Click("KycEmailSendButton");
        Assert.Equal("Please enter valid email id!", await _client.MessageAsync("the bad address"));
        _client.Fill("KycEmailInput", "ravi@example.com");
        _client.Host.Click("KycEmailSendButton");
        Assert.Equal("A code is on its way to ravi@example.com.", await _client.MessageAsync("the sent code"));

        // The next code waits its minute: the address is locked and the wait counts down.
        Assert.False(row.resendEmailButton.Node.ActiveSelf || row.emailIF.Interactable);
        // Only the ending is compared, because the seconds in front of it change while the test
        // runs.
        Assert.EndsWith(EmailVerificationRow.WaitSuffix, row.emailTimer.Text, StringComparison.Ordinal);
        // Five digits are one short of the six in the mailed code.
        _client.Fill("KycEmailOtpInput", "12345");
        _client.Host.Click("KycEmailVerifyButton");
        Assert.Equal("Please enter valid email id otp!", await _client.MessageAsync("the short code"));

        // The right code is still accepted after the short one was refused, so no second mail is
        // needed.
        _client.Fill("KycEmailOtpInput", MailedOtp());
        _client.Host.Click("KycEmailVerifyButton");
        Assert.Equal("Your e-mail address is verified.", await _client.MessageAsync("the verified address"));

        Assert.True(row.emailVerifyImage.Node.ActiveSelf);
        Assert.False(row.emailIF.Interactable || row.resendEmailButton.Node.ActiveSelf || row.emailOTPVerifyButton.Node.ActiveSelf);
        Assert.Equal(("ravi@example.com", true), (_client.Player.User!.email, _client.Player.User.emailVerify));
        Assert.Equal("Your e-mail address is verified.", _client.Text("KycEmailStatusText"));
        // The client's copy could be right without a saved change, so the account is also read
        // from the server's data.
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        Data.Accounts.PlayerAccount stored = (await data.Players.FindAsync(await _client.PlayerIdAsync()))!;
        Assert.Equal(("ravi@example.com", true), (stored.Email, stored.EmailVerified));
    }

    private string MailedOtp()
    {
        string outbox = Path.Combine(_client.Backend.Services.GetRequiredService<DataFolder>().Path, OutboxMailSender.FileName);
        // The last match is the newest code if the outbox holds several mails, and group 1 is its
        // digits without the sentence around them. With no matching mail the index throws and the
        // test stops here.
        return Digits().Matches(File.ReadAllText(outbox))[^1].Groups[1].Value;
    }

    /// <summary>
    /// Tied to the wording of the mail: exactly six digits must stand between "account is " and the
    /// full stop, so a change to that sentence must be made here too.
    /// </summary>
    [GeneratedRegex("account is ([0-9]{6})\\.")]
    private static partial Regex Digits();
}
