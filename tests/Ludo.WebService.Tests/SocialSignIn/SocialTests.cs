using System.Net;

using Ludo.Data.Accounts.Social;
using Ludo.WebService.SocialSignIn;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.SocialSignIn;

public sealed class SocialWithStandInTests : ServiceUnderTest
{
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?> { ["Social:LocalStandIn"] = "true" };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// No account is registered in any row, so the answer depends on the form of the address alone
    /// and does not tell whether an account exists.
    /// </summary>
    [Theory]
    [InlineData("asha@example.com", true)]
    [InlineData("nobody-registered@example.com", true)]
    [InlineData("not an address", false)]
    public async Task Hassocial_says_yes_to_any_address_while_google_is_offered(string address, bool expected) =>
        Assert.Equal(expected, (await PostAsync("hassocial", new Dictionary<string, string> { ["SOCIAL_ID"] = address })).Reply.status);

    [Fact]
    public async Task The_stand_in_gives_a_signed_identity_that_only_its_own_provider_name_accepts()
    {
        var (_, reply) = await PostAsync("social/standin/google", new Dictionary<string, string> { ["email"] = "Asha@Example.com", ["fullName"] = "Asha Rao" });
        var verifier = Service<ISocialIdentityVerifier>();

        var identity = await verifier.VerifyAsync(SocialProviders.Google, reply.data!.GetValue<string>(), CancellationToken.None);
        Assert.Equal(("asha@example.com", false, "Asha Rao"), (identity!.Email, identity.EmailVerified, identity.Name));
        // The same signed text is given under another provider's name and yields null, so an
        // identity is tied to the provider it was issued for.
        Assert.Null(await verifier.VerifyAsync(SocialProviders.Facebook, reply.data!.GetValue<string>(), CancellationToken.None));
        Assert.False((await PostAsync("social/standin/google", new Dictionary<string, string> { ["email"] = "x", ["fullName"] = "Asha" })).Reply.status);
    }
}

public sealed class SocialWithoutProvidersTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task Without_a_provider_hassocial_says_no_and_there_is_no_stand_in()
    {
        Assert.False((await PostAsync("hassocial", new Dictionary<string, string> { ["SOCIAL_ID"] = "asha@example.com" })).Reply.status);
        // Sent without a signature. The answer is 404 and not 401, which shows that the route is
        // absent and not merely closed to unsigned calls.
        using var response = await Http.PostAsync(
            "api/v1/social/standin/google" + AddressQuery,
            new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = "asha@example.com", ["fullName"] = "Asha" }));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
