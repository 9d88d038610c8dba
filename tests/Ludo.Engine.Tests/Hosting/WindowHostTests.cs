/*
 * Runs WindowHost against a fake window, so input, closing and time are decided by the test. The
 * fake's Pending callback is invoked whenever the host polls input, and tests use it to send
 * pointer events, advance the manual clock or ask for the loop to end. Drawing goes to a recorder
 * that is cleared as each frame begins. RunFrame returns whether the loop should go on, and Run
 * repeats frames until the window closes.
 */
using System.Numerics;
using Ludo.Engine.Audio;
using Ludo.Engine.Hosting;
using Ludo.Engine.Input;
using Ludo.Engine.Preferences;
using Ludo.Engine.Rendering;
using Ludo.Engine.Time;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.Hosting;

public sealed class WindowHostTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
    }

    [Fact]
    public void Window_pixels_are_mapped_through_the_letterbox_and_each_frame_is_drawn()
    {
        // The height limits the scale to 0.5, so the design is 540 pixels wide with a bar of 270
        // on each side. The pointer at (290, 20) then maps to ((290 - 270) / 0.5, 20 / 0.5) = (40,
        // 40), inside the 100 x 100 button in the design's top-left corner. Without the bar's
        // offset it would land at x = 580 and miss.
        FakeWindow window = new() { WindowSize = new Vector2(1080, 960) };
        WindowHost host = new(window, new PreferenceStore(), new ManualClockSource());
        int clicks = 0;
        host.Stage.SceneRoot.AddChild("Corner").Place(Vector2.Zero, new Vector2(100, 100)).AddBehaviour<Button>().Clicked += () => clicks++;
        host.Stage.SceneRoot.AddChild("Caption").AddBehaviour(new Label { Text = "hello" });

        window.Pending = sink =>
        {
            sink.PointerDown(new Vector2(290, 20));
            sink.PointerUp(new Vector2(290, 20));
        };
        host.RunFrame();

        Assert.Equal(1, clicks);
        Assert.Equal(0.5f, window.LastLetterbox.Scale);
        Assert.Contains("hello", window.Recorder.Texts);
    }

    [Fact]
    public void The_loop_ends_when_the_window_closes_and_saves_preferences()
    {
        FakeWindow window = new() { WindowSize = new Vector2(540, 960) };
        ManualClockSource clock = new();
        PreferenceStore preferences = PreferenceStore.Open(_folder.Path);
        WindowHost host = new(window, preferences, clock);
        int frames = 0;
        // Runs once per frame during polling. The close request comes in the third frame, which
        // still counts, so the clock must reach 3 * 0.5 = 1.5 seconds.
        window.Pending = _ =>
        {
            frames++;
            clock.Advance(TimeSpan.FromMilliseconds(500));
            window.CloseRequested = frames == 3;
        };
        preferences.SetString("ROOM_NAME", "r1");

        host.Run();

        Assert.Equal(3, frames);
        Assert.Equal(1.5, host.Stage.Clock.Time, 6);
        // Opens a second store on the same folder, so the value can only come from what the run
        // saved there.
        Assert.Equal("r1", PreferenceStore.Open(_folder.Path).GetString("ROOM_NAME"));
    }

    [Fact]
    public void A_close_click_a_screen_takes_over_keeps_the_window_open_until_the_screen_closes_it()
    {
        FakeWindow window = new() { WindowSize = new Vector2(540, 960) };
        WindowHost host = new(window, new PreferenceStore(), new ManualClockSource());
        // The guard takes over the close by returning true, which it does on every call, and
        // counts how often it is asked.
        int asked = 0;
        using IDisposable guard = host.Stage.WindowClosing.Guard(() => ++asked > 0);

        window.CloseClicked = true;
        Assert.True(host.RunFrame());
        // Without a new click the next frame must not ask the guard again, so the count stays at
        // 1.
        window.CloseClicked = false;
        Assert.True(host.RunFrame());
        Assert.Equal(1, asked);

        host.Stage.WindowClosing.Close();
        Assert.False(host.RunFrame());
    }

    [Fact]
    public void A_close_click_nobody_takes_over_closes_the_window()
    {
        FakeWindow window = new() { WindowSize = new Vector2(540, 960) };
        WindowHost host = new(window, new PreferenceStore(), new ManualClockSource());
        // A guard that would keep the window open is removed before the click, which shows that
        // disposing it ends its say.
        IDisposable guard = host.Stage.WindowClosing.Guard(() => true);
        guard.Dispose();

        window.CloseClicked = true;

        Assert.False(host.RunFrame());
    }

    private sealed class FakeWindow : IWindowBackend
    {
        public RecordingRenderer Recorder { get; } = new();

        public Action<IInputSink>? Pending { get; set; }

        public Letterbox LastLetterbox { get; private set; }

        public Vector2 WindowSize { get; init; }

        public bool CloseRequested { get; set; }

        public bool CloseClicked { get; set; }

        public IRenderer Renderer => Recorder;

        public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();

        public ISpriteRegistry Sprites { get; } = new SpriteRegistry();

        public IAudio Audio { get; } = new SilentAudio();

        public IClipboard Clipboard { get; } = new MemoryClipboard();

        /// <summary>
        /// The callback is not cleared after use, so it runs again in every later frame until the
        /// test replaces it.
        /// </summary>
        public void PollInput(IInputSink sink)
        {
            Pending?.Invoke(sink);
        }

        public void BeginDraw(Letterbox letterbox)
        {
            LastLetterbox = letterbox;
            Recorder.Clear();
        }

        public void EndDraw()
        {
        }
    }
}
