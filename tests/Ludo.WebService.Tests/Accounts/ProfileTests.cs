/*
 * Changes a player's name and picture through the service and reads the result back with a profile
 * request. Pictures arrive either as a name in a profile update or as an uploaded file, which is
 * then fetched again from the address the service returned. The tests sit in an abstract class
 * that two derived classes run on SQLite and PostgreSQL.
 */
using System.Net;

using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Accounts;

public abstract class ProfileTests : ServiceUnderTest
{
    private async Task<(HttpStatusCode Status, ApiBase Reply)> UploadAsync(string token, byte[] file, string fileName)
    {
        const string address = "api/v1/profileimageupdate";
        // The multipart body holds token and file, but the fields passed for signing are the token
        // alone.
        using var request = SignNow(
            new HttpRequestMessage(HttpMethod.Post, address) { Content = Multipart(token, file, fileName) },
            new Dictionary<string, string> { ["token"] = token });
        return await SendAsync(request);
    }

    private async Task<User> ProfileAsync(string token) => (await PostAsync("user/profile", Token(token))).Reply.DataAs<User>()!;

    [Fact]
    public async Task Name_and_avatar_change()
    {
        var token = await RegisterAsync("9876543210");

        var (_, reply) = await PostAsync("user/profileupdate", new Dictionary<string, string> { ["token"] = token, ["fullName"] = "Ravi", ["image"] = "avatar_3" });

        Assert.True(reply.status, reply.message);
        var user = await ProfileAsync(token);
        Assert.Equal(("Ravi", "avatar_3"), (user.fullName, user.image));
    }

    /// <summary>
    /// One value climbs out of a folder and the other points to a foreign host; neither is an
    /// avatar name or an address of this service.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("http://elsewhere.example/x.png")]
    public async Task Pictures_come_from_the_avatars_or_this_service(string image)
    {
        var token = await RegisterAsync("9876543210");

        var (_, reply) = await PostAsync("user/profileupdate", new Dictionary<string, string> { ["token"] = token, ["image"] = image });

        Assert.False(reply.status);
        // The picture is still the one a new account has, so the refused update left no trace.
        Assert.Equal("default-user", (await ProfileAsync(token)).image);
    }

    [Fact]
    public async Task An_uploaded_picture_gets_a_server_name_and_is_served_back()
    {
        var token = await RegisterAsync("9876543210");

        // The client's file name tries a folder climb and a script extension. The address below
        // must take nothing from it: 32 hexadecimal digits and ".png".
        var (status, reply) = await UploadAsync(token, Pictures.Encoded(64, 48), "../../evil.php");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(reply.status, reply.message);
        var address = reply.data!.GetValue<string>();
        Assert.Matches("/upload/image/[0-9a-f]{32}\\.png$", address);
        Assert.Equal(address, (await ProfileAsync(token)).image);
        // Only the path of the returned address is requested, so the call goes through the test's
        // own client and its base address.
        using var picture = await Http.GetAsync(new Uri(address).AbsolutePath);
        // Decoding the answer proves that real picture data comes back, still 64 by 48 as
        // uploaded.
        using var decoded = SkiaSharp.SKBitmap.Decode(await picture.Content.ReadAsByteArrayAsync());
        Assert.Equal(("image/png", 64, 48), (picture.Content.Headers.ContentType!.MediaType, decoded.Width, decoded.Height));
    }

    /// <summary>
    /// The slashes are percent-encoded because the client would fold plain "../" steps away before
    /// sending, and the service would not see them.
    /// </summary>
    [Theory]
    [InlineData("zz.png")]
    [InlineData("..%2F..%2Fludo.db")]
    public async Task Only_stored_picture_names_are_served(string name)
    {
        using var response = await Http.GetAsync("upload/image/" + name);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}

public sealed class ProfileOnSqlite : ProfileTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

[Collection(PostgresGroup.Name)]
public sealed class ProfileOnPostgres(PostgresCluster cluster) : ProfileTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
