/*
 * Drives the email verification endpoints end to end: a player asks for a code, the test reads the
 * mailed digits from the outbox file in the data folder, then posts them back with the code from
 * the reply. The abstract class holds the facts and helpers, and its two sealed subclasses only
 * choose the database, so the same facts run on SQLite and on Postgres. CodeAsync has to run
 * before MailedOtpTo, which reads the mail that the request wrote. Expiry and resend limits are
 * reached by advancing the shared Clock.
 */
using System.Net;
using System.Text.RegularExpressions;

using Ludo.Data.Accounts;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Mail;
using Ludo.WebService.Tests.Support;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Tests.Mail;

public abstract partial class EmailVerificationTests : ServiceUnderTest
{
    private const string Email = "asha.rao@example.com";

    private string MailOutbox => Path.Combine(DataFolderPath, OutboxMailSender.FileName);

    /// <summary>
    /// Registers straight through the data layer, not over HTTP, so the account starts with an
    /// address and password but no verified mark.
    /// </summary>
    private async Task<string> EmailPlayerAsync()
    {
        var registered = await Data.Passwords.RegisterAsync(Email, "green-mango-tree", new PlayerAccount { UserName = "", FullName = "Asha Rao" });
        return registered.Token!;
    }

    private Task<(HttpStatusCode Status, ApiBase Reply)> SendAsync(string token, string email) =>
        PostAsync("verification-email-otp-send", new Dictionary<string, string> { ["token"] = token, ["emailid"] = email });

    private Task<(HttpStatusCode Status, ApiBase Reply)> VerifyAsync(string token, string code, string otp) =>
        PostAsync("verification-email-otp/handler", new Dictionary<string, string> { ["token"] = token, ["code"] = code, ["otp"] = otp });

    /// <summary>
    /// Fails with the server's own message when the send is refused, so callers can rely on a
    /// usable code. The returned code is only half of what VerifyAsync needs; the digits come from
    /// the mail.
    /// </summary>
    private async Task<string> CodeAsync(string token, string email)
    {
        var (_, reply) = await SendAsync(token, email);
        Assert.True(reply.status, reply.message);
        return reply.data!.GetValue<string>();
    }

    private string MailedOtpTo(string email)
    {
        // Mails in the outbox are separated by a line holding a single dot. With no outbox file
        // the list is empty and Last below throws, so a mail that was never sent fails the test.
        var mails = File.Exists(MailOutbox) ? File.ReadAllText(MailOutbox).Split("\n.\n") : [];
        // The recipient line must be followed directly by the subject line, matched by exact case.
        // Last takes the mail furthest down the file, which matters once a second code has gone to
        // the same address.
        var mail = mails.Last(text => text.Contains("To: " + email + "\nSubject: " + EmailVerificationEndpoints.Subject, StringComparison.Ordinal));
        return MailedOtp().Match(mail).Groups[1].Value;
    }

    private async Task<User> ProfileAsync(string token) => (await PostAsync("user/profile", Token(token))).Reply.DataAs<User>()!;

    [Fact]
    public async Task The_mailed_digits_verify_the_address_once_and_wrong_ones_count_against_the_code()
    {
        var token = await EmailPlayerAsync();
        Assert.False((await ProfileAsync(token)).emailVerify);
        Assert.False((await SendAsync(token, "other@example.com")).Reply.status);
        Assert.False((await SendAsync(token, "not an address")).Reply.status);

        // The request spells the address in mixed case, while the mail is looked up under the
        // lower-case Email, so this also shows that case does not matter.
        var code = await CodeAsync(token, "Asha.Rao@Example.com");
        var otp = MailedOtpTo(Email);
        Assert.Matches("^[0-9]{6}$", otp);
        // The clock has not moved since the first send, so this one falls inside ResendGap.
        var tooSoon = await SendAsync(token, Email);
        Assert.Equal((false, StatusCodes.Status429TooManyRequests), (tooSoon.Reply.status, tooSoon.Reply.code));

        // Gives digits sure to differ from the mailed ones: 000000, or 111111 if the mail happened
        // to say 000000.
        var wrong = otp == "000000" ? "111111" : "000000";
        Assert.False((await VerifyAsync(token, code, wrong)).Reply.status);
        var verified = await VerifyAsync(token, code, otp);
        Assert.Equal((true, EmailVerificationEndpoints.VerifiedMessage), (verified.Reply.status, verified.Reply.message));
        // The pair that has just succeeded is refused the second time, because success uses up the
        // code.
        Assert.False((await VerifyAsync(token, code, otp)).Reply.status);
        Assert.True((await ProfileAsync(token)).emailVerify);
        // Waits out the gap first, so the refusal below comes from the address being verified
        // already and not from the resend limit.
        Clock.Advance(EmailVerifications.ResendGap);
        Assert.False((await SendAsync(token, Email)).Reply.status);
    }

    [Fact]
    public async Task A_code_lapses_after_its_validity_or_its_last_wrong_try_and_works_only_for_its_player()
    {
        var token = await EmailPlayerAsync();
        var code = await CodeAsync(token, Email);
        var otp = MailedOtpTo(Email);
        // Another player offers the right code and digits. This comes before the clock moves, so
        // expiry cannot be the cause of the refusal.
        var stranger = await RegisterAsync("9876543210");
        Assert.False((await VerifyAsync(stranger, code, otp)).Reply.status);
        // Advancing by exactly Validity is already too late, so the limit itself does not count as
        // valid time.
        Clock.Advance(EmailVerifications.Validity);
        Assert.False((await VerifyAsync(token, code, otp)).Reply.status);

        Clock.Advance(EmailVerifications.ResendGap);
        code = await CodeAsync(token, Email);
        otp = MailedOtpTo(Email);
        var wrong = otp == "000000" ? "111111" : "000000";
        // Uses up the permitted wrong tries without moving the clock, so the correct digits after
        // the loop can only fail because of the tries.
        for (var i = 0; i < EmailVerifications.MaxTries; i++)
        {
            Assert.False((await VerifyAsync(token, code, wrong)).Reply.status);
        }

        Assert.False((await VerifyAsync(token, code, otp)).Reply.status);
        Assert.False((await ProfileAsync(token)).emailVerify);
    }

    [Fact]
    public async Task An_account_without_an_address_gains_the_one_it_verifies_but_never_another_accounts()
    {
        await EmailPlayerAsync();
        var token = await RegisterAsync("9876543210");

        // Another account's address: the same answer, but nothing is mailed, so no digits can verify it.
        var taken = await SendAsync(token, Email);
        Assert.True(taken.Reply.status);
        Assert.False(File.Exists(MailOutbox) && File.ReadAllText(MailOutbox).Contains(EmailVerificationEndpoints.Subject, StringComparison.Ordinal));

        // Moves past the gap so the request for the taken address cannot hold back this one.
        Clock.Advance(EmailVerifications.ResendGap);
        var code = await CodeAsync(token, "ravi@example.com");
        Assert.True((await VerifyAsync(token, code, MailedOtpTo("ravi@example.com"))).Reply.status);
        var user = await ProfileAsync(token);
        Assert.Equal(("ravi@example.com", true), (user.email, user.emailVerify));
    }

    /// <summary>
    /// Group 1 is the six digits, so "account is 123456." gives 123456; the closing full stop keeps
    /// a longer number from matching.
    /// </summary>
    [GeneratedRegex("account is ([0-9]{6})\\.")]
    private static partial Regex MailedOtp();
}

public sealed class EmailVerificationOnSqlite : EmailVerificationTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

[Collection(PostgresGroup.Name)]
public sealed class EmailVerificationOnPostgres(PostgresCluster cluster) : EmailVerificationTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
