/*
 * Social sign-in is tested against a real database, from an identity to the account it creates,
 * finds or joins. The abstract class holds the tests and takes Data from DataTestBase, while the
 * two sealed classes only pick SQLite or PostgreSQL, so each test runs on both. Identities are
 * built directly by a helper, so no ID token is checked here.
 */
using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.Data.Database;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Social;

public abstract class SocialLoginTests : DataTestBase
{
    /// <summary>
    /// Stands for what the app sends with a sign-in. The provider's name and picture win over
    /// FullName and Image on a new account, and the user name is made from provider and subject,
    /// but Dob can come only from here.
    /// </summary>
    private static readonly PlayerAccount Details = new() { UserName = "", FullName = "From the app", Image = "default-user", Dob = "1995-08-05" };

    private static SocialIdentity Google(string subject, bool verified, string? email = "asha@example.com") =>
        new("GOOGLE", subject, email, verified, "Asha Rao", "https://pictures.example.test/a.png");

    [Fact]
    public async Task A_first_sign_in_makes_the_account_and_later_ones_find_it_with_a_fresh_token()
    {
        var first = await Data.SocialLogins.SignInAsync(Google("g-1", verified: true), Details);
        // The name differs this time, yet the same subject must lead to the same account.
        var second = await Data.SocialLogins.SignInAsync(Google("g-1", verified: true) with { Name = "Someone Else" }, Details);

        Assert.Equal(first.Player!.Id, second.Player!.Id);
        Assert.Equal(("google:g-1", "Asha Rao", "asha@example.com", "https://pictures.example.test/a.png"),
            (first.Player.UserName, first.Player.FullName, first.Player.Email, first.Player.Image));
        // The later sign-in replaces the token: the first one no longer validates and gives null.
        Assert.Null(await Data.Tokens.ValidateAsync(first.Token!));
        Assert.Equal(first.Player.Id, await Data.Tokens.ValidateAsync(second.Token!));
    }

    [Fact]
    public async Task Only_a_vouched_for_address_joins_the_account_that_has_it()
    {
        var registered = await Data.Passwords.RegisterAsync("asha@example.com", "green-mango-tree", Details);

        // The address is already taken when this runs, so the unverified identity gets an account
        // of its own with Email left null. The verified one after it joins the registered account.
        var unverified = await Data.SocialLogins.SignInAsync(Google("g-2", verified: false), Details);
        var verified = await Data.SocialLogins.SignInAsync(Google("g-3", verified: true), Details);

        Assert.NotEqual(registered.Player!.Id, unverified.Player!.Id);
        Assert.Null(unverified.Player.Email);
        Assert.Equal(registered.Player.Id, verified.Player!.Id);
    }

    [Fact]
    public async Task A_new_account_needs_a_date_of_birth_and_a_known_one_signs_in_without()
    {
        var withoutBirth = Details with { Dob = null };

        // Comparing whole values shows that the refusal carries nothing besides its status.
        Assert.Equal(new SocialSignIn(SocialSignInStatus.NeedsDateOfBirth), await Data.SocialLogins.SignInAsync(Google("g-5", verified: true), withoutBirth));
        var made = await Data.SocialLogins.SignInAsync(Google("g-5", verified: true), Details);
        var again = await Data.SocialLogins.SignInAsync(Google("g-5", verified: true), withoutBirth);

        Assert.Equal("1995-08-05", made.Player!.Dob);
        Assert.Equal((SocialSignInStatus.SignedIn, made.Player.Id), (again.Status, again.Player!.Id));
    }

    [Fact]
    public async Task First_sign_ins_at_the_same_time_make_one_account()
    {
        // Task.Run puts the four calls on pool threads so that they can overlap. Without an email,
        // only the shared subject can bring them to one account.
        var results = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ =>
            Task.Run(() => Data.SocialLogins.SignInAsync(Google("g-4", verified: false, email: null), Details))));

        Assert.Single(results.Select(result => result.Player!.Id).Distinct());
    }
}

public sealed class SocialLoginsOnSqlite : SocialLoginTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class SocialLoginsOnPostgres(PostgresCluster cluster) : SocialLoginTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
