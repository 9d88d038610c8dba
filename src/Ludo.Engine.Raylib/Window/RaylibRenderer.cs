using System.Numerics;

using Ludo.Engine.Rendering;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// Draws the engine's commands on the GPU: sprites from atlas textures (stretched, nine-sliced, cut by a
/// fill, rotated about their pivot), text lines from the text texture cache, and plain shapes. Commands
/// come in design units and are mapped to the window by the frame's letterbox. Every texture holds
/// premultiplied colour, so the whole frame blends in premultiplied-alpha mode. A cached layer is drawn into a
/// render texture of its own, transparent where nothing was drawn, and shown from it while it stays the same.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int CornerSegments = 12;
    private readonly TextureTable _textures;
    private readonly TextTextureCache _text;
    private readonly Stack<Rectangle> _clips = new();
    private readonly CachedLayers _layers = new();
    private readonly Stack<OpenLayer> _open = new();
    private Letterbox _letterbox = Letterbox.Fit(Vector2.One, Vector2.One);
    private uint _shapes;

    public RaylibRenderer(TextureTable textures, TextTextureCache text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>What the frame drawn last (or being drawn) sent the GPU.</summary>
    public DrawCounts Counts { get; } = new();

    /// <summary>Starts drawing a frame mapped through <paramref name="letterbox"/>.</summary>
    public void Begin(Letterbox letterbox)
    {
        _letterbox = letterbox;
        _clips.Clear();
        _shapes = Rl.GetShapesTexture().Id;
        Counts.Reset();
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Ends the frame's drawing and covers the bars outside the design area.</summary>
    public void End(Colour bars)
    {
        while (_clips.Count > 0)
        {
            PopClip();
        }
        var view = _letterbox.Viewport;
        var color = Premultiplied(bars);
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        Fill(new Rectangle(0, 0, view.X, height), color);
        Fill(new Rectangle(view.Right, 0, width - view.Right, height), color);
        Fill(new Rectangle(0, 0, width, view.Y), color);
        Fill(new Rectangle(0, view.Bottom, width, height - view.Bottom), color);
        Rl.EndBlendMode();
        _open.Clear();
        _layers.EndFrame();
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        if (!_textures.TryGet(draw.Sprite.Texture, out var texture) || draw.Destination.Width <= 0 || draw.Destination.Height <= 0)
        {
            return;
        }
        var tint = Premultiplied(draw.Tint);
        var dest = _letterbox.DesignToWindow(draw.Destination);
        var pivot = new Vector2(dest.X + (draw.Pivot.X * dest.Width), dest.Y + (draw.Pivot.Y * dest.Height));
        var source = ToRectangle(draw.Sprite.Source);
        switch (draw.Fill)
        {
            case FillMode.Radial360:
                Counts.Add(texture.Id, dest.Width * dest.Height * Math.Clamp(draw.FillAmount, 0f, 1f));
                SpriteFill.Radial(texture, source, dest, pivot, draw.Rotation, draw.FillAmount, draw.FillReversed, tint);
                return;
            case FillMode.Horizontal or FillMode.Vertical:
                (source, dest) = SpriteFill.Cut(source, dest, draw.Fill, draw.FillAmount, draw.FillReversed);
                break;
        }
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }
        var target = new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height);
        var origin = new Vector2(pivot.X - dest.X, pivot.Y - dest.Y);
        var nineSlice = draw.Sprite.SliceBorder > 0 && draw.Fill == FillMode.None;
        if (nineSlice)
        {
            SampleFullSizeOnly(texture, true);
        }
        Counts.Add(texture.Id, dest.Width * dest.Height);
        if (nineSlice)
        {
            var border = (int)draw.Sprite.SliceBorder;
            var patch = new NPatchInfo { Source = source, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch };
            // Corners keep their size in design units, so they scale with the window like everything else.
            var scaled = new Rectangle(target.X, target.Y, target.Width / _letterbox.Scale, target.Height / _letterbox.Scale);
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Scalef(_letterbox.Scale, _letterbox.Scale, 1);
            Rl.DrawTextureNPatch(texture, patch, scaled with { X = 0, Y = 0 }, origin / _letterbox.Scale, draw.Rotation, tint);
            SampleFullSizeOnly(texture, false);
            Rlgl.PopMatrix();
            return;
        }
        Rl.DrawTexturePro(texture, source, target, origin, draw.Rotation, tint);
    }

    /// <summary>
    /// Samples a mipmapped <paramref name="texture"/> from its full-size level only (<paramref name="on"/>) or
    /// by mipmaps again; a texture without mipmaps is left as it is. A nine-slice strip is squeezed along
    /// one axis alone (the sides of a short card): a mipmap level chosen by that squeeze would blur the strip
    /// across the other axis, where it is drawn at its own size. The batch is drawn first, so the change
    /// touches no other sprite of the atlas.
    /// </summary>
    private void SampleFullSizeOnly(Texture2D texture, bool on)
    {
        if (texture.Mipmaps <= 1)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Counts.Flush();
        Rlgl.TextureParameters((uint)texture.Id, Rlgl.TEXTURE_MIN_FILTER, on ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_MIP_LINEAR);
    }

    public void DrawText(string text, Vector2 position, in TextStyle style, float scale)
    {
        if (string.IsNullOrEmpty(text) || style.FontSize <= 0 || _letterbox.Scale <= 0)
        {
            return;
        }
        if (_text.Get(text, style.FontSize, style.Bold, _letterbox.Scale) is not { } line)
        {
            return;
        }
        var topLeft = _letterbox.DesignToWindow(position) - new Vector2(line.Margin * scale);
        var size = new Vector2(line.Texture.Width, line.Texture.Height) * scale;
        Counts.Add(line.Texture.Id, size.X * size.Y);
        Rl.DrawTexturePro(line.Texture, new Rectangle(0, 0, line.Texture.Width, line.Texture.Height), new Rectangle(topLeft, size), Vector2.Zero, 0, Premultiplied(style.Colour));
    }

    public void DrawRoundedRect(RectF rect, float radius, Colour colour)
    {
        var window = ToRectangle(_letterbox.DesignToWindow(rect));
        if (radius <= 0)
        {
            if (colour.A == 255 && _clips.Count == 0 && Covers(window, _letterbox.Viewport))
            {
                // An opaque fill of the whole design area hides everything drawn before it: a clear gives the
                // same pixels without shading any, which on a software renderer is most of the fill's cost.
                Rlgl.DrawRenderBatchActive();
                Rl.ClearBackground(Premultiplied(colour));
                Counts.Flush();
                return;
            }
            Fill(window, Premultiplied(colour));
            return;
        }
        Counts.Add(_shapes, window.Width * window.Height);
        Rl.DrawRectangleRounded(window, Roundness(rect, radius), CornerSegments, Premultiplied(colour));
    }

    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Colour colour)
    {
        var window = ToRectangle(_letterbox.DesignToWindow(rect));
        var width = thickness * _letterbox.Scale;
        Counts.Add(_shapes, 2 * (window.Width + window.Height) * width, quads: width > 1);
        Rl.DrawRectangleRoundedLinesEx(window, radius <= 0 ? 0 : Roundness(rect, radius), CornerSegments, width, Premultiplied(colour));
    }

    public void DrawCircle(Vector2 centre, float radius, Colour colour)
    {
        var window = radius * _letterbox.Scale;
        Counts.Add(_shapes, MathF.PI * window * window);
        Rl.DrawCircleV(_letterbox.DesignToWindow(centre), window, Premultiplied(colour));
    }

    public void DrawLine(Vector2 start, Vector2 finish, float thickness, Colour colour)
    {
        var (from, to, width) = (_letterbox.DesignToWindow(start), _letterbox.DesignToWindow(finish), thickness * _letterbox.Scale);
        Counts.Add(_shapes, Vector2.Distance(from, to) * width, quads: false);
        Rl.DrawLineEx(from, to, width, Premultiplied(colour));
    }

    public bool BeginCached(object owner, int version, RectF bounds)
    {
        var window = _letterbox.DesignToWindow(bounds);
        var (left, top) = (MathF.Floor(window.X), MathF.Floor(window.Y));
        var pixels = new Rectangle(left, top, MathF.Ceiling(window.Right) - left, MathF.Ceiling(window.Bottom) - top);
        if (_open.Count > 0 || pixels.Width <= 0 || pixels.Height <= 0)
        {
            // A layer inside a layer, or an empty one, is drawn straight into what encloses it.
            _open.Push(default);
            return true;
        }

        var (layer, stale) = _layers.Use(owner, version, window, pixels);
        if (!stale)
        {
            _open.Push(new OpenLayer(layer, false, [], _letterbox));
            return false;
        }

        // The picture is drawn unclipped in its own pixels; the enclosing clips apply again when it is shown.
        var outer = _clips.ToArray();
        if (_clips.Count > 0)
        {
            Counts.Flush();
            Rl.EndScissorMode();
            _clips.Clear();
        }

        Rl.BeginTextureMode(layer.Target);
        Rl.ClearBackground(new Color(0, 0, 0, 0));
        Counts.Flush();
        _open.Push(new OpenLayer(layer, true, outer, _letterbox));
        _letterbox = _letterbox with { Offset = _letterbox.Offset - new Vector2(left, top) };
        return true;
    }

    public void EndCached()
    {
        if (!_open.TryPop(out var open) || open.Layer is not { } layer)
        {
            return;
        }

        if (open.Drawing)
        {
            while (_clips.Count > 0)
            {
                PopClip();
            }

            Rl.EndTextureMode();
            Counts.Flush();
            _letterbox = open.Letterbox;
            for (var i = open.Clips.Length - 1; i >= 0; i--)
            {
                _clips.Push(open.Clips[i]);
            }

            if (_clips.TryPeek(out var clip))
            {
                Scissor(clip);
            }
        }

        var (pixels, texture) = (layer.Pixels, layer.Target.Texture);
        Counts.Add(texture.Id, pixels.Width * pixels.Height);
        // Render textures are stored bottom row first.
        Rl.DrawTextureRec(texture, new Rectangle(0, 0, pixels.Width, -pixels.Height), new Vector2(pixels.X, pixels.Y), Color.White);
    }

    public void Dispose() => _layers.Dispose();

    public void PushClip(RectF rect)
    {
        var window = ToRectangle(_letterbox.DesignToWindow(rect));
        if (_clips.TryPeek(out var outer))
        {
            window = Intersect(window, outer);
        }
        _clips.Push(window);
        Scissor(window);
    }

    public void PopClip()
    {
        if (!_clips.TryPop(out _))
        {
            return;
        }
        if (_clips.TryPeek(out var outer))
        {
            Scissor(outer);
        }
        else
        {
            Counts.Flush();
            Rl.EndScissorMode();
        }
    }

    /// <summary>A straight colour as premultiplied alpha, the form every draw here blends in.</summary>
    public static Color Premultiplied(Colour c) =>
        new((byte)((c.R * c.A) / 255), (byte)((c.G * c.A) / 255), (byte)((c.B * c.A) / 255), c.A);

    private void Fill(Rectangle window, Color colour)
    {
        if (window.Width <= 0 || window.Height <= 0)
        {
            return;
        }

        Counts.Add(_shapes, window.Width * window.Height);
        Rl.DrawRectangleRec(window, colour);
    }

    private static bool Covers(Rectangle window, RectF area) =>
        window.X <= area.X && window.Y <= area.Y && window.X + window.Width >= area.Right && window.Y + window.Height >= area.Bottom;

    private void Scissor(Rectangle r)
    {
        Counts.Flush();
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static float Roundness(RectF rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : MathF.Min(1f, (2f * radius) / shorter);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    internal static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A cached layer being drawn or shown: null for one drawn straight; while drawing, what encloses it.</summary>
    private readonly record struct OpenLayer(CachedLayers.Layer? Layer, bool Drawing, Rectangle[] Clips, Letterbox Letterbox);
}
