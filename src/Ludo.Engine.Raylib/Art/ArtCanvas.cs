using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>A transparent premultiplied bitmap with a canvas over it, the surface every piece of art is
/// drawn on; <see cref="Finish"/> hands back the bitmap.</summary>
internal sealed class ArtCanvas : IDisposable
{
    public ArtCanvas(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Canvas = new SKCanvas(Bitmap);
        Canvas.Clear(SKColors.Transparent);
    }

    public SKBitmap Bitmap { get; }

    public SKCanvas Canvas { get; }

    public SKBitmap Finish()
    {
        Canvas.Flush();
        Canvas.Dispose();
        return Bitmap;
    }

    public void Dispose() => Canvas.Dispose();
}
