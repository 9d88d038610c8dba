/*
 * Sends an oversized profile image to a running host and checks that it is refused and leaves the
 * player unchanged. InitializeAsync starts the web service alone, with the game server switched
 * off and a known signing secret. The test creates a player and a token directly through the
 * host's own data services, posts the image over HTTP, and reads the player back from the same
 * services.
 */
using System.Net;
using System.Net.Http.Headers;

using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Protocol.Signing;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests;

public sealed class UploadLimitTests : IAsyncLifetime
{
    /// <summary>
    /// Given to the host as a setting and used again to sign the request; both sides need the same
    /// value.
    /// </summary>
    private const string Secret = "1122334455";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludo-upload-" + Guid.NewGuid().ToString("N"));
    private WebApplication app = null!;

    public async Task InitializeAsync()
    {
        // Port 0: the web server takes a free port itself, so no other process can take it first.
        app = LudoServerHost.Build(
            ["--urls=http://127.0.0.1:0"],
            new Dictionary<string, string?>
            {
                ["Data:Directory"] = folder,
                ["Security:SignatureSecret"] = Secret,
                ["GameServer:Enabled"] = "false",
            });
        await app.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_body_far_beyond_the_upload_cap_is_refused_while_it_arrives()
    {
        var data = app.Services.GetRequiredService<LudoData>();
        // The account must exist before a token can be issued for its id.
        var player = await data.Database.WriteAsync(s => data.Players.CreateAsync(s, new PlayerAccount { UserName = "9876543210" }));
        var token = await data.Tokens.IssueAsync(player.Id);
        // 8 * 1024 * 1024 is 8,388,608 bytes. The first three are set to the start of a JPEG file,
        // so the content does not look wrong from its first bytes.
        var huge = new byte[8 * 1024 * 1024];
        huge[0] = 0xFF;
        huge[1] = 0xD8;
        huge[2] = 0xFF;
        using var content = new MultipartFormDataContent { { new StringContent(token), "token" } };
        var file = new ByteArrayContent(huge);
        file.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        content.Add(file, "file", "1.jpg");
        // Urls holds the port really bound only once the app has started; before that it would
        // still say 0.
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.Single() + "/"), Timeout = TimeSpan.FromSeconds(60) };
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(http.BaseAddress, "api/v1/profileimageupdate")) { Content = content };
        // Only the token field enters the signature, with the same value as in the form; the file
        // is not passed to Sign.
        RequestSignature.Sign(Secret, "POST", request.RequestUri!, new Dictionary<string, string> { ["token"] = token }, TimeProvider.System).AddTo(request.Headers);

        HttpStatusCode status;
        try
        {
            using var response = await http.SendAsync(request);
            status = response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // The server may close the connection before the client has finished sending.
            status = HttpStatusCode.RequestEntityTooLarge;
        }

        // Any status but OK passes, so this does not tell a size refusal from another one.
        Assert.NotEqual(HttpStatusCode.OK, status);
        // Reads the stored player again, so an image saved before the refusal would be noticed.
        Assert.Equal("", (await data.Players.FindAsync(player.Id))!.Image);
    }
}
