/*
 * Runs the desktop program with a replay file and judges it by its exit code, its output and the
 * screenshot it saves. The good replay is checked by mapping each colour's yard from board cells
 * to window pixels and letting Share measure how much of it has that colour. Unusable replays run
 * without a display, so they must be rejected before a window is needed. Windowed runs use the
 * virtual display shared through the test collection.
 */
using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine;
using Ludo.Engine.Rendering;
using Ludo.TestSupport;

using SkiaSharp;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Desktop.Tests;

/// <summary>The program playing a scripted match file on the board instead of the game.</summary>
[Collection(SharedWindow.Name)]
public sealed class ReplayTests(VirtualDisplay display) : IDisposable
{
    private static readonly string s_midMatch = Path.Combine(AppContext.BaseDirectory, "replays", "mid-match.replay");

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_replay_mid_match_is_drawn_in_the_window_with_every_colours_yard_inked_and_the_player_folder_untouched()
    {
        var shot = Path.Combine(_folder, "board.png");
        var data = Path.Combine(_folder, "data");

        var (exitCode, output) = await DesktopProcess.RunAsync(display, TimeSpan.FromMinutes(3),
            "--replay", s_midMatch, "--screenshot", shot, "--screenshot-after", "2.5", "--data", data);

        Assert.True(exitCode == 0, $"exit code {exitCode}: {output}");
        // The folder was named on the command line but not created by the test, so its mere
        // existence would mean the replay wrote there.
        Assert.False(Directory.Exists(data), "a replay created or changed the player's data folder");
        using var image = SKBitmap.Decode(shot);
        Assert.NotNull(image);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Layout positions are in design units, and the letterbox converts them to pixels of the
        // saved image.
        var letterbox = Letterbox.Fit(new Vector2(image.Width, image.Height), Letterbox.DefaultDesignSize);
        foreach (var color in Enum.GetValues<PinColor>())
        {
            var corner = BoardLayout.YardCorner(color);
            // The yard's corner and size are counted in cells, so both are multiplied by CellUnit
            // before the board's origin is added.
            var side = BoardLayout.YardSize * BoardView.CellUnit;
            var yard = letterbox.DesignToWindow(new RectF(
                BoardScene.BoardOrigin.X + (corner.X * BoardView.CellUnit), BoardScene.BoardOrigin.Y + (corner.Y * BoardView.CellUnit), side, side));
            var share = Share(image, yard, BoardArt.PlayerColours[(int)color]);
            // The limit is well below the whole yard because other things are drawn over it.
            Assert.True(share > 0.3, $"the {color} yard holds only {share:P0} of its colour");
        }
    }

    [Theory]
    [InlineData("missing.replay", null, "could not be read")]
    [InlineData("broken.replay", "{\"user\": \"me\"}\n{\"at\": 0.1, \"_URI\": ", "line 2")]
    [InlineData("nameless.replay", "{\"at\": 0.1, \"param\": {}}", "\"_URI\"")]
    [InlineData("fraction.replay", "{\"prefs\": {\"ONLINE_PLAYER\": 1.5}}", "ONLINE_PLAYER")]
    public async Task A_replay_that_cannot_be_used_is_reported_with_exit_code_2_before_any_window_opens(string name, string? content, string reason)
    {
        var file = Path.Combine(_folder, name);
        if (content is not null)
        {
            File.WriteAllText(file, content);
        }

        // No display at all: the file is judged before the window would open.
        var (exitCode, output) = await DesktopProcess.RunAsync(null, TimeSpan.FromMinutes(2), "--replay", file, "--data", Path.Combine(_folder, "data"));

        Assert.True(exitCode == 2, $"exit code {exitCode}: {output}");
        Assert.Contains(file, output, StringComparison.Ordinal);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        // Stack trace frames begin with this text, so its absence shows a plain message instead of
        // an unhandled exception.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    /// <summary>Share of the region's pixels (every second one each way) close to <paramref name="colour"/>.</summary>
    private static double Share(SKBitmap image, RectF region, Colour colour)
    {
        int inside = 0, total = 0;
        for (var y = (int)region.Top; y < (int)region.Bottom; y += 2)
        {
            for (var x = (int)region.Left; x < (int)region.Right; x += 2)
            {
                var pixel = image.GetPixel(x, y);
                total++;
                // The three channel differences are added: 20, 20 and 19 make 59 and count as
                // close, while 20 in each makes 60 and does not.
                if (Math.Abs(pixel.Red - colour.R) + Math.Abs(pixel.Green - colour.G) + Math.Abs(pixel.Blue - colour.B) < 60)
                {
                    inside++;
                }
            }
        }

        // The cast makes this a floating-point division. A region without pixels gives NaN, which
        // fails the caller's greater-than check instead of passing it.
        return (double)inside / total;
    }
}
