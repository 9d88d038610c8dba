using SkiaSharp;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>Saves what the window shows as a PNG. Call it after the frame is drawn and before it is
/// presented, while the back buffer still holds the frame.</summary>
public static class ScreenCapture
{
    public static unsafe void SavePng(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
            using var pixels = SKImage.FromPixels(info, (nint)image.Data, image.Width * 4)
                ?? throw new InvalidOperationException("The window's pixels could not be read.");
            using var png = pixels.Encode(SKEncodedImageFormat.Png, 100);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var temporary = path + ".partial";
            using (var file = File.Create(temporary))
            {
                png.SaveTo(file);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
