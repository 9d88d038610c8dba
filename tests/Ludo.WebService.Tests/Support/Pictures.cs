using SkiaSharp;

namespace Ludo.WebService.Tests.Support;

/// <summary>Pictures made for tests: a real encoded image of the given size.</summary>
public static class Pictures
{
    public static byte[] Encoded(int width, int height, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(0x4b, 0x0f, 0x7a));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}
