/*
 * Starts the real desktop program, lets it save a screenshot and exit, then checks the image and
 * the files it left behind. The showcase and sign-in tests convert known design rectangles to
 * window pixels with Letterbox and look for text there through InkFraction. Pixels supplies the
 * region's colours, and Median gives the typical one to compare against. The last test runs
 * without a display and expects a clear error. Windowed runs share one virtual display.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;

using Ludo.Client.Ui.Showcase;
using Ludo.Engine;
using Ludo.Engine.Rendering;
using Ludo.TestSupport;

using SkiaSharp;

namespace Ludo.Desktop.Tests;

[Collection(SharedWindow.Name)]
public sealed class WindowScreenshotTests(VirtualDisplay display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_saves_a_screenshot_of_the_showcase_with_its_hindi_line_then_exits_and_keeps_preferences()
    {
        // The shots folder does not exist yet, so the program has to create it to save the image.
        var shot = Path.Combine(_folder, "shots", "window.png");
        var data = Path.Combine(_folder, "data");

        var (exitCode, output) = await DesktopProcess.RunAsync(display, TimeSpan.FromMinutes(3), "--scene", "showcase", "--screenshot", shot, "--screenshot-after", "3", "--data", data);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preferences were not saved on close");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Counting distinct colours rules out a blank or barely drawn window, which would still
        // decode at the right size.
        var colours = image.Pixels.Select(p => p.ToString()).Distinct().Count();
        Assert.True(colours > 200, $"the screenshot has only {colours} colours");

        var letterbox = Letterbox.Fit(new Vector2(image.Width, image.Height), Letterbox.DefaultDesignSize);
        var region = letterbox.DesignToWindow(ToolkitShowcaseScene.HindiLineRect);
        Assert.True(InkFraction(image, region) > 0.02, "the Hindi line's region has no text in it");
    }

    [Fact]
    public async Task The_game_starts_its_servers_on_a_fresh_data_folder_and_opens_on_the_sign_in_screen()
    {
        var shot = Path.Combine(_folder, "signin.png");
        var data = Path.Combine(_folder, "player");
        // Ports are chosen inside the retried step, so a try after a clash gets new ones. The data
        // folder stays the same across tries.
        var (web, exitCode, output) = await PortClash.RetryAsync(async () =>
        {
            var (webPort, tcpPort, udpPort) = (FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
            var (code, text) = await DesktopProcess.RunAsync(display, TimeSpan.FromMinutes(3),
                "--data", data, "--screenshot", shot, "--screenshot-after", "8",
                "--web-port", Port(webPort), "--tcp-port", Port(tcpPort), "--udp-port", Port(udpPort));
            // The program has ended, so a port of its that is still taken was taken by another program first.
            if (text.Contains("servers could not start", StringComparison.Ordinal) && PortClash.AnyTaken([webPort, tcpPort], [udpPort]))
            {
                throw new PortClashException("Another program took a port of the game's servers: " + text);
            }

            return (webPort, code, text);
        });

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.True(File.Exists(Path.Combine(data, "ludo.db")), "the embedded servers kept no database in the data folder");
        // The program's output must not reveal the secret it stored in the data folder.
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(data, "signature-secret.txt")), output, StringComparison.Ordinal);
        // Start throws if the port is still held, so getting past this block shows that the web
        // server ended with the program.
        using (var listener = new TcpListener(IPAddress.Loopback, web))
        {
            listener.Start();
        }

        using var image = SKBitmap.Decode(shot);
        var letterbox = Letterbox.Fit(new Vector2(image.Width, image.Height), Letterbox.DefaultDesignSize);
        // Inside the sign-in card, which is light where the splash is dark, and its heading's line of text.
        var card = letterbox.DesignToWindow(new RectF(160, 560, 760, 900));
        var heading = letterbox.DesignToWindow(new RectF(110, 456, 860, 80));
        var median = Median(image, card);
        // The channel sum runs from 0 to 765, so more than 600 means an average above 200 per
        // channel. The median is used so that text and small controls on the card do not sway the
        // result.
        Assert.True(median.Red + median.Green + median.Blue > 600, $"the middle of the screen is {median}, not the light sign-in card");
        Assert.True(InkFraction(image, heading) > 0.02, "the sign-in card's heading has no text in it");
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public async Task Without_a_display_the_program_says_so_and_exits_with_an_error_instead_of_crashing()
    {
        // A null display removes the display variables from the child's environment.
        var (exitCode, output) = await DesktopProcess.RunAsync(null, TimeSpan.FromMinutes(2), "--data", Path.Combine(_folder, "data"));

        Assert.Equal(1, exitCode);
        Assert.Contains("no display", output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Collects the region row by row. Edges are cut to whole pixels; left and top are included,
    /// right and bottom are not. The region must lie within the image.
    /// </summary>
    private static List<SKColor> Pixels(SKBitmap image, RectF region)
    {
        var pixels = new List<SKColor>();
        for (var y = (int)region.Top; y < (int)region.Bottom; y++)
        {
            for (var x = (int)region.Left; x < (int)region.Right; x++)
            {
                pixels.Add(image.GetPixel(x, y));
            }
        }
        return pixels;
    }

    private static SKColor Median(SKBitmap image, RectF region) => Median(Pixels(image, region));

    /// <summary>
    /// Orders by the sum of the channels and takes the middle pixel, or the upper of the two middle
    /// ones: index 2 of 4. An empty list makes ElementAt throw.
    /// </summary>
    private static SKColor Median(List<SKColor> pixels) => pixels.OrderBy(p => p.Red + p.Green + p.Blue).ElementAt(pixels.Count / 2);

    /// <summary>Share of pixels in the region that stand out from its typical (median) colour.</summary>
    private static double InkFraction(SKBitmap image, RectF region)
    {
        var pixels = Pixels(image, region);
        var median = Median(pixels);
        // The median stands for the background as long as text covers less than half of the
        // region. A pixel counts as ink when its channel differences add up to more than 120: 40
        // in each channel is not enough, 41 in each is. The cast keeps the division from rounding
        // down to zero.
        return pixels.Count(p => Math.Abs(p.Red - median.Red) + Math.Abs(p.Green - median.Green) + Math.Abs(p.Blue - median.Blue) > 120) / (double)pixels.Count;
    }
}
