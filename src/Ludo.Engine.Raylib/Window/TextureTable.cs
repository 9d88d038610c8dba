using Raylib_cs;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// GPU textures behind the integer handles that sprites carry. Handle 0 is "no texture" (the blank
/// sprites of headless screens); uploaded bitmaps get handles from 1.
/// </summary>
public sealed class TextureTable : IDisposable
{
    private readonly List<Texture2D> _textures = [default];

    /// <summary>Uploads a premultiplied RGBA bitmap; with mipmaps it stays smooth when drawn much smaller.</summary>
    public int Upload(SKBitmap bitmap, bool mipmaps)
    {
        _textures.Add(Create(bitmap, mipmaps));
        return _textures.Count - 1;
    }

    /// <summary>Frees an uploaded texture; its handle then draws nothing.</summary>
    public void Unload(int handle)
    {
        if (handle > 0 && handle < _textures.Count && _textures[handle].Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(_textures[handle]);
            _textures[handle] = default;
        }
    }

    public bool TryGet(int handle, out Texture2D texture)
    {
        if (handle > 0 && handle < _textures.Count && _textures[handle].Id != 0)
        {
            texture = _textures[handle];
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Creates a texture the caller owns, from a premultiplied RGBA bitmap.</summary>
    public static unsafe Texture2D Create(SKBitmap bitmap, bool mipmaps)
    {
        var image = new Image
        {
            Data = (void*)bitmap.GetPixels(),
            Width = bitmap.Width,
            Height = bitmap.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        if (mipmaps)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Skip(1).Where(texture => texture.Id != 0))
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }
        _textures.RemoveRange(1, _textures.Count - 1);
    }
}
