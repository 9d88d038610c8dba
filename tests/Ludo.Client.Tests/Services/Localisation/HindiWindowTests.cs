/*
 * Runs the desktop program once with its language set to Hindi and lets it play from sign-in
 * through a cash table to the match result, taking four pictures on the way. No servers are
 * started by the test; the program brings its own on ports chosen here. Afterwards each picture
 * must have been announced in the output and hold enough colours, and a copy is kept.
 */
using System.Globalization;

using Ludo.Client.Tests.Support;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using SkiaSharp;

namespace Ludo.Client.Tests.Services.Localisation;

/// <summary>The whole game in Hindi in the desktop program's real window, on its embedded servers: the lobby, the settings, a table selection and a match's result.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class HindiWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hindi-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_lobby_the_settings_the_table_selection_and_the_result_panel_show_in_hindi()
    {
        string lobby = Path.Combine(_folder, "hindi-lobby.png");
        string selection = Path.Combine(_folder, "hindi-selection.png");
        string settings = Path.Combine(_folder, "hindi-settings.png");
        string result = Path.Combine(_folder, "hindi-result.png");
        // Free ports are picked for each run, so the program's servers do not clash with others on
        // the machine. The deposit gives the new account money for the cash table, and the limit
        // is eight minutes because a whole match is played out.
        string output = await BuiltProgram.RunAsync(display, BuiltProgram.Desktop(),
            ["--data", Path.Combine(_folder, "data"), "--web-port", Port(FreePort.Tcp()), "--tcp-port", Port(FreePort.Tcp()), "--udp-port", Port(FreePort.Udp()),
             "--language", "Hindi", "--sign-in", "9123400091", "--deposit", "60",
             "--screenshot-lobby", lobby, "--screenshot-settings", settings, "--screenshot-selection", selection,
             "--join-first-cash-table", "--autoplay", "--screenshot-on-result", result],
            TimeSpan.FromMinutes(8));

        foreach (string shot in new[] { lobby, settings, selection, result })
        {
            // Checked before decoding, so a picture that was never taken fails with the program's
            // output in the message.
            Assert.Contains("SCRIPT SCREENSHOT " + shot, output, StringComparison.Ordinal);
            using SKBitmap picture = SKBitmap.Decode(shot);
            Assert.True(picture.Pixels.Distinct().Count() > 200, Path.GetFileName(shot) + " is nearly blank");
            // The copy is made inside the loop, so pictures that passed are kept even if a later
            // one fails.
            File.Copy(shot, Path.Combine(Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName, Path.GetFileName(shot)), overwrite: true);
        }
    }

    /// <summary>
    /// Invariant digits keep the argument readable to the program whatever culture the test machine
    /// uses.
    /// </summary>
    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);
}
