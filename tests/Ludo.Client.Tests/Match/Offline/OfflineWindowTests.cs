/*
 * Runs the offline bench program in a real window, takes a screenshot after a while and checks
 * that tokens are visibly drawn where the program says they are. The program's printed lines give
 * the coordinates, and the colour around each token is compared with that of an empty plain cell.
 * The screenshot lives in a temporary folder that is deleted after the test.
 */
using System.Globalization;

using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>An offline game against the computer in a real window under a virtual display.</summary>
public sealed class OfflineWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("offline-window-").FullName;

    public OfflineWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_game_against_the_computer_brings_tokens_out_of_the_yards_on_screen()
    {
        string shot = Path.Combine(_folder, "offline.png");
        string output = await BuiltProgram.RunAsync(
            _display, BuiltProgram.Bench("Ludo.Bench.Offline"), ["--screenshot", shot, "--after", "20", "--players", "2", "--size", "540x960"], TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(shot), "no screenshot was saved");

        // The program prints the body of every token alone on a plain track cell, and one empty plain cell.
        string[][] lines = [.. output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Trim().Split(' '))];
        // Lines read "empty x y" or "token id step x y", which is where the indexes below come
        // from. Exactly one empty cell must be printed, as it is the reference colour.
        string[] empty = Assert.Single(lines, line => line[0] == "empty");
        string[][] tokens = [.. lines.Where(line => line[0] == "token")];
        // Without a token the loop below would pass without checking anything.
        Assert.NotEmpty(tokens);

        PngPixels picture = PngPixels.Read(shot);
        // Printed coordinates belong to a layout 1080 wide. At the requested 540 pixels the scale
        // is 0.5, so a printed x of 600 is read at pixel 300.
        float scale = picture.Width / 1080f;
        (double R, double G, double B) Around(string x, string y) => Mean(picture, (int)(Parse(x) * scale), (int)(Parse(y) * scale));
        (double r, double g, double b) cell = Around(empty[1], empty[2]);
        foreach (string[] token in tokens)
        {
            (double r, double g, double b) drawn = Around(token[3], token[4]);
            // Sums the differences of the three channels, so it ranges from 0 to 765; passing 90
            // takes an average of more than 30 per channel.
            double difference = Math.Abs(drawn.r - cell.r) + Math.Abs(drawn.g - cell.g) + Math.Abs(drawn.b - cell.b);
            Assert.True(difference > 90, $"token {token[1]} at step {token[2]} is not drawn on its cell ({drawn} against the plain cell {cell})");
        }
    }

    private static float Parse(string value) => float.Parse(value, CultureInfo.InvariantCulture);

    /// <summary>The mean colour of the 9 x 9 pixels around a point, so one light spot of the token art does not decide.</summary>
    private static (double R, double G, double B) Mean(PngPixels picture, int x, int y)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                (byte pr, byte pg, byte pb) = picture[Math.Clamp(x + dx, 0, picture.Width - 1), Math.Clamp(y + dy, 0, picture.Height - 1)];
                r += pr;
                g += pg;
                b += pb;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }
}
