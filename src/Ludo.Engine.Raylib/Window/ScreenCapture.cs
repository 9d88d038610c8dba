using SkiaSharp;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>Reads what the window shows. Call it after the frame is drawn and before it is presented,
/// while the back buffer still holds the frame.</summary>
public static class ScreenCapture
{
    /// <summary>The frame as an opaque RGBA bitmap the caller owns.</summary>
    public static unsafe SKBitmap Capture()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(new Span<byte>((void*)bitmap.GetPixels(), bitmap.ByteCount));
            return bitmap;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Saves a bitmap as PNG through a temporary file, so a reader never sees half a picture.</summary>
    public static void SavePng(SKBitmap bitmap, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var temporary = path + ".partial";
        using (var file = File.Create(temporary))
        {
            if (!bitmap.Encode(file, SKEncodedImageFormat.Png, 100))
            {
                throw new IOException($"The screenshot could not be encoded for {path}.");
            }
        }
        File.Move(temporary, path, overwrite: true);
    }
}
