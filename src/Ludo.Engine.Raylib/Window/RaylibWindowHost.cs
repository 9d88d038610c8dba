using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

using Ludo.Engine.Audio;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Audio;
using Ludo.Engine.Raylib.Text;
using Ludo.Engine.Rendering;
using Ludo.Engine.Time;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// The desktop host: opens a resizable window, loads fonts, art and sounds, and runs a stage in it at
/// the display's pace (vsync, 60 frames a second), letterboxing the portrait design resolution into
/// whatever size the window has. Closing the window (or a termination signal) ends the loop after the
/// frame and saves the preferences, so nothing the player set is lost.
/// </summary>
public sealed class RaylibWindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly FontSet _fonts;
    private readonly TextureTable _textures = new();
    private readonly TextTextureCache _text;
    private readonly SpriteRegistry _sprites = new();
    private readonly IAudio _audio;
    private readonly RaylibInput _input = new();
    private volatile bool _closeRequested;

    private RaylibWindowHost(WindowOptions options)
    {
        _options = options;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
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
        _text = new TextTextureCache(Layouter);
        Renderer = new RaylibRenderer(_textures, _text);
        ArtUploader.Upload(_textures, _sprites);
        _audio = RaylibAudio.Open(Console.Error.WriteLine);
    }

    public TextLayouter Layouter { get; }

    public RaylibRenderer Renderer { get; }

    public ISpriteRegistry Sprites => _sprites;

    /// <summary>Opens the window; the GPU resources live until <see cref="Dispose"/>.</summary>
    public static RaylibWindowHost Open(WindowOptions options) => new(options);

    /// <summary>The services a stage in this window uses, around the given preference store.</summary>
    public StageServices CreateServices(PreferenceStore preferences) => new()
    {
        TextMeasurer = new ShapedTextMeasurer(Layouter),
        Sprites = _sprites,
        Audio = _audio,
        Clipboard = new RaylibClipboard(),
        Preferences = preferences,
    };

    /// <summary>Runs frames until the window closes, or until the screenshot is taken. Returns the exit code.</summary>
    public int Run(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var clock = new StopwatchClockSource();
        var running = Stopwatch.StartNew();
        try
        {
            while (!_closeRequested && !Rl.WindowShouldClose())
            {
                var letterbox = Letterbox.Fit(new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()), stage.DesignSize);
                _input.Poll(stage.Input, letterbox);
                stage.RunFrame(clock.TakeElapsedTicks());
                (_audio as RaylibAudio)?.Update();
                Rl.BeginDrawing();
                Rl.ClearBackground(Color.Black);
                Renderer.Begin(letterbox);
                stage.Draw(Renderer);
                Renderer.End(_options.BarColour);
                var capture = _options.ScreenshotPath is { } path && running.Elapsed >= _options.ScreenshotAfter;
                if (capture)
                {
                    ScreenCapture.SavePng(_options.ScreenshotPath!);
                }
                Rl.EndDrawing();
                if (capture)
                {
                    break;
                }
            }
        }
        finally
        {
            SavePreferences(stage);
        }
        return 0;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _closeRequested = true;
    }

    private static void SavePreferences(Stage stage)
    {
        try
        {
            stage.Preferences.Save();
        }
        catch (IOException error)
        {
            stage.Log.Error($"Saving preferences on close failed: {error.Message}");
        }
        catch (UnauthorizedAccessException error)
        {
            stage.Log.Error($"Saving preferences on close failed: {error.Message}");
        }
    }

    public void Dispose()
    {
        (_audio as IDisposable)?.Dispose();
        _text.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Rl.CloseWindow();
    }
}
