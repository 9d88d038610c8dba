/*
 * Checks that links and redirects are built from the configured public address and not from the
 * host a caller names, and that answers carry the page-safety headers. PublicAddressCase holds the
 * shared step, an upload with a foreign Host header. One subclass runs it with a public address
 * configured and expects a link under that address; the other configures none and expects an
 * error, with no foreign link stored.
 */
using System.Net;

using Ludo.WebService.Security;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Security;

/// <summary>A service under test reached by a call that names another site as its host.</summary>
public abstract class PublicAddressCase : ServiceUnderTest
{
    /// <summary>Uploads a profile picture in a call whose Host header names another site.</summary>
    protected async Task<(HttpStatusCode Status, Ludo.Protocol.Web.ApiBase Reply)> UploadNamingAForeignHostAsync(string token)
    {
        // The body is multipart, so the token, the one field that is signed, is given to SignNow
        // separately.
        using var request = SignNow(
            new HttpRequestMessage(HttpMethod.Post, "api/v1/profileimageupdate") { Content = Multipart(token, Pictures.Encoded(32, 32), "1.png") },
            new Dictionary<string, string> { ["token"] = token });
        // Changes only the header; the connection still goes to the service under test. It is set
        // after signing, and the upload is accepted where a public address is configured, so the
        // signature does not cover the host.
        request.Headers.Host = "elsewhere.example";
        return await SendAsync(request);
    }
}

/// <summary>Links and redirects follow the configured public address, and every answer carries the page-safety headers.</summary>
public sealed class PublicAddressTests : PublicAddressCase
{
    /// <summary>
    /// Ends in a slash, so the prefix check on the picture link cannot be met by a longer host name
    /// that merely begins the same way.
    /// </summary>
    private const string Public = "https://ludo.example.in/";

    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["WebService:PublicAddress"] = Public,
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// An address on the public site is cut down to its path and query; a foreign one falls back to
    /// the wallet page, and so does localhost, although the test itself connects there. Browsers
    /// drop a tab and read a backslash as a slash, so those two rows would lead off the site just
    /// as "//" does. "https:elsewhere.example" has no "//" and resolves to a path on the same site.
    /// In the last row the host is what follows the "@".
    /// </summary>
    [Theory]
    [InlineData("https://ludo.example.in/web/ac/transactions/", "/web/ac/transactions/")]
    [InlineData("/web/ac/depositwallet/?x=1", "/web/ac/depositwallet/?x=1")]
    [InlineData("http://localhost/web/ac/transactions/", "/web/ac/fullwallet/")]
    [InlineData("https://elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("//elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("/\t/elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("/\\elsewhere.example/steal", "/web/ac/fullwallet/")]
    [InlineData("https:elsewhere.example", "/elsewhere.example")]
    [InlineData("https://ludo.example.in@elsewhere.example/", "/web/ac/fullwallet/")]
    public async Task The_sign_in_address_goes_on_only_to_a_page_of_the_public_address(string target, string expected)
    {
        var code = await PageCodeAsync(await RegisterAsync("9876543210"));

        // The target is escaped so that its own "?", tab or backslash arrives as part of the r
        // value.
        using var response = await Http.GetAsync("web/login/" + code + "?r=" + Uri.EscapeDataString(target));

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // OriginalString is the Location as it was sent, so the test also fails if the service
        // answers with an absolute address where a path is expected.
        Assert.Equal(expected, response.Headers.Location!.OriginalString);
    }

    [Fact]
    public async Task An_uploaded_picture_is_linked_under_the_public_address_whatever_host_the_call_names()
    {
        var token = await RegisterAsync("9876543210");
        var (_, reply) = await UploadNamingAForeignHostAsync(token);

        Assert.True(reply.status, reply.message);
        Assert.StartsWith(Public, reply.data!.GetValue<string>(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A page, an API call and an unknown path, all requested without signature or session. The
    /// status is not checked, since the headers must be there whatever the answer is.
    /// </summary>
    [Theory]
    [InlineData("web/ac/fullwallet/")]
    [InlineData("api/v1/appsetting")]
    [InlineData("no/such/page")]
    public async Task Every_answer_forbids_framing_sniffing_and_foreign_content(string path)
    {
        using var response = await Http.GetAsync(path);

        // Single also fails when a header is sent twice, not only when it is missing.
        Assert.Equal(SecurityHeaders.ContentSecurityPolicy, response.Headers.GetValues("Content-Security-Policy").Single());
        Assert.Equal("DENY", response.Headers.GetValues("X-Frame-Options").Single());
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
    }
}

/// <summary>Without a configured public address, a call naming a host other than this machine gets no link.</summary>
public sealed class UnconfiguredPublicAddressTests : PublicAddressCase
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task A_foreign_host_header_gets_no_link_to_itself()
    {
        var token = await RegisterAsync("9876543210");
        var (status, reply) = await UploadNamingAForeignHostAsync(token);

        // The upload itself fails, and the profile is then read back to make sure that no link
        // with the foreign host was stored either.
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.False(reply.status);
        // A profile without a picture gives null, which is turned into an empty text so that the
        // check passes for it.
        Assert.DoesNotContain("elsewhere.example", (await ProfileImageAsync(token)) ?? "", StringComparison.Ordinal);
    }

    private async Task<string?> ProfileImageAsync(string token) =>
        (await PostAsync("user/profile", Token(token))).Reply.DataAs<Ludo.Protocol.Web.User>()?.image;
}
