using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>Paint helpers shared by the art sets, so every piece has the same light, shadow and finish.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) =>
        new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A top-to-bottom gradient fill over the band y0..y1.</summary>
    public static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>A radial fill lit from the upper left, for spheres and discs.</summary>
    public static SKPaint Sphere(SKColor light, SKColor dark, float cx, float cy, float r) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx - (r * 0.35f), cy - (r * 0.4f)), r * 1.5f, [light, dark], SKShaderTileMode.Clamp),
    };

    /// <summary>A soft drop shadow under whatever is drawn with it.</summary>
    public static SKPaint Shadow(float blur, byte alpha = 90) => new()
    {
        IsAntialias = true,
        Color = new SKColor(0, 0, 0, alpha),
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };

    public static SKColor Darker(SKColor c, float amount) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    public static SKColor Lighter(SKColor c, float amount) =>
        new((byte)(c.Red + ((255 - c.Red) * amount)), (byte)(c.Green + ((255 - c.Green) * amount)), (byte)(c.Blue + ((255 - c.Blue) * amount)), c.Alpha);
}
