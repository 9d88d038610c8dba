using System.Diagnostics;
using System.Numerics;

using Ludo.Engine;
using Ludo.Engine.Raylib.Window;
using Ludo.Engine.Rendering;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Bench.Frame;

/// <summary>
/// The same content with bare Raylib calls: the same atlas textures and the same cached line textures,
/// positions and motion worked out by hand, no nodes, no frame loop. This is the floor the engine is
/// measured against.
/// </summary>
internal sealed class BareRun
{
    private readonly RaylibWindowBackend _window;
    private readonly Sprite[] _sprites;
    private readonly Texture2D[] _textures;
    private readonly Color _white = RaylibRenderer.Premultiplied(Colour.White);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frame;

    /// <summary>What the last frame sent the GPU, counted as the engine's renderer counts its own.</summary>
    public DrawCounts Counts { get; } = new();

    public BareRun(RaylibWindowBackend window)
    {
        _window = window;
        _sprites = [.. Enumerable.Range(0, BenchContent.SpriteCount).Select(i => window.Sprites.Find(BenchContent.Picture(i))!)];
        _textures = [.. _sprites.Select(s => window.Textures.TryGet(s.Texture, out var t) ? t : throw new InvalidOperationException($"{s.Name} has no texture"))];
    }

    /// <summary>Draws <paramref name="frames"/> frames and adds each one's time to <paramref name="times"/>.</summary>
    public void Measure(int frames, List<double> times)
    {
        for (var n = 0; n < frames; n++)
        {
            var start = Stopwatch.GetTimestamp();
            DrawFrame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private void DrawFrame()
    {
        var time = _clock.Elapsed.TotalSeconds;
        var frame = ++_frame;
        var letterbox = Letterbox.Fit(_window.WindowSize, Letterbox.DefaultDesignSize);
        Counts.Reset();
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < _sprites.Length; i++)
        {
            var size = BenchContent.SpriteSize * BenchContent.Scale(i, time) * letterbox.Scale;
            var centre = letterbox.DesignToWindow(BenchContent.SpriteCentre(i));
            var source = _sprites[i].Source;
            Counts.Add(_textures[i].Id, size.X * size.Y);
            Rl.DrawTexturePro(_textures[i], new Rectangle(source.X, source.Y, source.Width, source.Height), new Rectangle(centre, size), size / 2, BenchContent.Rotation(i, time), _white);
        }
        for (var i = 0; i < BenchContent.LabelCount; i++)
        {
            if (_window.TextTextures.Get(BenchContent.LabelText(i, frame), BenchContent.LabelSize, false, letterbox.Scale) is { } line)
            {
                var at = letterbox.DesignToWindow(BenchContent.LabelPosition(i)) - new Vector2(line.Margin);
                Counts.Add(line.Texture.Id, line.Texture.Width * line.Texture.Height);
                Rl.DrawTextureV(line.Texture, at, _white);
            }
        }
        Rl.EndBlendMode();
        Rl.EndDrawing();
    }
}
