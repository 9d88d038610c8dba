/*
 * Tests password hashing, the password rules, and what account passwords drive: registration,
 * sign-in, change, reset codes and the access tokens they issue or end. PasswordHasherTests needs
 * no database, while PasswordDataTests holds the database cases and its two sealed subclasses run
 * them on SQLite and on PostgreSQL by supplying the options. The cases call the stores through
 * Data and then look at the results, the tokens or the rows themselves. Time limits are reached by
 * advancing Clock, so nothing waits in real time. Most cases begin with RegisterAsync, which
 * creates the one account they work on.
 */
using Dapper;

using Ludo.Data.Accounts;
using Ludo.Data.Database;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Access;

public sealed class PasswordHasherTests
{
    [Fact]
    public async Task A_hash_verifies_its_password_only_and_is_salted()
    {
        using var hasher = new PasswordHasher();
        var first = await hasher.HashAsync("river-stone-42");
        var second = await hasher.HashAsync("river-stone-42");

        // The prefix pins the default cost settings: Argon2id version 19 with 19456 KiB of memory,
        // two iterations and one lane. Changing the hasher's defaults has to change this line too.
        Assert.StartsWith("$argon2id$v=19$m=19456,t=2,p=1$", first, StringComparison.Ordinal);
        // The same password gives two different strings because each hash gets its own salt, so
        // stored hashes cannot be compared with each other, only verified.
        Assert.NotEqual(first, second);
        Assert.True(await hasher.VerifyAsync("river-stone-42", first));
        Assert.False(await hasher.VerifyAsync("river-stone-43", first));
        // A null hash, as for an account that has no password, yields false instead of an
        // exception.
        Assert.False(await hasher.VerifyAsync("river-stone-42", null));
        Assert.False(hasher.NeedsRehash(first));
        // NeedsRehash compares the settings written in the hash with the hasher's own. Here the
        // hash has the higher cost, and it is still reported, so a difference downwards counts as
        // well.
        Assert.True(new PasswordHasher(memoryKib: 1024, iterations: 1).NeedsRehash(first));
    }

    /// <summary>
    /// Each row spoils one thing: no text at all, a memory cost of 99999999 KiB (about 95 GiB),
    /// four lanes instead of one, the argon2i variant, and a salt that is not base64. The answer
    /// must be a plain false, since an exception would fail the test just as a match would.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("$argon2id$v=19$m=99999999,t=2,p=1$c2FsdHNhbHRzYWx0$aGFzaGhhc2hoYXNoaGFzaGhhc2g")]
    [InlineData("$argon2id$v=19$m=19456,t=2,p=4$c2FsdHNhbHRzYWx0$aGFzaGhhc2hoYXNoaGFzaGhhc2g")]
    [InlineData("$argon2i$v=19$m=19456,t=2,p=1$c2FsdHNhbHRzYWx0$aGFzaGhhc2hoYXNoaGFzaGhhc2g")]
    [InlineData("$argon2id$v=19$m=19456,t=2,p=1$not base64!$aGFzaA")]
    public async Task A_damaged_or_foreign_stored_hash_never_verifies(string stored)
    {
        using var hasher = new PasswordHasher();
        Assert.False(await hasher.VerifyAsync("anything-at-all", stored));
    }

    /// <summary>
    /// The last argument of Refusal is the account's address, and both the whole address and the
    /// part before the @ count as the owner's name. QWERTYUIOP and Asha.Rao show that letter case
    /// does not get a password past either rule. A null refusal means the password is accepted.
    /// </summary>
    [Theory]
    [InlineData("short1!", PasswordPolicy.TooShortMessage)]
    [InlineData("password123", PasswordPolicy.CommonMessage)]
    [InlineData("QWERTYUIOP", PasswordPolicy.CommonMessage)]
    [InlineData("India@123", PasswordPolicy.CommonMessage)]
    [InlineData("asha.rao@example.com", PasswordPolicy.OwnNameMessage)]
    [InlineData("Asha.Rao", PasswordPolicy.OwnNameMessage)]
    [InlineData("green-mango-tree", null)]
    public void Weak_common_and_own_name_passwords_are_refused(string password, string? refusal) =>
        Assert.Equal(refusal, PasswordPolicy.Refusal(password, "asha.rao@example.com"));

    /// <summary>
    /// MaxLength + 1 is the shortest length over the limit. The number belongs to the hasher, so
    /// this also keeps the policy and the hasher agreed on it.
    /// </summary>
    [Fact]
    public void A_password_over_the_limit_is_refused_before_hashing() =>
        Assert.Equal(PasswordPolicy.TooLongMessage, PasswordPolicy.Refusal(new string('x', PasswordHasher.MaxLength + 1)));
}

/// <summary>
/// Abstract, so the test runner takes these cases only through the subclasses, once for each
/// database.
/// </summary>
public abstract class PasswordDataTests : DataTestBase
{
    /// <summary>
    /// Already trimmed and in lower case, because tests compare it with the form in which
    /// registration stores an address.
    /// </summary>
    private const string Email = "asha.rao@example.com";
    /// <summary>
    /// Has to pass PasswordPolicy for Email, or RegisterAsync would create no account and the tests
    /// built on it would fail.
    /// </summary>
    private const string Password = "green-mango-tree";

    /// <summary>
    /// The user name is left empty on purpose: registration fills it with the normalized address,
    /// which the first test below checks.
    /// </summary>
    private Task<PasswordRegistration> RegisterAsync(string email = Email, string password = Password) =>
        Data.Passwords.RegisterAsync(email, password, new PlayerAccount { UserName = "", FullName = "Asha Rao", Image = "default-user" });

    /// <summary>A mobile account with its own user name and an e-mail address, as a player who also gave an address.</summary>
    private async Task<PlayerAccount> MobilePlayerWithEmailAsync() =>
        await Data.Database.WriteAsync(session => Data.Players.CreateAsync(session, new PlayerAccount
        {
            UserName = "9800000001", MobileNo = "9800000001", MobileVerified = true, Email = "devi@example.com", FullName = "Devi",
        }));

    [Fact]
    public async Task A_registered_address_signs_in_in_any_letter_case_and_only_with_its_password_ending_earlier_tokens()
    {
        // The spaces and capitals must be gone from the stored name, which is compared with Email
        // two lines on.
        var registered = await RegisterAsync("  Asha.Rao@Example.COM ");
        Assert.Equal(PasswordRegistrationStatus.Created, registered.Status);
        Assert.Equal(Email, registered.Player!.UserName);
        Assert.True(registered.Player.HasPassword);
        Assert.Equal(registered.Player.Id, await Data.Tokens.ValidateAsync(registered.Token));

        var signedIn = await Data.Passwords.SignInAsync("ASHA.RAO@example.com", Password);
        Assert.Equal(PasswordSignInStatus.SignedIn, signedIn.Status);
        Assert.Equal(registered.Player.Id, await Data.Tokens.ValidateAsync(signedIn.Token));
        // Signing in with the password issued a new token and ended the one from registration, so
        // the account is left with the newest only.
        Assert.Null(await Data.Tokens.ValidateAsync(registered.Token));
        Assert.Equal(PasswordSignInStatus.Refused, (await Data.Passwords.SignInAsync(Email, Password + "!")).Status);
        // The address counts as taken in capitals too, and the different password makes no
        // difference.
        Assert.Equal(PasswordRegistrationStatus.Taken, (await RegisterAsync(Email.ToUpperInvariant(), "another-long-one")).Status);

        // QuerySingleAsync throws unless there is exactly one row, so this also shows that the
        // refused second registration added no player.
        var stored = await Data.Database.ReadAsync(c => c.QuerySingleAsync<string>("SELECT password_hash FROM players"));
        Assert.DoesNotContain(Password, stored, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_hash_with_older_settings_is_made_again_at_the_next_sign_in()
    {
        var registered = await RegisterAsync();
        // A cheaper hasher stands in for earlier settings. Its hash is written straight into the
        // row, as no call on the password store would produce one.
        using var older = new PasswordHasher(memoryKib: 1024, iterations: 1);
        var oldHash = await older.HashAsync(Password);
        await Data.Database.WriteAsync(s => s.Connection.ExecuteAsync(
            "UPDATE players SET password_hash = @Hash WHERE id = @Id", new { Hash = oldHash, registered.Player!.Id }, s.Transaction));

        // The sign-in verifies against the old hash and then replaces it, which is possible at
        // this point because the plain password is at hand.
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, Password)).Status);

        var stored = await Data.Database.ReadAsync(c => c.QuerySingleAsync<string>("SELECT password_hash FROM players"));
        Assert.False(Data.Hasher.NeedsRehash(stored));
        // A second sign-in shows that the replacement was made from the same password and did not
        // lock the player out.
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, Password)).Status);
    }

    [Fact]
    public async Task Registration_refuses_a_weak_password_and_creates_nothing()
    {
        // Eight characters long, yet refused for being common and not for its length.
        var refused = await RegisterAsync(password: "12345678");
        Assert.Equal(PasswordRegistrationStatus.Refused, refused.Status);
        Assert.Equal(PasswordPolicy.CommonMessage, refused.Refusal);
        Assert.Null(await Data.Players.FindByEmailAsync(Email));
    }

    [Fact]
    public async Task A_user_name_signs_in_as_well_as_the_address_once_a_password_is_set()
    {
        var player = await MobilePlayerWithEmailAsync();
        // No password is set yet, and an empty one must not match that missing hash.
        Assert.Equal(PasswordSignInStatus.Refused, (await Data.Passwords.SignInAsync("9800000001", "")).Status);

        // Redeeming a reset code also sets a first password, so it works for an account that never
        // had one.
        var code = await Data.PasswordResets.IssueAsync("DEVI@example.com");
        Assert.Equal(PasswordResetStatus.Reset, (await Data.PasswordResets.RedeemAsync(code!.Code, Password)).Status);

        foreach (var name in new[] { "9800000001", " devi@example.com", "Devi@Example.com" })
        {
            var signedIn = await Data.Passwords.SignInAsync(name, Password);
            Assert.Equal(PasswordSignInStatus.SignedIn, signedIn.Status);
            Assert.Equal(player.Id, signedIn.Player!.Id);
        }
    }

    [Fact]
    public async Task A_change_needs_the_current_password_and_signs_out_every_other_token()
    {
        var registered = await RegisterAsync();
        var id = registered.Player!.Id;
        var other = await Data.Tokens.IssueAsync(id);

        // A wrong current password and a weak new one both leave things as they were, which the
        // check of the other token below confirms.
        Assert.Equal(PasswordChangeStatus.WrongCurrent, (await Data.Passwords.ChangeAsync(id, "not-my-password", "blue-river-stone", registered.Token)).Status);
        var weak = await Data.Passwords.ChangeAsync(id, Password, "iloveyou", registered.Token);
        Assert.Equal((PasswordChangeStatus.Refused, PasswordPolicy.CommonMessage), (weak.Status, weak.Refusal));
        Assert.Equal(id, await Data.Tokens.ValidateAsync(other));

        // The token passed in is the one the player is using, so it survives the change while the
        // other is revoked.
        Assert.Equal(PasswordChangeStatus.Changed, (await Data.Passwords.ChangeAsync(id, Password, "blue-river-stone", registered.Token)).Status);
        Assert.Null(await Data.Tokens.ValidateAsync(other));
        Assert.Equal(id, await Data.Tokens.ValidateAsync(registered.Token));
        Assert.Equal(PasswordSignInStatus.Refused, (await Data.Passwords.SignInAsync(Email, Password)).Status);
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, "blue-river-stone")).Status);

        var mobile = await MobilePlayerWithEmailAsync();
        // An account without a password gets its own status, and an empty current password does
        // not pass as the right one.
        Assert.Equal(PasswordChangeStatus.NoPassword, (await Data.Passwords.ChangeAsync(mobile.Id, "", "blue-river-stone", null)).Status);
    }

    [Fact]
    public async Task Revocations_are_found_from_the_instant_they_happen()
    {
        var registered = await RegisterAsync();
        var before = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Moves the revocation a second past the cutoff. The empty result that follows shows that
        // issuing a token does not count as a revocation.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Empty(await Data.Tokens.RevokedSinceAsync(before));

        await Data.Tokens.RevokeAsync(registered.Token!);
        Assert.Equal([registered.Player!.Id], await Data.Tokens.RevokedSinceAsync(before));
        Clock.Advance(TimeSpan.FromSeconds(1));
        // With a cutoff after the revocation nothing is returned, so a caller that moves its
        // cutoff forward does not get old entries again.
        Assert.Empty(await Data.Tokens.RevokedSinceAsync(Clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    [Fact]
    public async Task A_reset_code_works_once_and_signs_out_everything()
    {
        var registered = await RegisterAsync();
        var code = await Data.PasswordResets.IssueAsync(Email);
        Assert.Matches("^[A-HJ-NP-Z2-9]{10}$", code!.Code);

        // The weak password is refused without using up the code, as the next redemption succeeds
        // with it.
        var weak = await Data.PasswordResets.RedeemAsync(code.Code, "sunshine");
        Assert.Equal(PasswordResetStatus.Refused, weak.Status);
        // Codes are matched without regard to case or dashes: ABCDE23456 may be typed as
        // abcde-23456.
        var typed = code.Code[..5].ToLowerInvariant() + "-" + code.Code[5..];
        Assert.Equal(PasswordResetStatus.Reset, (await Data.PasswordResets.RedeemAsync(typed, "blue-river-stone")).Status);
        Assert.Equal(PasswordResetStatus.Invalid, (await Data.PasswordResets.RedeemAsync(code.Code, "yellow-river-stone")).Status);

        Assert.Null(await Data.Tokens.ValidateAsync(registered.Token));
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, "blue-river-stone")).Status);
    }

    [Fact]
    public async Task A_reset_code_expires_and_a_newer_one_replaces_it()
    {
        await RegisterAsync();
        var first = await Data.PasswordResets.IssueAsync(Email);
        // A second request within ResendGap gives null and leaves the first code as the latest.
        // Advancing by exactly the gap is enough to get another.
        Assert.Null(await Data.PasswordResets.IssueAsync(Email));
        Clock.Advance(PasswordResets.ResendGap);
        var second = await Data.PasswordResets.IssueAsync(Email);

        Assert.Equal(PasswordResetStatus.Invalid, (await Data.PasswordResets.RedeemAsync(first!.Code, "blue-river-stone")).Status);
        // A code is already invalid when its age equals Validity, so the limit itself is excluded.
        Clock.Advance(PasswordResets.Validity);
        Assert.Equal(PasswordResetStatus.Invalid, (await Data.PasswordResets.RedeemAsync(second!.Code, "blue-river-stone")).Status);
        Assert.Null(await Data.PasswordResets.IssueAsync("nobody@example.com"));
    }

    [Fact]
    public async Task Two_redemptions_at_once_use_a_code_once()
    {
        await RegisterAsync();
        var code = await Data.PasswordResets.IssueAsync(Email);
        // Task.Run puts the four redemptions on pool threads so that they overlap. Each has its
        // own password, and one alone may succeed.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(i =>
            Task.Run(() => Data.PasswordResets.RedeemAsync(code!.Code, "blue-river-stone-" + i))));
        Assert.Single(results, result => result.Status == PasswordResetStatus.Reset);
    }

    [Fact]
    public async Task Wrong_passwords_pause_a_name_whether_or_not_an_account_has_it()
    {
        await RegisterAsync();
        // The registered and the unknown name must give the same answers, so that the pause does
        // not reveal which accounts exist.
        foreach (var name in new[] { Email, "nobody@example.com" })
        {
            for (var i = 0; i < AccountPasswords.MaxFailures; i++)
            {
                Assert.Equal(PasswordSignInStatus.Refused, (await Data.Passwords.SignInAsync(name, "wrong-password")).Status);
            }

            // The first MaxFailures tries are all answered Refused. The next is Paused even
            // though, for Email, the password is right.
            Assert.Equal(PasswordSignInStatus.Paused, (await Data.Passwords.SignInAsync(name, Password)).Status);
        }

        Clock.Advance(AccountPasswords.FailureWindow);
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync(Email, Password)).Status);
    }
}

public sealed class PasswordDataOnSqlite : PasswordDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// The collection shares one PostgresCluster among its test classes and keeps them from running in
/// parallel with each other.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class PasswordDataOnPostgres(PostgresCluster cluster) : PasswordDataTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
