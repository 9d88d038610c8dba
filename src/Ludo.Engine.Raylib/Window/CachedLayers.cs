using Ludo.Engine.Rendering;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// The pictures of cached layers, one render texture per owner at the layer's pixel size. A layer drawn in a frame
/// is kept for the next; one not drawn in a frame is released at its end, so the textures held never outnumber the
/// layers on screen.
/// </summary>
internal sealed class CachedLayers : IDisposable
{
    private readonly Dictionary<object, Layer> _layers = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>
    /// The layer of <paramref name="owner"/> for the window rectangle <paramref name="window"/> (whole pixels from
    /// <paramref name="pixels"/>), made or resized as needed; <c>Stale</c> when its picture must be drawn again.
    /// </summary>
    public (Layer Layer, bool Stale) Use(object owner, int version, RectF window, Rectangle pixels)
    {
        if (!_layers.TryGetValue(owner, out var layer))
        {
            layer = new Layer();
            _layers.Add(owner, layer);
        }

        layer.Used = _frame;
        var stale = layer.Version != version || layer.Window != window || layer.Target.Id == 0;
        if (layer.Target.Texture.Width != (int)pixels.Width || layer.Target.Texture.Height != (int)pixels.Height)
        {
            Release(layer);
            layer.Target = Rl.LoadRenderTexture((int)pixels.Width, (int)pixels.Height);
            Rl.SetTextureFilter(layer.Target.Texture, TextureFilter.Point);
            stale = true;
        }

        (layer.Version, layer.Window, layer.Pixels) = (version, window, pixels);
        return (layer, stale);
    }

    /// <summary>Releases the layers this frame did not draw; the next frame starts.</summary>
    public void EndFrame()
    {
        List<object>? gone = null;
        foreach (var (owner, layer) in _layers)
        {
            if (layer.Used != _frame)
            {
                Release(layer);
                (gone ??= []).Add(owner);
            }
        }

        foreach (var owner in gone ?? [])
        {
            _layers.Remove(owner);
        }

        _frame++;
    }

    public void Dispose()
    {
        foreach (var layer in _layers.Values)
        {
            Release(layer);
        }

        _layers.Clear();
    }

    private static void Release(Layer layer)
    {
        if (layer.Target.Id != 0)
        {
            Rl.UnloadRenderTexture(layer.Target);
            layer.Target = default;
        }
    }

    /// <summary>One owner's picture: where it was drawn for, at which version, and when it was last shown.</summary>
    internal sealed class Layer
    {
        public RenderTexture2D Target { get; set; }

        public int Version { get; set; }

        public RectF Window { get; set; }

        public Rectangle Pixels { get; set; }

        public long Used { get; set; }
    }
}
