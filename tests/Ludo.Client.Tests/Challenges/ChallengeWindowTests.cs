using System.Diagnostics;

using Ludo.Client.Scripted;
using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Tests.Support;
using Ludo.Desktop.Backend;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Challenges;

/// <summary>
/// Two desktop programs in windows on one machine (one data folder, so the second uses the first one's servers): the
/// first posts a challenge and saves the challenge screen with it listed, the second saves the open-table screen,
/// then the challenge screen with the first's challenge, accepts it, and both play it to the result by themselves; the
/// ledger then holds exactly that match.
/// </summary>
[Collection(nameof(DesktopWindows))]
public sealed class ChallengeWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);
    private readonly string _folder = Directory.CreateTempSubdirectory("challenge-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Two_windows_play_a_posted_challenge_to_the_result_and_each_screen_is_saved()
    {
        string posted = Path.Combine(_folder, "challenges-posted.png");
        string listed = Path.Combine(_folder, "challenges-listed.png");
        string tables = Path.Combine(_folder, "open-tables.png");
        string ashaResult = Path.Combine(_folder, "asha-result.png");
        string raviResult = Path.Combine(_folder, "ravi-result.png");
        string data = Path.Combine(_folder, "data");
        var ports = new BackendPorts(FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
        using Process asha = DesktopProgram.Start(display, data, ports, "9123400095", "--post-challenge", "20", "--screenshot-challenges", posted,
            "--autoplay", "--screenshot-on-result", ashaResult);
        var ashaReports = new DesktopReports(asha, Patience);
        Process? ravi = null;
        string[] results = [];
        try
        {
            string challenge = await ashaReports.NextAsync(ScriptReport.Challenge);
            Assert.EndsWith(" 20", challenge, StringComparison.Ordinal);
            Assert.Equal(posted, (await ashaReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            ravi = DesktopProgram.Start(display, data, ports, "9123400096", "--accept-challenge", "--screenshot-open-tables", tables,
                "--screenshot-challenges", listed, "--autoplay", "--screenshot-on-result", raviResult);
            var raviReports = new DesktopReports(ravi, Patience);

            Assert.Equal(tables, (await raviReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(challenge, await raviReports.NextAsync(ScriptReport.Challenge));
            Assert.Equal(listed, (await raviReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(await ashaReports.NextAsync(ScriptReport.Room), await raviReports.NextAsync(ScriptReport.Room));
            results = [await ashaReports.NextAsync(ScriptReport.Result), await raviReports.NextAsync(ScriptReport.Result)];
            Assert.Equal(["lost", "won"], results.Order());
            await DesktopProgram.ExitCleanlyAsync((ravi, raviReports), (asha, ashaReports));
        }
        finally
        {
            DesktopProgram.KillLeft(ravi, asha);
            ravi?.Dispose();
        }

        // The challenge's row, its creator's own below the posting part, the other's with its Play button.
        foreach (string shot in new[] { posted, listed })
        {
            PngPixels screen = PngPixels.Read(shot);
            Assert.Equal((540, 960), (screen.Width, screen.Height));
            Assert.True(WindowPixels.Ink(screen, 120, 1020, 700, 180) > 0.03, "no challenge row in " + shot);
        }

        Assert.True(WindowPixels.Ink(PngPixels.Read(tables), 100, 260, 880, 100) > 0.02, "no title or balance on the open-table screen");

        // Both ₹20 stakes went into the room and the winner got them less the 10 % commission, to the paisa.
        await DesktopProgram.AssertPaidAsync(data, winner: results[0] == "won" ? "9123400095" : "9123400096", loser: results[0] == "won" ? "9123400096" : "9123400095",
            20m, 36m, ["Moved", "Moved", "Settled"]);
    }
}
