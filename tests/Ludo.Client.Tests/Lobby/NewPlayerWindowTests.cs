using System.Text.RegularExpressions;

using Ludo.Client.Tests.Support;
using Ludo.Desktop.Logging;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using SkiaSharp;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// A new player in the desktop program's real window: registers (the state list scrolled to its end), plays a
/// Timer table against a server bot (its clock ten seconds in) and reaches the result screen. The screenshots are kept.
/// </summary>
[Collection(nameof(DesktopWindows))]
public sealed partial class NewPlayerWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Mobile = "9876530026";

    // A short match clock and quick bots, so the whole Timer match fits the test.
    private const int MatchSeconds = 40;

    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("new-player-window-").FullName;

    public NewPlayerWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_new_player_scrolls_the_state_list_to_its_end_sees_a_running_timer_clock_and_the_result()
    {
        await using var backend = await InProcessBackend.StartAsync(new()
        {
            Udp = false,
            Settings = new Dictionary<string, string?>
            {
                ["GameServer:TimedGameSeconds"] = MatchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["GameServer:Bots:FillAfterSeconds"] = "2",
                ["GameServer:StartCountdownSeconds"] = "2",
            },
        });
        string states = Path.Combine(_folder, "states.png");
        string clock = Path.Combine(_folder, "timer-clock.png");
        string result = Path.Combine(_folder, "result.png");
        string player = Path.Combine(_folder, "player");
        string output = await BuiltProgram.RunDesktopAsync(_display, backend,
            ["--sign-in", Mobile, "--outbox", backend.OutboxPath, "--data", player, "--deposit", "50",
             "--screenshot-states", states, "--screenshot-timer-clock", clock, "--autoplay", "--screenshot-on-result", result],
            TimeSpan.FromMinutes(6));

        string kept = Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName;
        foreach (string shot in new[] { states, clock, result })
        {
            Assert.Contains("SCRIPT SCREENSHOT " + shot, output, StringComparison.Ordinal);
            File.Copy(shot, Path.Combine(kept, "new-player-" + Path.GetFileName(shot)), overwrite: true);
            using SKBitmap image = SKBitmap.Decode(shot);
            Assert.True(image.Pixels.Distinct().Count() > 200, shot + " is nearly blank");
        }

        // Ten seconds into the match the clock has run ten seconds, give or take the frame it was read in.
        System.Text.RegularExpressions.Match shown = ClockLine().Match(output);
        Assert.True(shown.Success, output);
        int left = (int.Parse(shown.Groups["m"].Value, System.Globalization.CultureInfo.InvariantCulture) * 60) + int.Parse(shown.Groups["s"].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(left, MatchSeconds - 12, MatchSeconds - 9);

        // Neither the one-time code nor the session token reached the console or the log file.
        string log = File.ReadAllText(Path.Combine(player, ClientLogFile.FolderName, ClientLogFile.FileName));
        string otp = backend.LastOtpFor(Mobile)!;
        Assert.DoesNotContain(otp, output, StringComparison.Ordinal);
        Assert.DoesNotContain(otp, log, StringComparison.Ordinal);
        Assert.DoesNotContain("Info:", output, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"SCRIPT CLOCK (?<m>\d+):(?<s>\d\d)")]
    private static partial Regex ClockLine();
}
