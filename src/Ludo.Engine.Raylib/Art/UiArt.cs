/*
 * Draws the interface bitmaps in code and pairs each with the name it is looked up by. Draw walks
 * the palette's button colours, then a fixed list of panels and shapes, handing each to a private
 * helper that paints on its own ArtCanvas and returns the finished bitmap. Layers go from back to
 * front, so the order of the draw calls inside a helper decides what stays visible. SliceBorders
 * uses the same names as Draw, and its sizes depend on the radii and margins used in the helpers,
 * so change them together.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>Buttons, panels and plain shapes: the building blocks screens stretch and tint.</summary>
internal static class UiArt
{
    /// <summary>Corners kept when stretched: the rounded radius plus the shadow margin.</summary>
    public static readonly IReadOnlyDictionary<string, float> SliceBorders = new Dictionary<string, float>(
        Palette.Buttons.Keys.SelectMany(name => new[] { KeyValuePair.Create($"Button/{name}", 72f), KeyValuePair.Create($"Button/{name}Square", 56f) })
            .Concat(new Dictionary<string, float>
            {
                ["Panel/Dialog"] = 72,
                ["Panel/Card"] = 56,
                ["Panel/Dark"] = 56,
                ["Panel/Header"] = 44,
                ["Panel/Input"] = 32,
                ["Shape/RoundRect"] = 52,
                ["Shape/Pill"] = 60,
            }));

    /// <summary>
    /// Runs lazily: each bitmap is painted only when the caller asks for the next item, and
    /// enumerating again paints a fresh set.
    /// </summary>
    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        foreach (var (name, colors) in Palette.Buttons)
        {
            // The radius of 75 is cut to 62 inside Button, half the 124-pixel body, which gives
            // fully round ends. With the 10-pixel side margin that makes the 72 in SliceBorders.
            yield return ($"Button/{name}", Button(colors.Top, colors.Bottom, 480, 150, 75));
            yield return ($"Button/{name}Square", Button(colors.Top, colors.Bottom, 160, 160, 40));
        }
        yield return ("Panel/Dialog", Card(640, 640, 48, Palette.Paper, new SKColor(0xEE, 0xE8, 0xF8)));
        yield return ("Panel/Card", Card(480, 320, 32, SKColors.White, new SKColor(0xE8, 0xE2, 0xF5)));
        yield return ("Panel/Dark", Card(480, 320, 32, new SKColor(0x3A, 0x22, 0x70), new SKColor(0x24, 0x12, 0x4D)));
        yield return ("Panel/Header", Header(640, 160));
        yield return ("Panel/Input", Input(480, 120));
        // Has no entry in SliceBorders, and neither do White, Circle, Ring and Glow.
        yield return ("Panel/Background", Background(540, 960));
        yield return ("Shape/White", Solid(8, 8));
        yield return ("Shape/Circle", Circle(256));
        yield return ("Shape/Ring", Ring(256, 28));
        yield return ("Shape/RoundRect", RoundRect(256, 256, 48));
        yield return ("Shape/Pill", RoundRect(480, 120, 60));
        yield return ("Shape/Glow", Glow(256));
    }

    /// <summary>A raised, glossy button: shadow, darker base for depth, gradient body, top shine, rim.</summary>
    private static SKBitmap Button(SKColor top, SKColor bottom, int width, int height, float radius)
    {
        using var art = new ArtCanvas(width, height);
        var c = art.Canvas;
        const float pad = 10;
        const float depth = 10;
        // The bottom gives up 20 pixels, 10 of them for the depth strip and the rest for the
        // shadow. At 480 by 150 the body spans 10 to 470 across and 6 to 130 down.
        var body = new SKRect(pad, pad * 0.6f, width - pad, height - pad - depth);
        var r = Math.Min(radius, body.Height / 2);
        using (var shadow = Ink.Shadow(6, 80))
        {
            // Sits 4 pixels lower than the base drawn next, so only its lower edge and the blur
            // show around the button.
            c.DrawRoundRect(new SKRect(body.Left + 2, body.Top + depth + 4, body.Right - 2, body.Bottom + depth + 4), r, r, shadow);
        }
        using (var baseFill = Ink.Fill(Ink.Darker(bottom, 0.28f)))
        {
            // Same shape as the body but 10 pixels lower; the body then covers all but a strip
            // along the bottom, which reads as thickness.
            c.DrawRoundRect(new SKRect(body.Left, body.Top + depth, body.Right, body.Bottom + depth), r, r, baseFill);
        }
        using (var fill = Ink.Vertical(top, bottom, body.Top, body.Bottom))
        {
            c.DrawRoundRect(body, r, r, fill);
        }
        // Pulled in by half the radius so the shine stays inside the rounded ends. For the wide
        // button it runs from 41 to 439 across and 12 to 68 down.
        var shine = new SKRect(body.Left + (r * 0.5f), body.Top + 6, body.Right - (r * 0.5f), body.MidY);
        using (var gloss = Ink.Vertical(new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 10), shine.Top, shine.Bottom))
        {
            c.DrawRoundRect(shine, shine.Height / 2, shine.Height / 2, gloss);
        }
        using (var rim = Ink.Stroke(new SKColor(255, 255, 255, 90), 3))
        {
            // A stroke is centred on its path, so moving in by half its width of 3 keeps the rim
            // within the body; the radius shrinks equally to keep the corners parallel.
            var inset = new SKRect(body.Left + 1.5f, body.Top + 1.5f, body.Right - 1.5f, body.Bottom - 1.5f);
            c.DrawRoundRect(inset, r - 1.5f, r - 1.5f, rim);
        }
        return art.Finish();
    }

    private static SKBitmap Card(int width, int height, float radius, SKColor top, SKColor bottom)
    {
        using var art = new ArtCanvas(width, height);
        var c = art.Canvas;
        const float pad = 16;
        // At a height of 320 the body ends at 297.6 and its shadow, 8 lower, at 305.6, leaving
        // 14.4 pixels for the blur to fade.
        var body = new SKRect(pad, pad * 0.6f, width - pad, height - (pad * 1.4f));
        using (var shadow = Ink.Shadow(10, 70))
        {
            c.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 8), radius, radius, shadow);
        }
        using (var fill = Ink.Vertical(top, bottom, body.Top, body.Bottom))
        {
            c.DrawRoundRect(body, radius, radius, fill);
        }
        using (var rim = Ink.Stroke(new SKColor(255, 255, 255, 70), 2))
        {
            c.DrawRoundRect(body, radius, radius, rim);
        }
        return art.Finish();
    }

    /// <summary>
    /// Fills the bitmap edge to edge with no shadow margin, so its slice border only has to cover
    /// the radius of 40.
    /// </summary>
    private static SKBitmap Header(int width, int height)
    {
        using var art = new ArtCanvas(width, height);
        var rect = new SKRect(0, 0, width, height);
        using (var fill = Ink.Vertical(new SKColor(0x8E, 0x5C, 0xFF), new SKColor(0x5B, 0x2B, 0xD1), 0, height))
        {
            art.Canvas.DrawRoundRect(rect, 40, 40, fill);
        }
        using (var gloss = Ink.Vertical(new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0), 0, height * 0.5f))
        {
            art.Canvas.DrawRoundRect(new SKRect(12, 8, width - 12, height * 0.5f), 30, 30, gloss);
        }
        return art.Finish();
    }

    private static SKBitmap Input(int width, int height)
    {
        using var art = new ArtCanvas(width, height);
        var body = new SKRect(4, 4, width - 4, height - 4);
        using (var fill = Ink.Fill(SKColors.White))
        {
            art.Canvas.DrawRoundRect(body, 24, 24, fill);
        }
        // Shades just the top 16 pixels for a sunken look. Clamping keeps everything below fully
        // transparent, so the whole body can be drawn and the corners still match.
        using (var inner = Ink.Vertical(new SKColor(0, 0, 0, 30), new SKColor(0, 0, 0, 0), body.Top, body.Top + 16))
        {
            art.Canvas.DrawRoundRect(body, 24, 24, inner);
        }
        using (var rim = Ink.Stroke(new SKColor(0xC9, 0xC0, 0xDD), 3))
        {
            art.Canvas.DrawRoundRect(body, 24, 24, rim);
        }
        return art.Finish();
    }

    /// <summary>The deep purple backdrop with a soft light from above and faint scattered rings.</summary>
    private static SKBitmap Background(int width, int height)
    {
        using var art = new ArtCanvas(width, height);
        var c = art.Canvas;
        using (var fill = Ink.Vertical(new SKColor(0x4A, 0x23, 0x9A), new SKColor(0x1B, 0x0C, 0x3F), 0, height))
        {
            c.DrawRect(0, 0, width, height, fill);
        }
        // Fades to the same colour at zero alpha, so the light leaves no edge at its radius of 486
        // pixels for a width of 540.
        using (var light = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height * 0.18f), width * 0.9f, [new SKColor(0xA0, 0x70, 0xFF, 90), new SKColor(0xA0, 0x70, 0xFF, 0)], SKShaderTileMode.Clamp),
        })
        {
            c.DrawRect(0, 0, width, height, light);
        }
        using var ring = Ink.Stroke(new SKColor(255, 255, 255, 14), 6);
        (float X, float Y, float R)[] rings = [(0.1f, 0.12f, 60), (0.85f, 0.3f, 90), (0.2f, 0.62f, 120), (0.9f, 0.82f, 70), (0.5f, 0.95f, 50)];
        foreach (var (x, y, r) in rings)
        {
            // Centres scale with the bitmap but radii are in pixels. Rings may run off the edge:
            // the one at 0.9 reaches x 556 of 540 and is clipped.
            c.DrawCircle(x * width, y * height, r, ring);
        }
        return art.Finish();
    }

    private static SKBitmap Solid(int width, int height)
    {
        using var art = new ArtCanvas(width, height);
        art.Canvas.Clear(SKColors.White);
        return art.Finish();
    }

    private static SKBitmap Circle(int size)
    {
        using var art = new ArtCanvas(size, size);
        using var fill = Ink.Fill(SKColors.White);
        // One pixel short of the edge, leaving room for the antialiased rim.
        art.Canvas.DrawCircle(size / 2f, size / 2f, (size / 2f) - 1, fill);
        return art.Finish();
    }

    private static SKBitmap Ring(int size, float thickness)
    {
        using var art = new ArtCanvas(size, size);
        using var stroke = Ink.Stroke(SKColors.White, thickness);
        // The radius is that of the stroke's centre line: 113 for size 256 and thickness 28, so
        // the band covers 99 to 127.
        art.Canvas.DrawCircle(size / 2f, size / 2f, (size - thickness) / 2f - 1, stroke);
        return art.Finish();
    }

    private static SKBitmap RoundRect(int width, int height, float radius)
    {
        using var art = new ArtCanvas(width, height);
        using var fill = Ink.Fill(SKColors.White);
        // The one-pixel inset makes the pill 118 high, so Skia scales its radius of 60 down to 59
        // and the ends stay round.
        art.Canvas.DrawRoundRect(new SKRect(1, 1, width - 1, height - 1), radius, radius, fill);
        return art.Finish();
    }

    private static SKBitmap Glow(int size)
    {
        using var art = new ArtCanvas(size, size);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f, [SKColors.White, new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
        };
        // The gradient reaches zero alpha exactly at this circle's radius, so no outline shows.
        art.Canvas.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
        return art.Finish();
    }
}
