/*
 * Starts the desktop program as a separate run that signs in, opens the support chat and the
 * developer screen, and saves a picture of each. The servers live in the test, which lets it read
 * the stored conversation afterwards and confirm that the chat line really reached them. The
 * pictures are checked for content and copied out of the temporary folder before Dispose removes
 * it.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.Services;

/// <summary>The support chat and the developer screen in the desktop program's real window, against servers the test sets up.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class DeviceWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876520031";

    private readonly string _folder = Directory.CreateTempSubdirectory("device-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_shows_a_line_sent_to_support_and_the_developer_screen()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        string chat = Path.Combine(_folder, "support-chat.png");
        string developer = Path.Combine(_folder, "developer.png");
        // The outbox path is handed over along with the sign-in number, so the program works with
        // the same outbox as these servers.
        string output = await BuiltProgram.RunDesktopAsync(display, backend,
            ["--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-support-chat", chat, "--screenshot-developer", developer],
            TimeSpan.FromMinutes(3));

        // The program prints this line for a picture, so a missing one is reported here before the
        // file is opened.
        Assert.Contains("SCRIPT SCREENSHOT " + chat, output, StringComparison.Ordinal);
        Assert.Contains("SCRIPT SCREENSHOT " + developer, output, StringComparison.Ordinal);
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        long player = (await data.Players.FindByMobileAsync(Mobile))!.Id;
        // Single also fails if the line was sent twice. Only the Hindi greeting at its start is
        // compared, not the rest of the body.
        Assert.StartsWith("नमस्ते", Assert.Single(await data.Support.ConversationAsync(player)).Body, StringComparison.Ordinal);
        using SKBitmap chatShot = SKBitmap.Decode(chat);
        using SKBitmap developerShot = SKBitmap.Decode(developer);
        Assert.True(chatShot.Pixels.Distinct().Count() > 200, "the support chat screenshot is nearly blank");
        // Equal pixels would mean that the second picture still showed the chat.
        Assert.NotEqual(chatShot.Pixels, developerShot.Pixels);
        // The two file names are fixed and overwriting is on, so a later run replaces the earlier
        // pictures.
        string kept = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        File.Copy(chat, Path.Combine(kept, "support-chat.png"), overwrite: true);
        File.Copy(developer, Path.Combine(kept, "developer-screen.png"), overwrite: true);
    }
}
