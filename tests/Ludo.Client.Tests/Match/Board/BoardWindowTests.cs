using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Tests.Support;
using Ludo.TestSupport;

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
        float scale = picture.Width / 1080f;
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            BoardPoint corner = BoardLayout.YardCorner(color);
            Vector2 topLeft = (BoardScene.BoardOrigin + (new Vector2(corner.X, corner.Y) * BoardView.CellUnit)) * scale;
            float side = BoardLayout.YardSize * BoardView.CellUnit * scale;
            double share = Share(picture, topLeft, side, BoardArt.PlayerColours[(int)color]);
            Assert.True(share > 0.3, $"{color} yard holds {share:P0} of its colour");
        }
    }

    private static double Share(PngPixels picture, Vector2 topLeft, float side, Ludo.Engine.Colour colour)
    {
        int inside = 0, total = 0;
        for (int y = (int)topLeft.Y; y < (int)(topLeft.Y + side); y += 2)
        {
            for (int x = (int)topLeft.X; x < (int)(topLeft.X + side); x += 2)
            {
                (byte r, byte g, byte b) = picture[x, y];
                total++;
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 60)
                {
                    inside++;
                }
            }
        }

        return (double)inside / total;
    }
}
