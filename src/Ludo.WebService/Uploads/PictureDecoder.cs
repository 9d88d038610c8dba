using SkiaSharp;

namespace Ludo.WebService.Uploads;

/// <summary>
/// Decides what an upload is by decoding it whole: only a real PNG or JPEG of a sensible size passes, whatever its
/// name, claimed type or first bytes say, and it is stored re-encoded in its own format, which also drops whatever
/// else the file carried (the phone's location, trailing data).
/// </summary>
public static class PictureDecoder
{
    /// <summary>Longest side accepted; the pixel cap bounds the memory one decode takes.</summary>
    public const int MaxSide = 6000;
    public const long MaxPixels = 16_000_000;

    /// <summary>The picture re-encoded with its file extension; null when it is not a whole PNG or JPEG with sides in range.</summary>
    public static (byte[] Content, string Extension)? Reencode(byte[] content, int minSide)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var data = SKData.CreateCopy(content);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            return null;
        }

        var info = codec.Info;
        if (info.Width < minSide || info.Height < minSide || info.Width > MaxSide || info.Height > MaxSide
            || (long)info.Width * info.Height > MaxPixels)
        {
            return null;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            return null;
        }

        var png = codec.EncodedFormat == SKEncodedImageFormat.Png;
        using var encoded = bitmap.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 90);
        return encoded is null ? null : (encoded.ToArray(), png ? "png" : "jpg");
    }
}
