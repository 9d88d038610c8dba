using Ludo.Client.Tests.Match.Board;

namespace Ludo.Client.Tests.Support;

/// <summary>Reads regions of a window test's screenshot by design coordinates: its median brightness and its share of letters.</summary>
internal static class WindowPixels
{
    // The window is half the design size, so a design point is twice its pixel.
    private static List<(byte R, byte G, byte B)> Pixels(PngPixels picture, int x, int y, int width, int height) =>
        [.. from py in Enumerable.Range(y / 2, height / 2) from px in Enumerable.Range(x / 2, width / 2) select picture[px, py]];

    private static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    public static int Brightness(PngPixels picture, int x, int y, int width, int height)
    {
        var pixels = Pixels(picture, x, y, width, height).Select(Sum).Order().ToList();
        return pixels[pixels.Count / 2];
    }

    // Share of pixels that stand well apart from the region's median colour: letters on a plain ground.
    public static double Ink(PngPixels picture, int x, int y, int width, int height)
    {
        var pixels = Pixels(picture, x, y, width, height);
        int median = Brightness(picture, x, y, width, height);
        return pixels.Count(p => Math.Abs(Sum(p) - median) > 120) / (double)pixels.Count;
    }
}
