using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Preferences;
using Ludo.Engine.Rendering;
using Ludo.Engine.Time;

namespace Ludo.Engine.Hosting;

/// <summary>
/// Runs the stage in a window: each frame polls the backend's input (mapped from window pixels to
/// design units through the letterbox), runs the frame on the real clock, and draws. Preferences are
/// saved when the loop ends. A backend that also implements <see cref="ISpriteLoader"/> decodes
/// pictures loaded at run time.
/// </summary>
public sealed class WindowHost
{
    private readonly IWindowBackend _backend;
    private readonly IClockSource _clock;
    private readonly Sink _sink;

    public WindowHost(IWindowBackend backend, PreferenceStore preferences, IClockSource? clock = null, Vector2? designSize = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(preferences);
        _backend = backend;
        _clock = clock ?? new StopwatchClockSource();
        Stage = new Stage(
            new StageServices
            {
                TextMeasurer = backend.TextMeasurer,
                Sprites = backend.Sprites,
                SpriteLoader = backend as ISpriteLoader,
                Audio = backend.Audio,
                Clipboard = backend.Clipboard,
                Preferences = preferences,
            },
            designSize);
        _sink = new Sink(this);
    }

    public Stage Stage { get; }

    /// <summary>The mapping from design units to the window for the current window size.</summary>
    public Letterbox Letterbox => Letterbox.Fit(_backend.WindowSize, Stage.DesignSize);

    /// <summary>
    /// Runs one frame; returns false once the window closes: when it must, when the player clicked close and no
    /// screen took that over, or when a screen closed it after asking.
    /// </summary>
    public bool RunFrame()
    {
        if (_backend.CloseRequested || Stage.WindowClosing.IsClosing || (_backend.CloseClicked && Stage.WindowClosing.Requested()))
        {
            return false;
        }

        _backend.PollInput(_sink);
        Stage.RunFrame(_clock.TakeElapsedTicks());
        _backend.BeginDraw(Letterbox);
        Stage.Draw(_backend.Renderer);
        _backend.EndDraw();
        return !_backend.CloseRequested && !Stage.WindowClosing.IsClosing;
    }

    /// <summary>Runs frames until the window closes or <paramref name="keepRunning"/> says stop, then saves preferences.</summary>
    public void Run(Func<bool>? keepRunning = null)
    {
        try
        {
            while ((keepRunning?.Invoke() ?? true) && RunFrame())
            {
            }
        }
        finally
        {
            try
            {
                Stage.Preferences.Save();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Stage.Log.Error($"Saving preferences at exit failed: {error.Message}");
            }
        }
    }

    private sealed class Sink(WindowHost host) : IInputSink
    {
        private InputRouter Input => host.Stage.Input;

        private Vector2 Map(Vector2 window)
        {
            return host.Letterbox.WindowToDesign(window);
        }

        public void PointerDown(Vector2 windowPosition)
        {
            Input.SendPointerDown(Map(windowPosition));
        }

        public void PointerMove(Vector2 windowPosition)
        {
            Input.SendPointerMove(Map(windowPosition));
        }

        public void PointerUp(Vector2 windowPosition)
        {
            Input.SendPointerUp(Map(windowPosition));
        }

        public void Scroll(Vector2 windowPosition, float notches)
        {
            Input.SendScroll(Map(windowPosition), notches);
        }

        public void KeyPressed(Key key, KeyModifiers modifiers)
        {
            Input.SendKey(key, modifiers);
        }

        public void TextTyped(string text)
        {
            Input.SendText(text);
        }

        public void FileDropped(string path)
        {
            Input.SendFileDrop(path);
        }
    }
}
