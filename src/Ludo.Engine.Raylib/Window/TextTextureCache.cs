using Ludo.Engine.Raylib.Text;

using Raylib_cs;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Window;

/// <summary>One line of text rasterised in white at window resolution; the margin is the blank border
/// the rasteriser leaves around the line box.</summary>
public readonly record struct TextTexture(Texture2D Texture, int Margin);

/// <summary>
/// Line textures by text, size, weight and pixel scale, made on first use and kept in a bounded LRU, so
/// a label is shaped and rasterised again only when its text or style changes (or the window's scale
/// does). Colour is not part of the key: text is drawn white and tinted, so fades cost nothing.
/// </summary>
public sealed class TextTextureCache : IDisposable
{
    private readonly TextLayouter _layouter;
    private readonly LruCache<Key, TextTexture?> _cache;

    public TextTextureCache(TextLayouter layouter, int capacity = 768)
    {
        _layouter = layouter;
        _cache = new LruCache<Key, TextTexture?>(capacity, static t =>
        {
            if (t is { } text)
            {
                Raylib_cs.Raylib.UnloadTexture(text.Texture);
            }
        });
    }

    /// <summary>Textures made since start, for diagnostics and the frame benchmark.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The texture of a line, or null when the line has nothing to draw.</summary>
    public TextTexture? Get(string text, float fontSize, bool bold, float pixelScale)
    {
        var key = new Key(text, fontSize, bold, MathF.Round(pixelScale, 3));
        if (_cache.TryGet(key, out var texture))
        {
            return texture;
        }
        var layout = _layouter.Layout([new TextSpan(text, fontSize * key.PixelScale, bold, SKColors.White)], new TextBlockStyle(0, TextLineAlign.Left));
        using var bitmap = TextRasterizer.Rasterize(layout);
        texture = bitmap is null ? null : new TextTexture(TextureTable.Create(bitmap, mipmaps: false), TextRasterizer.MarginFor(layout));
        Rasterised++;
        _cache.Add(key, texture);
        return texture;
    }

    public void Dispose() => _cache.Clear();

    private readonly record struct Key(string Text, float FontSize, bool Bold, float PixelScale);
}
