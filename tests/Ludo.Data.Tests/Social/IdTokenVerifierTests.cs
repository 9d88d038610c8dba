/*
 * Tests drive IdTokenVerifier over its whole path: Token mints a JWT, the verifier looks up the
 * signing key through PublishedSigningKeys, and that fetches the JSON key set through an
 * HttpClient whose handler is KeySetServer, so no request leaves the process. One fake clock feeds
 * the minted lifetimes, the verifier and the key cache, so expiry and the refetch gap move only
 * when a test moves it. Replacing server.KeySet imitates a key rotation, and server.Fetches shows
 * whether cached keys or the server answered. xUnit builds a new instance for each test case, so
 * the count starts at zero.
 */
using System.Net;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text.Json;

using Ludo.Data.Accounts.Social;

using Microsoft.Extensions.Time.Testing;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.Data.Tests.Social;

/// <summary>A provider's ID tokens checked against its published key set, served here from an in-test key pair.</summary>
public sealed class IdTokenVerifierTests : IDisposable
{
    private const string Issuer = "https://accounts.example.test";
    private const string Audience = "ludo-app";

    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));
    private readonly RSA providerKey = RSA.Create(2048);
    /// <summary>
    /// Absent from the starting key set, so it serves as the forger's key in the refusal test and
    /// as the new key k2 in the rotation test.
    /// </summary>
    private readonly RSA strangerKey = RSA.Create(2048);
    private readonly KeySetServer server;
    private readonly HttpClient http;
    private readonly PublishedSigningKeys keys;
    private readonly IdTokenVerifier verifier;

    public IdTokenVerifierTests()
    {
        // Only providerKey is published at first, under k1, the id that Token puts in the header
        // by default.
        server = new KeySetServer { KeySet = KeySet(("k1", providerKey)) };
        http = new HttpClient(server);
        keys = new PublishedSigningKeys(http, new Uri("https://keys.example.test/jwks"), clock);
        verifier = new IdTokenVerifier([new SocialProvider("GOOGLE", [Issuer], Audience, keys, VerifiesEmail: true)], clock);
    }

    /// <summary>
    /// Each text names a test case and also selects an arm of the switch in the refusal test.
    /// "unsigned" has no arm of its own and takes the default one, so a new text without an arm
    /// would quietly test an unsigned token again.
    /// </summary>
    public static TheoryData<string> Refusals =>
    [
        "signed by another key under the provider's key id", "made for another app", "from another issuer", "expired", "not yet valid",
        "without a subject", "unsigned",
    ];

    [Fact]
    public async Task A_current_token_signed_by_the_provider_names_its_account()
    {
        var identity = await verifier.VerifyAsync("GOOGLE", Token(), CancellationToken.None);

        Assert.Equal(new SocialIdentity("GOOGLE", "1234567890", "asha@example.com", true, "Asha Rao", "https://pictures.example.test/a.png"), identity);
        // The verifier was built with GOOGLE alone, so the same good token gives null under
        // another provider's name, and the count below shows that this adds no request.
        Assert.Null(await verifier.VerifyAsync("FACEBOOK", Token(), CancellationToken.None));
        Assert.Equal(1, server.Fetches);
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_token_that_is_not_the_providers_own_current_one_is_refused(string fault)
    {
        // Token's defaults pass verification, so an arm changes just the argument its text speaks
        // of. The unsigned token is built from raw JSON because Token always attaches signing
        // credentials.
        var token = fault switch
        {
            "signed by another key under the provider's key id" => Token(key: strangerKey),
            "made for another app" => Token(audience: "someone-else"),
            "from another issuer" => Token(issuer: "https://evil.example.test"),
            "expired" => Token(expires: clock.GetUtcNow() - TimeSpan.FromMinutes(2)),
            "not yet valid" => Token(notBefore: clock.GetUtcNow() + TimeSpan.FromMinutes(5)),
            "without a subject" => Token(subject: null),
            _ => new JsonWebTokenHandler().CreateToken(JsonSerializer.Serialize(new { iss = Issuer, aud = Audience, sub = "1", exp = clock.GetUtcNow().AddHours(1).ToUnixTimeSeconds() })),
        };

        Assert.Null(await verifier.VerifyAsync("GOOGLE", token, CancellationToken.None));
    }

    [Fact]
    public async Task A_rotated_key_is_fetched_when_a_token_names_it_but_not_more_than_once_a_minute()
    {
        // This call caches a key set that holds only k1 and starts the gap in which no new fetch
        // is allowed.
        Assert.NotNull(await verifier.VerifyAsync("GOOGLE", Token(), CancellationToken.None));
        server.KeySet = KeySet(("k1", providerKey), ("k2", strangerKey));

        // k2 is already published, but the cached set lacks it and no time has passed, so the
        // token is refused without a second fetch.
        Assert.Null(await verifier.VerifyAsync("GOOGLE", Token(key: strangerKey, keyId: "k2"), CancellationToken.None));
        Assert.Equal(1, server.Fetches);
        // Advancing by exactly MinRefetchGap is enough: the boundary itself already permits the
        // refetch that finds k2.
        clock.Advance(PublishedSigningKeys.MinRefetchGap);
        Assert.NotNull(await verifier.VerifyAsync("GOOGLE", Token(key: strangerKey, keyId: "k2"), CancellationToken.None));
        Assert.Equal(2, server.Fetches);
    }

    [Fact]
    public async Task Unverified_addresses_are_read_but_not_vouched_for()
    {
        var identity = await verifier.VerifyAsync("GOOGLE", Token(emailVerified: false), CancellationToken.None);
        // The address is kept with its flag set to false, not dropped, so the caller has to look
        // at EmailVerified before relying on it.
        Assert.Equal(("asha@example.com", false), (identity!.Email, identity.EmailVerified));
    }

    public void Dispose()
    {
        keys.Dispose();
        http.Dispose();
        // HttpClient disposes its handler too, so this is a harmless second call.
        server.Dispose();
        providerKey.Dispose();
        strangerKey.Dispose();
    }

    /// <summary>
    /// Called without arguments it gives a token the verifier accepts. A null key, expiry or start
    /// falls back to providerKey, one hour from now and now, while a null subject leaves the sub
    /// claim out altogether.
    /// </summary>
    private string Token(
        RSA? key = null, string keyId = "k1", string issuer = Issuer, string audience = Audience, string? subject = "1234567890",
        DateTimeOffset? expires = null, DateTimeOffset? notBefore = null, bool emailVerified = true)
    {
        var now = clock.GetUtcNow();
        var claims = new List<Claim> { new("email", "asha@example.com"), new("name", "Asha Rao"), new("picture", "https://pictures.example.test/a.png") };
        // The Boolean value type makes the payload carry a JSON true or false instead of a quoted
        // string.
        claims.Add(new Claim("email_verified", emailVerified ? "true" : "false", ClaimValueTypes.Boolean));
        if (subject is not null)
        {
            claims.Add(new Claim("sub", subject));
        }

        // The three times below come from the fake clock; with the handler's defaults off, the
        // machine's real time cannot get into the token.
        return new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            Subject = new ClaimsIdentity(claims),
            IssuedAt = now.UtcDateTime,
            NotBefore = (notBefore ?? now).UtcDateTime,
            Expires = (expires ?? now + TimeSpan.FromHours(1)).UtcDateTime,
            SigningCredentials = new SigningCredentials(new RsaSecurityKey(key ?? providerKey) { KeyId = keyId }, SecurityAlgorithms.RsaSha256),
        });
    }

    private static string KeySet(params (string Id, RSA Key)[] keys) => JsonSerializer.Serialize(new
    {
        keys = keys.Select(k =>
        {
            // Passing false exports the public half only. The converter supplies the modulus and
            // exponent in the base64url form that a key set needs.
            var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(k.Key.ExportParameters(false)) { KeyId = k.Id });
            return new { kty = "RSA", use = "sig", alg = "RS256", kid = k.Id, n = jwk.N, e = jwk.E };
        }),
    });

    /// <summary>Serves the provider's key set and counts the fetches.</summary>
    private sealed class KeySetServer : HttpMessageHandler
    {
        public string KeySet { get; set; } = "";

        public int Fetches { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Every request is counted and gets the current KeySet, whatever address it asks for.
            Fetches++;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(KeySet) });
        }
    }
}
