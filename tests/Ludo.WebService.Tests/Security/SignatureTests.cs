using System.Net;
using System.Security.Cryptography;
using System.Text;

using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Security;

public abstract class SignatureTests : ServiceUnderTest
{
    private static string Sha(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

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
            request.Headers.TryAddWithoutValidation(RequestSignature.HeaderName, signature);
        }

        var (status, reply) = await SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(reply.status);
        var otps = await Data.Database.ReadAsync(c => Dapper.SqlMapper.ExecuteScalarAsync<long>(c, "SELECT COUNT(*) FROM otps"));
        Assert.Equal(0, otps);
    }

    [Fact]
    public async Task A_signature_over_other_values_is_refused()
    {
        var forged = RequestSignature.Compute(Secret, new Dictionary<string, string> { ["mobileNo"] = "9000000000" });

        var (status, reply) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = "9876543210" }, forged);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(reply.status);
    }

    [Fact]
    public async Task Keys_are_checked_in_the_order_version_result_token()
    {
        var fields = new Dictionary<string, string> { ["token"] = "t", ["Result"] = "r" };
        var linguistic = Sha(Secret + Sha(Secret + "&_platform=Desktop&_version=1.0&Result=r&token=t"));
        var codeUnit = Sha(Secret + Sha(Secret + "&Result=r&_platform=Desktop&_version=1.0&token=t"));

        var (accepted, acceptedReply) = await PostAsync("user/wallet", fields, linguistic);
        var (refused, _) = await PostAsync("user/wallet", fields, codeUnit);

        Assert.Equal(HttpStatusCode.OK, accepted);
        Assert.Equal(ApiBase.TokenRefusedCode, acceptedReply.code);
        Assert.Equal(HttpStatusCode.Unauthorized, refused);
    }

    [Fact]
    public async Task Settings_are_signed_over_the_address_parameters_alone_and_name_the_host_that_was_reached()
    {
        const string address = "api/v1/appsetting" + AddressQuery;
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.TryAddWithoutValidation(
            RequestSignature.HeaderName, RequestSignature.Compute(Secret, null, RequestSignature.AddressParameters(address)));

        using var response = await Http.SendAsync(request);
        var settings = WebJson.TryRead<GameSettingData>(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(settings!.status);
        var server = Assert.Single(settings.data!.servers!);
        Assert.Equal(("ludo", "localhost"), (server.name, server.host));
        Assert.True(server.tcp > 0);
    }

    [Fact]
    public async Task Unknown_and_revoked_tokens_get_code_403()
    {
        var token = await RegisterAsync("9876543210");
        Assert.True((await PostAsync("user/profile", Token(token))).Reply.status);

        await Data.Tokens.RevokeAsync(token);

        foreach (var refused in new[] { token, "unknown", "" })
        {
            var (status, reply) = await PostAsync("user/profile", Token(refused));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.True(reply.IsTokenRefused, refused);
        }
    }
}

public sealed class SignatureOnSqlite : SignatureTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

[Collection(PostgresGroup.Name)]
public sealed class SignatureOnPostgres(PostgresCluster cluster) : SignatureTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
