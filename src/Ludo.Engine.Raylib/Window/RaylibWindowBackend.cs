using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

using Ludo.Engine.Audio;
using Ludo.Engine.Hosting;
using Ludo.Engine.Input;
using Ludo.Engine.Raylib.Audio;
using Ludo.Engine.Raylib.Text;
using Ludo.Engine.Rendering;

using Raylib_cs;

using SkiaSharp;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// The desktop window for the engine's <see cref="WindowHost"/>: a resizable Raylib window paced by vsync
/// at 60 frames a second, with the fonts, the art atlas and the synthesised sounds loaded at start-up.
/// The window asks to close when the player closes it, on SIGINT or SIGTERM, or right after the
/// screenshot of <see cref="WindowOptions.ScreenshotPath"/> is saved; the host then saves preferences.
/// </summary>
public sealed class RaylibWindowBackend : IWindowBackend, ISpriteLoader, IDisposable
{
    private readonly WindowOptions _options;
    private readonly FontSet _fonts;
    private readonly SpriteRegistry _sprites = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly Stopwatch _running = new();
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private readonly List<Action<SKBitmap>> _captureRequests = [];
    private volatile bool _signalled;
    private bool _captured;

    private RaylibWindowBackend(WindowOptions options)
    {
        _options = options;
        // The window library crashes the process when it cannot reach a display, so that case is refused first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set); on a headless machine run the game under xvfb-run.");
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(options.VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display with OpenGL?).");
        }
        Rl.SetWindowMinSize(180, 320);
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(options.TargetFps);
        _fonts = FontSet.Load();
        Layouter = new TextLayouter(_fonts);
        TextMeasurer = new ShapedTextMeasurer(Layouter);
        TextTextures = new TextTextureCache(Layouter);
        _renderer = new RaylibRenderer(Textures, TextTextures);
        ArtUploader.Upload(Textures, _sprites);
        Audio = RaylibAudio.Open(Console.Error.WriteLine);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>Opens the window; its GPU and audio resources live until <see cref="Dispose"/>.</summary>
    public static RaylibWindowBackend Open(WindowOptions options) => new(options);

    public TextLayouter Layouter { get; }

    /// <summary>The GPU textures behind the sprites' handles.</summary>
    public TextureTable Textures { get; } = new();

    /// <summary>The cached line textures the renderer draws text with.</summary>
    public TextTextureCache TextTextures { get; }

    public Vector2 WindowSize => new(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    public bool CloseRequested => _signalled || _captured;

    // Raylib reports a click on the close button for the one frame after it.
    public bool CloseClicked => Rl.WindowShouldClose();

    public IRenderer Renderer => _renderer;

    /// <summary>What the last frame sent the GPU (draw calls, covered pixels), for the frame benchmarks.</summary>
    public DrawCounts DrawCounts => _renderer.Counts;

    public ITextMeasurer TextMeasurer { get; }

    public ISpriteRegistry Sprites => _sprites;

    public IAudio Audio { get; }

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public void PollInput(IInputSink sink)
    {
        _running.Start();
        (Audio as RaylibAudio)?.Update();
        _input.Poll(sink);
    }

    public void BeginDraw(Letterbox letterbox)
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        _renderer.Begin(letterbox);
    }

    /// <summary>Hands the next drawn frame to <paramref name="done"/> (which owns the bitmap) before it is presented.</summary>
    public void RequestCapture(Action<SKBitmap> done) => _captureRequests.Add(done);

    public void EndDraw()
    {
        _renderer.End(_options.BarColour);
        if (_options.ScreenshotPath is { } path && !_captured && _running.Elapsed >= _options.ScreenshotAfter)
        {
            _captured = true;
            RequestCapture(frame =>
            {
                using (frame)
                {
                    ScreenCapture.SavePng(frame, path);
                }
            });
        }
        if (_captureRequests.Count > 0)
        {
            var requests = _captureRequests.ToArray();
            _captureRequests.Clear();
            foreach (var request in requests)
            {
                request(ScreenCapture.Capture());
            }
        }
        Rl.EndDrawing();
    }

    /// <summary>The first signal closes the window after the frame; a second one, if the loop is stuck, ends the process.</summary>
    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !_signalled;
        _signalled = true;
    }

    /// <summary>Decodes a downloaded picture and uploads it as the sprite <paramref name="name"/>, replacing one of that name.</summary>
    public Sprite Load(string name, ReadOnlySpan<byte> encoded, bool round = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var bitmap = EncodedPicture.Decode(encoded, round);
        if (_sprites.Find(name) is { } replaced)
        {
            Release(replaced);
        }

        var sprite = new Sprite(name, Textures.Upload(bitmap, mipmaps: true), new RectF(0, 0, bitmap.Width, bitmap.Height));
        _sprites.Add(sprite);
        return sprite;
    }

    public void Release(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Textures.Unload(sprite.Texture);
        _sprites.Remove(sprite.Name);
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
        (Audio as IDisposable)?.Dispose();
        _renderer.Dispose();
        TextTextures.Dispose();
        Textures.Dispose();
        _fonts.Dispose();
        Rl.CloseWindow();
    }
}
