using System.Numerics;

using Ludo.Client.Ui.Showcase;
using Ludo.Engine;
using Ludo.Engine.Rendering;
using Ludo.TestSupport;

using SkiaSharp;

namespace Ludo.Desktop.Tests;

public sealed class WindowScreenshotTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_saves_a_screenshot_of_the_showcase_with_its_hindi_line_then_exits_and_keeps_preferences()
    {
        var shot = Path.Combine(_folder, "shots", "window.png");
        var data = Path.Combine(_folder, "data");

        var (exitCode, output) = await DesktopProcess.RunAsync(display, TimeSpan.FromMinutes(3), "--scene", "showcase", "--screenshot", shot, "--screenshot-after", "3", "--data", data);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")), "the preferences were not saved on close");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = image.Pixels.Select(p => p.ToString()).Distinct().Count();
        Assert.True(colours > 200, $"the screenshot has only {colours} colours");

        var letterbox = Letterbox.Fit(new Vector2(image.Width, image.Height), Letterbox.DefaultDesignSize);
        var region = letterbox.DesignToWindow(ToolkitShowcaseScene.HindiLineRect);
        Assert.True(InkFraction(image, region) > 0.02, "the Hindi line's region has no text in it");
    }

    [Fact]
    public async Task Without_a_display_the_program_says_so_and_exits_with_an_error_instead_of_crashing()
    {
        var (exitCode, output) = await DesktopProcess.RunAsync(null, TimeSpan.FromMinutes(2), "--data", Path.Combine(_folder, "data"));

        Assert.Equal(1, exitCode);
        Assert.Contains("no display", output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Share of pixels in the region that stand out from its typical (median) colour.</summary>
    private static double InkFraction(SKBitmap image, RectF region)
    {
        var pixels = new List<SKColor>();
        for (var y = (int)region.Top; y < (int)region.Bottom; y++)
        {
            for (var x = (int)region.Left; x < (int)region.Right; x++)
            {
                pixels.Add(image.GetPixel(x, y));
            }
        }
        var median = pixels.OrderBy(p => p.Red + p.Green + p.Blue).ElementAt(pixels.Count / 2);
        return pixels.Count(p => Math.Abs(p.Red - median.Red) + Math.Abs(p.Green - median.Green) + Math.Abs(p.Blue - median.Blue) > 120) / (double)pixels.Count;
    }
}
