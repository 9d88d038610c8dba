/*
 * Exercises password recovery, sign-out and the profile's list of sign-in ways through HTTP calls,
 * checking the results in the data layer. The tests live in an abstract class, and two derived
 * classes run them on SQLite and PostgreSQL by choosing the database settings. A recovery test
 * registers an e-mail account directly in the data layer, requests a code, reads it from the
 * outbox file and posts it with a new password. The code can be read only after the
 * forgot-password request has been answered, so that order has to stay.
 */
using System.Net;
using System.Text.RegularExpressions;

using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Mail;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Accounts;

public abstract partial class PasswordTests : ServiceUnderTest
{
    private const string Email = "asha.rao@example.com";
    private const string Password = "green-mango-tree";

    /// <summary>
    /// Only the folder is taken from OutboxPath; the mails are in a separate file beside the one it
    /// names.
    /// </summary>
    private string MailOutbox => Path.Combine(Path.GetDirectoryName(OutboxPath)!, OutboxMailSender.FileName);

    /// <summary>
    /// Registers without going through HTTP and returns the token of the session this opens, which
    /// the sign-out checks later expect to be dead.
    /// </summary>
    private async Task<string> EmailPlayerAsync()
    {
        var registered = await Data.Passwords.RegisterAsync(Email, Password, new PlayerAccount { UserName = "", FullName = "Asha Rao" });
        return registered.Token!;
    }

    private Task<(HttpStatusCode Status, ApiBase Reply)> ForgotAsync(string email) =>
        PostAsync("forgotpassword", new Dictionary<string, string> { ["email"] = email });

    private Task<(HttpStatusCode Status, ApiBase Reply)> ResetAsync(string code, string password) =>
        PostAsync("resetpassword", new Dictionary<string, string> { ["code"] = code, ["password"] = password });

    /// <summary>
    /// A token counts as signed in when a profile request carrying it succeeds, so this tests the
    /// service's own view and not just the stored token.
    /// </summary>
    private async Task<bool> SignedInAsync(string token) => (await PostAsync("user/profile", Token(token))).Reply.status;

    /// <summary>
    /// The last match wins, so a file with several mails gives the code nearest its end. If no mail
    /// holds a code, the index throws and the test fails here.
    /// </summary>
    private string CodeFromOutbox() => ResetCode().Matches(File.ReadAllText(MailOutbox))[^1].Groups[1].Value;

    [Fact]
    public async Task Forgot_password_answers_alike_for_any_address_and_mails_a_code_with_a_link_to_the_page()
    {
        await EmailPlayerAsync();

        // The capitals differ from the registered address, yet the mail below goes to the
        // registered spelling, so the lookup has to ignore case.
        var known = await ForgotAsync("Asha.Rao@Example.com");
        var unknown = await ForgotAsync("nobody@example.com");

        Assert.True(known.Reply.status);
        // Status and message must be equal for both addresses, otherwise the answer would reveal
        // which addresses have an account.
        Assert.Equal((known.Status, known.Reply.message), (unknown.Status, unknown.Reply.message));
        var mail = await File.ReadAllTextAsync(MailOutbox);
        Assert.StartsWith("To: " + Email + "\nSubject: " + PasswordRecovery.Subject, mail, StringComparison.Ordinal);
        Assert.DoesNotContain("nobody@example.com", mail, StringComparison.Ordinal);
        Assert.Contains("http://localhost/account/reset-password?code=" + CodeFromOutbox(), mail, StringComparison.Ordinal);
        Assert.False((await ForgotAsync("not an address")).Reply.status);
    }

    [Fact]
    public async Task A_reset_code_sets_a_password_once_and_ends_every_session()
    {
        var token = await EmailPlayerAsync();
        await ForgotAsync(Email);
        var code = CodeFromOutbox();

        // A refused password must cost nothing: the session still works afterwards, and the same
        // code is accepted in the next reset.
        var weak = await ResetAsync(code, "12345678");
        Assert.Equal((false, PasswordPolicy.CommonMessage), (weak.Reply.status, weak.Reply.message));
        Assert.True(await SignedInAsync(token));

        Assert.True((await ResetAsync(code, "blue-river-stone")).Reply.status);
        // The second use carries a different password, so the sign-in with "blue-river-stone" at
        // the end also proves that the refused call changed nothing.
        var again = await ResetAsync(code, "yellow-river-stone");
        Assert.False(again.Reply.status);
        Assert.False(await SignedInAsync(token));
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, "blue-river-stone")).Status);
    }

    [Fact]
    public async Task A_reset_code_lapses_after_its_validity()
    {
        await EmailPlayerAsync();
        await ForgotAsync(Email);
        // Advances by the validity and not a moment more, so a code has to be refused from the
        // limit itself onwards.
        Clock.Advance(PasswordResets.Validity);

        Assert.False((await ResetAsync(CodeFromOutbox(), "blue-river-stone")).Reply.status);
    }

    [Fact]
    public async Task The_reset_page_takes_the_code_from_its_link_and_checks_the_repetition()
    {
        await EmailPlayerAsync();
        await ForgotAsync(Email);
        var code = CodeFromOutbox();

        // The escaped tail decodes to a quote, a closing bracket and a script tag. The page must
        // put it back into the field as encoded text, or it would break out of the value
        // attribute.
        var form = await Http.GetStringAsync("account/reset-password?code=" + code + "%22%3E%3Cscript%3E");
        Assert.Contains("value=\"" + code + "&quot;&gt;&lt;script&gt;\"", form, StringComparison.Ordinal);

        // The repetition has one letter more. The code must survive this refusal, because the next
        // post uses it successfully.
        using var mismatch = await PostPageAsync(code, "blue-river-stone", "blue-river-stones");
        Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
        Assert.Contains("Your passwords do not match.", await mismatch.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        using var done = await PostPageAsync(code, "blue-river-stone", "blue-river-stone");
        Assert.Contains("id=\"done\"", await done.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var reused = await PostPageAsync(code, "other-river-stone", "other-river-stone");
        Assert.Equal(HttpStatusCode.BadRequest, reused.StatusCode);
    }

    [Fact]
    public async Task Log_out_ends_exactly_its_token_and_log_out_everywhere_ends_them_all()
    {
        var first = await EmailPlayerAsync();
        // Validating the first token yields the player's id, which is needed to issue two more
        // sessions for the same account.
        var player = (await Data.Tokens.ValidateAsync(first))!.Value;
        var second = await Data.Tokens.IssueAsync(player);
        var third = await Data.Tokens.IssueAsync(player);

        Assert.True((await PostAsync("user/logout", Token(first))).Reply.status);
        Assert.False(await SignedInAsync(first));
        // The second session has to outlive the first one's log-out, since it also carries the
        // log-out-everywhere request below.
        Assert.True(await SignedInAsync(second));

        Assert.True((await PostAsync("user/logout-everywhere", Token(second))).Reply.status);
        Assert.False(await SignedInAsync(second));
        Assert.False(await SignedInAsync(third));
        // The third token never logged out itself, so the refused-token code shows that the second
        // one's request ended it.
        Assert.Equal(ApiBase.TokenRefusedCode, (await PostAsync("user/logout", Token(third))).Reply.code);
    }

    [Fact]
    public async Task The_profile_lists_every_way_the_account_signs_in()
    {
        await EmailPlayerAsync();
        // The Google identity carries the same verified e-mail, so it has to join the existing
        // account. A separate account would list only the Google entry.
        var google = await Data.SocialLogins.SignInAsync(
            new SocialIdentity("GOOGLE", "g-77", Email, EmailVerified: true, "Asha Rao", null), new PlayerAccount { UserName = "" });

        var user = (await PostAsync("user/profile", Token(google.Token!))).Reply.DataAs<User>()!;

        Assert.Equal(
            [(Social.SocialType.NORMAL, Email), (Social.SocialType.GOOGLE, "g-77")],
            user.social!.Select(identity => (identity.socialType, identity.socialId!)));
    }

    private async Task<HttpResponseMessage> PostPageAsync(string code, string password, string repeat) =>
        await Http.PostAsync("account/reset-password", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["code"] = code, ["password"] = password, ["repeat"] = repeat,
        }));

    /// <summary>
    /// Group 1 is the bare code of ten capitals or digits; a change to the mail's wording or the
    /// code's length must be matched here.
    /// </summary>
    [GeneratedRegex("reset code is ([A-Z0-9]{10})")]
    private static partial Regex ResetCode();
}

public sealed class PasswordsOnSqlite : PasswordTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// The collection hands one cluster to its test classes, and xunit does not run classes of the same
/// collection in parallel.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class PasswordsOnPostgres(PostgresCluster cluster) : PasswordTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
