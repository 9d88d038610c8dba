/*
 * Paints the object emoji on 160-pixel canvases and yields them under "Emoji/" names. The Things
 * table ties a name to its drawing routine; Draw walks it, gives the item a fresh canvas with a
 * ground shadow, runs the routine and finishes the bitmap. The routines only paint, in fixed
 * canvas coordinates where later shapes cover earlier ones, and dispose the paints and paths they
 * create.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>The chat emoji that are things rather than faces ("Emoji/rose", "Emoji/cake", ...), each over a soft shadow.</summary>
internal static class EmojiThings
{
    private const int Size = 160;

    /// <summary>
    /// An entry here is enough to add an emoji to both Names and Draw. Names is initialised from
    /// this table, and static initialisers run in textual order, so the table must stay above it.
    /// </summary>
    private static readonly (string Name, Action<SKCanvas> Draw)[] Things =
    [
        ("thumbs_up", ThumbsUp),
        ("clap", Clap),
        ("rose", Rose),
        ("cake", Cake),
        ("tea", Tea),
        ("trophy", Trophy),
    ];

    /// <summary>The names of the things, in drawing order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Things.Select(t => t.Name)];

    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        foreach (var (name, draw) in Things)
        {
            // Because this is an iterator, the canvas is released only when the caller asks for
            // the next pair or ends the enumeration.
            using var art = new ArtCanvas(Size, Size);
            using (var shadow = Ink.Shadow(5, 60))
            {
                art.Canvas.DrawOval(new SKRect(30, 132, 130, 150), shadow);
            }
            draw(art.Canvas);
            yield return ("Emoji/" + name, art.Finish());
        }
    }

    /// <summary>
    /// The gradient spans y 20 to 140 of the canvas rather than of one shape, so fist and thumb
    /// shade as one hand. A new paint is made per call, and the caller disposes it.
    /// </summary>
    private static SKPaint Skin() => Ink.Vertical(new SKColor(0xFF, 0xD5, 0x6A), new SKColor(0xF2, 0x9B, 0x1B), 20, 140);

    private static void ThumbsUp(SKCanvas c)
    {
        using var skin = Skin();
        using var edge = Ink.Stroke(new SKColor(0xB8, 0x6B, 0x00), 4);
        c.DrawRoundRect(new SKRect(44, 70, 128, 138), 18, 18, skin);
        c.DrawRoundRect(new SKRect(44, 70, 128, 138), 18, 18, edge);
        // Drawn after the fist so that the thumb's outline stays visible where the two overlap, y
        // 70 to 86.
        c.DrawRoundRect(new SKRect(58, 16, 86, 86), 14, 14, skin);
        c.DrawRoundRect(new SKRect(58, 16, 86, 86), 14, 14, edge);
        using var cuff = Ink.Fill(new SKColor(0x1F, 0x62, 0xD8));
        c.DrawRoundRect(new SKRect(22, 76, 46, 138), 8, 8, cuff);
        foreach (float y in new[] { 92f, 108f, 124f })
        {
            c.DrawLine(100, y, 126, y, edge);
        }
    }

    private static void Clap(SKCanvas c)
    {
        using var skin = Skin();
        using var edge = Ink.Stroke(new SKColor(0xB8, 0x6B, 0x00), 4);
        foreach (float angle in new[] { -18f, 18f })
        {
            c.Save();
            // Both hands are the same rectangle tilted about (80, 100). Restore undoes the first
            // tilt before the second; otherwise -18 and 18 would add up to an upright hand.
            c.RotateDegrees(angle, 80, 100);
            c.DrawRoundRect(new SKRect(50, 40, 110, 140), 26, 26, skin);
            c.DrawRoundRect(new SKRect(50, 40, 110, 140), 26, 26, edge);
            c.Restore();
        }
        using var burst = Ink.Stroke(new SKColor(0xFF, 0x8F, 0x00), 6);
        c.DrawLine(30, 30, 44, 44, burst);
        c.DrawLine(80, 8, 80, 26, burst);
        c.DrawLine(130, 30, 116, 44, burst);
    }

    private static void Rose(SKCanvas c)
    {
        using var stem = Ink.Stroke(new SKColor(0x2E, 0x8B, 0x3C), 8);
        c.DrawLine(80, 84, 84, 146, stem);
        using (var leaf = Ink.Fill(new SKColor(0x43, 0xA0, 0x47)))
        using (var path = new SKPath())
        {
            path.MoveTo(84, 118);
            path.CubicTo(104, 98, 124, 104, 128, 110);
            path.CubicTo(118, 126, 100, 128, 84, 118);
            c.DrawPath(path, leaf);
        }
        using var petals = Ink.Sphere(new SKColor(0xFF, 0x6F, 0x7D), new SKColor(0xC6, 0x10, 0x2E), 80, 54, 44);
        c.DrawCircle(80, 56, 40, petals);
        using var fold = Ink.Stroke(new SKColor(0x8E, 0x0B, 0x22), 5);
        // Both arcs centre on (80, 56), the middle of the bloom, and their gaps face opposite
        // ways, which reads as a spiral.
        c.DrawArc(new SKRect(60, 36, 100, 76), 200, 250, false, fold);
        c.DrawArc(new SKRect(70, 46, 90, 66), 20, 250, false, fold);
    }

    private static void Cake(SKCanvas c)
    {
        using (var sponge = Ink.Vertical(new SKColor(0xFF, 0xE0, 0xB2), new SKColor(0xD7, 0x9B, 0x5C), 70, 136))
        {
            c.DrawRoundRect(new SKRect(26, 70, 134, 136), 12, 12, sponge);
        }
        using (var icing = Ink.Fill(new SKColor(0xF4, 0x8F, 0xB1)))
        using (var drips = new SKPath())
        {
            drips.MoveTo(26, 70);
            drips.LineTo(134, 70);
            drips.LineTo(134, 90);
            // Walks the lower edge from right to left in six scallops of 18, exactly the width of
            // 108, so the last one ends at x 26. The control point at 104 pulls a drip down to 97,
            // halfway from 90.
            for (float x = 134; x > 26; x -= 18)
            {
                drips.QuadTo(x - 9, 104, x - 18, 90);
            }
            drips.Close();
            c.DrawPath(drips, icing);
        }
        using var candle = Ink.Fill(new SKColor(0x42, 0xA5, 0xF5));
        c.DrawRoundRect(new SKRect(74, 36, 86, 72), 4, 4, candle);
        using var flame = Ink.Sphere(new SKColor(0xFF, 0xF5, 0x9D), new SKColor(0xFF, 0x8F, 0x00), 80, 24, 12);
        c.DrawOval(new SKRect(72, 12, 88, 36), flame);
    }

    private static void Tea(SKCanvas c)
    {
        using var steam = Ink.Stroke(new SKColor(0xB0, 0xBE, 0xC5), 5);
        foreach (float x in new[] { 60f, 80f, 100f })
        {
            using var wisp = new SKPath();
            wisp.MoveTo(x, 54);
            // Opposite control offsets bend the wisp left, then right, on its way up.
            wisp.CubicTo(x - 10, 42, x + 10, 30, x, 16);
            c.DrawPath(wisp, steam);
        }
        using var handle = Ink.Stroke(new SKColor(0xE0, 0xE0, 0xE0), 10);
        c.DrawArc(new SKRect(106, 72, 142, 112), -90, 180, false, handle);
        using (var cup = Ink.Vertical(SKColors.White, new SKColor(0xCF, 0xD8, 0xDC), 60, 134))
        {
            c.DrawRoundRect(new SKRect(30, 60, 118, 134), 20, 20, cup);
        }
        using var chai = Ink.Fill(new SKColor(0xA1, 0x6B, 0x3C));
        c.DrawOval(new SKRect(36, 60, 112, 76), chai);
    }

    private static void Trophy(SKCanvas c)
    {
        using var handles = Ink.Stroke(new SKColor(0xE8, 0xA8, 0x10), 10);
        c.DrawArc(new SKRect(18, 30, 62, 78), 90, 180, false, handles);
        c.DrawArc(new SKRect(98, 30, 142, 78), -90, 180, false, handles);
        using var gold = Ink.Vertical(new SKColor(0xFF, 0xE6, 0x70), new SKColor(0xE0, 0x95, 0x00), 20, 140);
        using (var cup = new SKPath())
        {
            cup.MoveTo(40, 22); cup.LineTo(120, 22);
            cup.CubicTo(120, 76, 102, 96, 80, 98);
            cup.CubicTo(58, 96, 40, 76, 40, 22);
            cup.Close();
            c.DrawPath(cup, gold);
        }
        // Overlaps the cup's lowest point by 2 and the base by 2, so no seam shows between the
        // pieces.
        c.DrawRect(72, 96, 16, 20, gold);
        c.DrawRoundRect(new SKRect(48, 114, 112, 136), 6, 6, gold);
        // Despite its name, this paints a plain disc.
        using var star = Ink.Fill(SKColors.White.WithAlpha(200));
        c.DrawCircle(80, 50, 10, star);
    }
}
