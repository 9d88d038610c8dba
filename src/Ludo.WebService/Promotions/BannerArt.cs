/*
 * Renders a deposit offer as PNG bytes, entirely in memory; the caller decides where to store
 * them. Draw paints a rounded gradient panel and then three lines of text, each passed through
 * DrawLine so that long titles still fit. Percent and Rupees format with the invariant culture, so
 * the picture does not depend on the server's locale.
 */
using System.Globalization;

using Ludo.Data.Ledger;
using Ludo.Data.Offers;

using SkiaSharp;

namespace Ludo.WebService.Promotions;

/// <summary>Draws the banner that announces a deposit offer: its title and what it gives, in the game's colours.</summary>
internal static class BannerArt
{
    public const int Width = 1000;
    public const int Height = 400;

    public static byte[] Draw(DepositOffer offer)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var background = new SKPaint())
        {
            background.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(Width, Height), [new SKColor(0x24, 0x12, 0x4d), new SKColor(0x5b, 0x2b, 0xb5)], SKShaderTileMode.Clamp);
            // The corners outside the 36-pixel radius stay unpainted and therefore transparent,
            // which needs the surface's alpha channel and a format that keeps it, such as PNG.
            canvas.DrawRoundRect(new SKRect(0, 0, Width, Height), 36, 36, background);
        }

        using var typeface = SKTypeface.FromFamilyName("Noto Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        // A font without the rupee sign would draw a missing-glyph box, so the prefix falls back
        // to letters.
        var rupee = typeface.ContainsGlyph('₹') ? "₹" : "Rs ";
        using var gold = new SKPaint { Color = new SKColor(0xff, 0xc8, 0x3d), IsAntialias = true };
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var terms = string.Create(CultureInfo.InvariantCulture,
            $"On deposits from {rupee}{Rupees(offer.MinValue)}, counted up to {rupee}{Rupees(offer.MaxValue)}");
        // The numbers are the baseline from the top and the largest font size; DrawLine may shrink
        // the size but leaves the baseline alone.
        DrawLine(canvas, Headline(offer), 150, 92, typeface, gold);
        DrawLine(canvas, offer.Title, 240, 48, typeface, white);
        DrawLine(canvas, terms, 320, 34, typeface, white);
        using var image = surface.Snapshot();
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        return encoded.ToArray();
    }

    /// <summary>Draws a line from the left margin, its size reduced until it fits between the margins.</summary>
    private static void DrawLine(SKCanvas canvas, string text, float baseline, float size, SKTypeface typeface, SKPaint paint)
    {
        const float Margin = 60;
        using var font = new SKFont(typeface, size);
        var width = font.MeasureText(text);
        // The margins leave 880 pixels. Width grows roughly in proportion to font size, so text
        // measuring 1100 at size 92 is drawn at 92 * 880 / 1100 = 73.6.
        if (width > Width - (2 * Margin))
        {
            font.Size = size * (Width - (2 * Margin)) / width;
        }

        canvas.DrawText(text, Margin, baseline, SKTextAlign.Left, font, paint);
    }

    /// <summary>
    /// 10 and 5 give "10% cashback + 5% bonus". With no cashback the bonus is shown whatever its
    /// value, so an offer with neither reads "0% bonus".
    /// </summary>
    private static string Headline(DepositOffer offer) => (offer.CashbackPercent, offer.BonusPercent) switch
    {
        (> 0, > 0) => Percent(offer.CashbackPercent) + " cashback + " + Percent(offer.BonusPercent) + " bonus",
        (> 0, _) => Percent(offer.CashbackPercent) + " cashback",
        _ => Percent(offer.BonusPercent) + " bonus",
    };

    private static string Percent(decimal percent) => percent.ToString("0.##", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Takes paise and drops trailing zeros: 50000 gives "500" and 50050 gives "500.5".
    /// </summary>
    private static string Rupees(long paise) => Money.ToRupees(paise).ToString("0.##", CultureInfo.InvariantCulture);
}
