using SkiaSharp;

namespace Ludo.Engine.Raylib.Text;

/// <summary>Draws a <see cref="TextLayout"/> into a premultiplied RGBA bitmap with a small margin for
/// antialiased edges and marks that reach past the line box.</summary>
public static class TextRasterizer
{
    /// <summary>The margin in pixels on every side of the block; the bitmap's origin is offset by it.</summary>
    public static int MarginFor(TextLayout layout) =>
        (int)Math.Ceiling(Math.Max(2f, layout.Runs.Count == 0 ? 0f : layout.Runs.Max(r => r.Size) * 0.15f));

    /// <summary>The rasterised block, or null when it has no glyphs to draw.</summary>
    public static SKBitmap? Rasterize(TextLayout layout)
    {
        if (layout.GlyphCount == 0)
        {
            return null;
        }
        var margin = MarginFor(layout);
        var width = (int)Math.Ceiling(layout.Width) + (2 * margin);
        var height = (int)Math.Ceiling(layout.Height) + (2 * margin);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(margin, margin);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var run in layout.Runs)
        {
            using var font = new SKFont(run.Typeface, run.Size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
            using var builder = new SKTextBlobBuilder();
            builder.AddPositionedRun(run.Glyphs, font, run.Positions);
            using var blob = builder.Build();
            paint.Color = run.Color;
            canvas.DrawText(blob, 0, 0, paint);
        }
        canvas.Flush();
        return bitmap;
    }
}
