using Ludo.Client.Platform;
using Ludo.Engine.Raylib.Window;

using SkiaSharp;

namespace Ludo.Desktop;

/// <summary>The window's own pictures of itself, for the screenshot a share attaches.</summary>
internal sealed class WindowScreenCapture(RaylibWindowBackend window) : IScreenCapture
{
    public void Capture(Action<byte[]> png)
    {
        ArgumentNullException.ThrowIfNull(png);
        window.RequestCapture(frame =>
        {
            using (frame)
            using (SKData data = frame.Encode(SKEncodedImageFormat.Png, 100))
            {
                png(data.ToArray());
            }
        });
    }
}
