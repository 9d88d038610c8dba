/*
 * Tests what the service accepts as a signed request: calls with a missing, wrong, reused or
 * out-of-time signature get 401, and the otps table shows whether a refused call still had an
 * effect. Most requests ask for an OTP, because one accepted call adds one countable row. Messages
 * are signed with SignNow, or by hand through RequestSignature where the time or the signed values
 * must differ from what is sent. The tests sit in an abstract class, and its subclasses choose the
 * database.
 */
using System.Net;
using System.Security.Cryptography;

using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.WebService.Tests.Security;

public abstract class SignatureTests : ServiceUnderTest
{
    /// <summary>
    /// Null sends no signature header, which differs from sending an empty one; the zeros are a
    /// value not computed from the request. No row adds a timestamp or a nonce.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000")]
    public async Task Unsigned_or_badly_signed_calls_are_refused_and_change_nothing(string? signature)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/otplogin/getmobileotp" + AddressQuery)
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["mobileNo"] = "9876543210" }),
        };
        if (signature is not null)
        {
            // Added without validation so that the empty value too reaches the service and is not
            // rejected by the client.
            request.Headers.TryAddWithoutValidation(RequestSignature.HeaderName, signature);
        }

        var (status, reply) = await SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(reply.status);
        Assert.Equal(0, await OtpsAsync());
    }

    /// <summary>
    /// Counts every row of the table, so the tests rely on no OTP having been asked for beforehand.
    /// </summary>
    private Task<long> OtpsAsync() => Data.Database.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM otps"));

    private static HttpRequestMessage OtpRequest(string address, string mobileNo = "9876543210") =>
        new(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["mobileNo"] = mobileNo }) };

    [Fact]
    public async Task A_signature_over_other_values_is_refused()
    {
        using var other = SignNow(OtpRequest("api/v1/otplogin/getmobileotp"), new Dictionary<string, string> { ["mobileNo"] = "9000000000" });
        // This signature is valid for 9000000000; it is then sent with a form that says
        // 9876543210, so only the signed values are wrong.
        var forged = other.Headers.Authorization!.ToString();

        var (status, reply) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = "9876543210" }, forged);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(reply.status);
    }

    [Fact]
    public async Task A_captured_request_works_once_and_nowhere_else()
    {
        var fields = new Dictionary<string, string> { ["mobileNo"] = "9876543210" };
        using var original = SignNow(OtpRequest("api/v1/otplogin/getmobileotp" + AddressQuery), fields);

        Assert.Equal(HttpStatusCode.OK, (await SendAsync(original)).Status);
        // The first target repeats the request exactly and fails on the used nonce; the second
        // takes the same headers to another path, which the signature was not made for.
        foreach (var replayTo in new[] { "api/v1/otplogin/getmobileotp" + AddressQuery, "api/v1/otplogin/verify-mobile-login-otp" + AddressQuery })
        {
            using var replay = OtpRequest(replayTo);
            CopyHeaders(original, replay);

            Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(replay)).Status);
        }

        // The one row comes from the original request, so neither replay sent an OTP.
        Assert.Equal(1, await OtpsAsync());
    }

    /// <summary>
    /// The window is 300 seconds to either side: 240 lies inside, 301 just outside. A negative
    /// number means signed in the past, a positive one in the future.
    /// </summary>
    [Theory]
    [InlineData(-301, false)]
    [InlineData(-240, true)]
    [InlineData(240, true)]
    [InlineData(301, false)]
    public async Task A_request_signed_more_than_five_minutes_away_from_now_is_refused(int secondsAway, bool accepted)
    {
        var fields = new Dictionary<string, string> { ["mobileNo"] = "9876543210" };
        using var request = OtpRequest("api/v1/otplogin/getmobileotp" + AddressQuery);
        // A separate clock shifts only the time of signing; the service's own Clock stays where it
        // is.
        var signedAt = new FakeTimeProvider(Clock.GetUtcNow().AddSeconds(secondsAway));
        // The request's address is relative, so it is joined with the client's base address to
        // give the absolute one that Sign is called with.
        RequestSignature.Sign(Secret, "POST", new Uri(Http.BaseAddress!, request.RequestUri!), fields, signedAt).AddTo(request.Headers);

        var (status, reply) = await SendAsync(request);

        Assert.Equal(accepted, status == HttpStatusCode.OK);
        Assert.Equal(accepted, reply.status);
        // An accepted request leaves one OTP and a refused one none, so the refusal came before
        // any work was done.
        Assert.Equal(accepted ? 1 : 0, await OtpsAsync());
    }

    [Fact]
    public async Task A_key_in_both_the_address_and_the_form_is_refused_however_it_was_signed()
    {
        // The address says mobileNo=9000000000 while the form says 9876543210.
        const string address = "api/v1/otplogin/getmobileotp" + AddressQuery + "&mobileNo=9000000000";
        using var request = OtpRequest(address);
        var nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var now = Clock.GetUtcNow().ToUnixTimeSeconds();
        // The signature is computed by hand over the form's number and the other two address
        // parameters. It would therefore fit if the service simply let the form's value win, and
        // the 401 shows that a doubled key is refused instead.
        foreach (var (name, value) in new[]
        {
            (RequestSignature.HeaderName, RequestSignature.Compute(Secret, "POST", "/api/v1/otplogin/getmobileotp", now, nonce,
                new Dictionary<string, string> { ["mobileNo"] = "9876543210", ["_version"] = "1.0", ["_platform"] = "Desktop" })),
            (RequestSignature.TimestampHeaderName, now.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (RequestSignature.NonceHeaderName, nonce),
        })
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(request)).Status);
        Assert.Equal(0, await OtpsAsync());
    }

    [Fact]
    public async Task Settings_are_signed_over_the_address_parameters_alone_and_name_the_host_that_was_reached()
    {
        // A GET has no form, so no fields are passed and the signature rests on the address
        // parameters.
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Get, "api/v1/appsetting" + AddressQuery));

        using var response = await Http.SendAsync(request);
        var settings = WebJson.TryRead<GameSettingData>(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(settings!.status);
        // No peers are configured here, so the list has one entry. Its host is the one the client
        // called, and its port is only checked to be set.
        var server = Assert.Single(settings.data!.servers!);
        Assert.Equal(("ludo", "localhost"), (server.name, server.host));
        Assert.True(server.tcp > 0);
    }

    [Fact]
    public async Task Unknown_and_revoked_tokens_get_code_403()
    {
        var token = await RegisterAsync("9876543210");
        // Shows that the token works before it is revoked, so the later refusal is due to the
        // revocation.
        Assert.True((await PostAsync("user/profile", Token(token))).Reply.status);

        await Data.Tokens.RevokeAsync(token);

        foreach (var refused in new[] { token, "unknown", "" })
        {
            var (status, reply) = await PostAsync("user/profile", Token(refused));
            // A refused token is answered with HTTP 200 and a code in the body, unlike a bad
            // signature, which gives 401.
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.True(reply.IsTokenRefused, refused);
        }
    }
}

public sealed class SignatureOnSqlite : SignatureTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// Takes the cluster from the collection fixture, so the same tests run against PostgreSQL without
/// starting a server of their own.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class SignatureOnPostgres(PostgresCluster cluster) : SignatureTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
