/*
 * Checks the history screens in the built desktop program against a running backend. A headless
 * client first signs the player in so that a finished match can be journalled under that user's
 * id; the desktop program then signs in with the same number and takes its screenshots. The test
 * passes when the pictures are reported, exist and are not nearly blank.
 */
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.MatchHistory;

/// <summary>The match history and a replayed match with its fairness badge in the desktop program's real window.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class HistoryWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876520002";

    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("history-window-").FullName;

    public HistoryWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_lists_the_history_and_replays_a_match_to_its_verified_result()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        // The inner scope closes the headless client before the desktop program signs in as the
        // same player.
        await using (var headless = LobbyHarness.Beside(backend))
        {
            await headless.ConnectAsync();
            headless.OpenLobby();
            await headless.SignInAsync(Mobile);
            await PlayedMatch.JournalAsync(backend.Services.GetRequiredService<LudoData>(), "LUDO3-7-cc22dd", headless.Player.User!.id, "Asha Rao");
        }

        // Moves the backend's clock, without real waiting, between the two sign-ins of the same
        // number.
        backend.Clock.Advance(TimeSpan.FromSeconds(70));
        string history = Path.Combine(_folder, "history.png");
        string output = await BuiltProgram.RunDesktopAsync(_display, backend,
            ["--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", Path.Combine(_folder, "player"),
             "--screenshot-history", history],
            TimeSpan.FromMinutes(3));

        string folder = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        // Only the first path is passed to the program; the replay and result pictures are
        // expected beside it under names built from it.
        foreach (string name in new[] { "history", "history-replay", "history-result" })
        {
            string shot = Path.Combine(_folder, name + ".png");
            Assert.Contains("SCRIPT SCREENSHOT " + shot, output, StringComparison.Ordinal);
            using SKBitmap picture = SKBitmap.Decode(shot);
            // An evenly filled window would have a single colour, so more than 200 means that real
            // content was drawn.
            Assert.True(picture.Pixels.Distinct().Count() > 200, name + " is nearly blank");
            // Keeps a copy, since the temporary folder is deleted when the test ends.
            File.Copy(shot, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}
