/*
 * Paints six die faces and one token per entry of the colour table, and hands them out as pairs of
 * name and bitmap. Draw is a lazy iterator: a bitmap is painted when the caller asks for the next
 * pair, and a second enumeration paints new ones. Dice and Token both layer their shapes from the
 * shadow up on a temporary ArtCanvas, and take the bitmap with Finish before that canvas is
 * disposed.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>The dice faces "Dice/1" .. "Dice/6" and the tokens "Token/Red", "Token/Green",
/// "Token/Yellow", "Token/Blue" in the four player colours.</summary>
internal static class BoardPieceArt
{
    /// <summary>
    /// The keys become the part of the name after "Token/", so renaming one renames its bitmap.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SKColor> TokenColors = new Dictionary<string, SKColor>
    {
        ["Red"] = Palette.Red,
        ["Green"] = Palette.Green,
        ["Yellow"] = Palette.Yellow,
        ["Blue"] = Palette.Blue,
    };

    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        for (var face = 1; face <= 6; face++)
        {
            yield return ($"Dice/{face}", Dice(face));
        }
        foreach (var (name, color) in TokenColors)
        {
            yield return ($"Token/{name}", Token(color));
        }
    }

    private static SKBitmap Dice(int face)
    {
        const int size = 160;
        using var art = new ArtCanvas(size, size);
        var c = art.Canvas;
        var body = new SKRect(14, 10, 146, 142);
        using (var shadow = Ink.Shadow(6, 90))
        {
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 8), 30, 30, shadow);
        }
        using (var edge = Ink.Fill(new SKColor(0xD6, 0xD0, 0xE4)))
        {
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 6, body.Right, body.Bottom + 6), 30, 30, edge);
        }
        using (var fill = Ink.Vertical(SKColors.White, new SKColor(0xEE, 0xEA, 0xF6), body.Top, body.Bottom))
        {
            c.DrawRoundRect(body, 30, 30, fill);
        }
        // The gradient is centred on the origin, so the canvas is moved to a pip before drawing; a
        // circle drawn straight at (cx, cy) would miss its highlight.
        using var pip = Ink.Sphere(face == 1 ? new SKColor(0xFF, 0x6E, 0x6E) : new SKColor(0x5A, 0x46, 0x80), face == 1 ? new SKColor(0xC6, 0x28, 0x28) : new SKColor(0x24, 0x14, 0x44), 0, 0, 14);
        foreach (var (x, y) in Pips(face))
        {
            // Pips sit 36 apart around the body's centre (80, 76): offset (-1, 1) lands at (44,
            // 112).
            var cx = body.MidX + (x * 36);
            var cy = body.MidY + (y * 36);
            var r = face == 1 ? 20f : 13f;
            c.Save();
            c.Translate(cx, cy);
            c.DrawCircle(0, 0, r, pip);
            c.Restore();
        }
        return art.Finish();
    }

    /// <summary>
    /// Offsets are grid steps with y pointing down. The default arm serves six and would accept any
    /// other number too; Draw passes only 1 to 6.
    /// </summary>
    private static (int X, int Y)[] Pips(int face) => face switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };

    /// <summary>A map-pin token: a glossy coloured head on a pointed stem, with a white core.</summary>
    private static SKBitmap Token(SKColor color)
    {
        const int width = 120;
        const int height = 160;
        using var art = new ArtCanvas(width, height);
        var c = art.Canvas;
        using (var shadow = Ink.Shadow(5, 100))
        {
            c.DrawOval(new SKRect(30, 138, 90, 156), shadow);
        }
        using var pin = new SKPath();
        pin.MoveTo(60, 150);
        pin.CubicTo(40, 118, 14, 96, 14, 62);
        // Starts at (14, 62), where the first curve ended; false keeps the arc in the same
        // contour, so the pin fills as one shape.
        pin.ArcTo(new SKRect(14, 16, 106, 108), 180, 180, false);
        pin.CubicTo(106, 96, 80, 118, 60, 150);
        pin.Close();
        using (var outline = Ink.Fill(Ink.Darker(color, 0.35f)))
        {
            c.DrawPath(pin, outline);
        }
        c.Save();
        c.Translate(0, -3);
        // Shrinking about (60, 70) and lifting by 3 leaves the outline visible as a rim, thicker
        // below: the tip moves from y 150 to 142.2, the top only from 16 to 16.24.
        c.Scale(0.94f, 0.94f, 60, 70);
        using (var body = Ink.Sphere(Ink.Lighter(color, 0.35f), Ink.Darker(color, 0.1f), 60, 62, 46))
        {
            c.DrawPath(pin, body);
        }
        c.Restore();
        using (var core = Ink.Fill(SKColors.White))
        {
            c.DrawCircle(60, 60, 20, core);
        }
        using (var inner = Ink.Fill(Ink.Darker(color, 0.05f)))
        {
            c.DrawCircle(60, 60, 12, inner);
        }
        using var shine = Ink.Fill(new SKColor(255, 255, 255, 120));
        c.DrawOval(new SKRect(30, 26, 56, 40), shine);
        return art.Finish();
    }
}
