/*
 * Runs the built board program as a separate process on a virtual display, has it save a
 * screenshot, and judges the picture by how much of an area is close to a given colour. One test
 * checks the four yards against the board layout; the other serves a picture from a local web
 * server and looks for it in the signed-in player's seat. Both go through Share, which works on
 * pixels read by PngPixels. Each test has its own temporary folder, deleted by Dispose.
 */
using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Tests.Support;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>The board in a real window under a virtual display, mid-match from a scripted payload file.</summary>
public sealed class BoardWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("board-window-").FullName;

    public BoardWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_replayed_board_is_drawn_with_ink_in_every_colours_yard()
    {
        string shot = Path.Combine(_folder, "board.png");
        await BuiltProgram.RunAsync(_display, BuiltProgram.Bench("Ludo.Bench.Board"), ["--screenshot", shot, "--after", "2.5", "--size", "540x960"], TimeSpan.FromSeconds(90));
        Assert.True(File.Exists(shot), "no screenshot was saved");

        PngPixels picture = PngPixels.Read(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The scene is laid out 1080 units wide, so a 540-pixel picture gives a scale of 0.5.
        float scale = picture.Width / 1080f;
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            BoardPoint corner = BoardLayout.YardCorner(color);
            // The yard corner is in cells: times CellUnit gives scene units, the board's origin
            // shifts it into the scene, and the scale turns it into pixels.
            Vector2 topLeft = (BoardScene.BoardOrigin + (new Vector2(corner.X, corner.Y) * BoardView.CellUnit)) * scale;
            float side = BoardLayout.YardSize * BoardView.CellUnit * scale;
            double share = Share(picture, topLeft, side, BoardArt.PlayerColours[(int)color]);
            // Only a part has to match, which leaves room for whatever else is drawn in the yard.
            Assert.True(share > 0.3, $"{color} yard holds {share:P0} of its colour");
        }
    }

    [Fact]
    public async Task A_seat_whose_player_has_a_web_picture_shows_that_picture()
    {
        using var bitmap = new SkiaSharp.SKBitmap(128, 128);
        // The test searches for this magenta later, so it must not occur elsewhere in the scene.
        bitmap.Erase(new SkiaSharp.SKColor(255, 0, 255));
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        byte[] picture = png.ToArray();
        int port = FreePort();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers each request with the same picture, whatever its path. Stopping the server makes
        // the pending GetContextAsync throw, and that ends the loop.
        Task serving = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                System.Net.HttpListenerContext call;
                try
                {
                    call = await server.GetContextAsync();
                }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException)
                {
                    return;
                }

                call.Response.ContentType = "image/png";
                await call.Response.OutputStream.WriteAsync(picture);
                call.Response.Close();
            }
        });
        string replay = Path.Combine(_folder, "web-avatar.replay");
        // The replay lies beside the program's assembly, so its path comes from swapping the file
        // name.
        string original = await File.ReadAllTextAsync(BuiltProgram.Bench("Ludo.Bench.Board").Replace("Ludo.Bench.Board.dll", "mid-match.replay", StringComparison.Ordinal));
        // The match is on exact text. If the replay's wording or spacing changes, nothing is
        // replaced, the web picture is never requested and the seat check fails.
        await File.WriteAllTextAsync(replay, original.Replace("\"name\": \"Asha\", \"chips\": 1250.5, \"image\": \"3\"",
            $"\"name\": \"Asha\", \"chips\": 1250.5, \"image\": \"http://127.0.0.1:{port}/upload/image/asha.png\"", StringComparison.Ordinal));
        string shot = Path.Combine(_folder, "web-avatar.png");

        await BuiltProgram.RunAsync(_display, BuiltProgram.Bench("Ludo.Bench.Board"),
            ["--replay", replay, "--screenshot", shot, "--after", "3", "--size", "540x960"], TimeSpan.FromSeconds(90));
        server.Stop();
        // Waiting for the loop brings any unexpected error from the server into the test.
        await serving;

        // Copied out of the temporary folder, which is deleted after the test.
        File.Copy(shot, Path.Combine(Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName, "board-web-avatar.png"), overwrite: true);
        PngPixels saved = PngPixels.Read(shot);
        float scale = saved.Width / 1080f;
        // The bottom-left seat, where the signed-in player sits.
        double seat = Share(saved, new Vector2(0, 1320 * scale), 600 * scale, new Ludo.Engine.Colour(255, 0, 255));
        // The top-right square, x 270 to 540 and y 0 to 270, must hold none of the colour, so the
        // picture went to the right seat only.
        double elsewhere = Share(saved, new Vector2(540 * scale, 0), 540 * scale, new Ludo.Engine.Colour(255, 0, 255));
        Assert.True(seat > 0.01, $"the bottom-left seat holds {seat:P1} of the web picture's colour");
        Assert.Equal(0, elsewhere);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The probe is disposed on return, which releases
        // the port for the web server.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Gives the matching fraction of a square, sampling every second pixel both ways. The square
    /// must lie inside the picture and cover at least one pixel.
    /// </summary>
    private static double Share(PngPixels picture, Vector2 topLeft, float side, Ludo.Engine.Colour colour)
    {
        int inside = 0, total = 0;
        for (int y = (int)topLeft.Y; y < (int)(topLeft.Y + side); y += 2)
        {
            for (int x = (int)topLeft.X; x < (int)(topLeft.X + side); x += 2)
            {
                (byte r, byte g, byte b) = picture[x, y];
                total++;
                // The three channel differences are added: (240, 20, 240) against magenta gives 15
                // + 20 + 15 = 50 and counts.
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 60)
                {
                    inside++;
                }
            }
        }

        return (double)inside / total;
    }
}
