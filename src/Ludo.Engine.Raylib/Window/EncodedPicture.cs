using SkiaSharp;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// Decodes a downloaded PNG or JPEG into a premultiplied RGBA bitmap for the GPU. The picture's own header is checked
/// before anything is allocated for its pixels, so a picture claiming a huge size costs nothing.
/// </summary>
public static class EncodedPicture
{
    /// <summary>Longest side accepted; avatars and banners are far smaller.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Decodes the bytes, with <paramref name="round"/> cut to the circle inside the picture's centre square; throws
    /// <see cref="InvalidDataException"/> when they are not a whole PNG or JPEG of an accepted size.
    /// </summary>
    public static SKBitmap Decode(ReadOnlySpan<byte> encoded, bool round = false)
    {
        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("The bytes are not a picture.");
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            throw new InvalidDataException("The picture is neither PNG nor JPEG.");
        }

        var info = codec.Info;
        if (info.Width is < 1 or > MaxSide || info.Height is < 1 or > MaxSide)
        {
            throw new InvalidDataException($"The picture's size {info.Width} x {info.Height} is not accepted.");
        }

        var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw new InvalidDataException("The picture is cut off or damaged.");
        }

        if (!round)
        {
            return bitmap;
        }

        using (bitmap)
        {
            return Round(bitmap);
        }
    }

    private static SKBitmap Round(SKBitmap picture)
    {
        int side = Math.Min(picture.Width, picture.Height);
        var round = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(round);
        canvas.Clear(SKColors.Transparent);
        using var circle = new SKPath();
        circle.AddCircle(side / 2f, side / 2f, side / 2f);
        canvas.ClipPath(circle, antialias: true);
        var source = new SKRect((picture.Width - side) / 2f, (picture.Height - side) / 2f, (picture.Width + side) / 2f, (picture.Height + side) / 2f);
        using var image = SKImage.FromBitmap(picture);
        canvas.DrawImage(image, source, new SKRect(0, 0, side, side), new SKSamplingOptions(SKFilterMode.Linear));
        return round;
    }
}
