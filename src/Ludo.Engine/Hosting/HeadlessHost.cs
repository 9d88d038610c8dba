using System.Numerics;
using Ludo.Engine.Audio;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Rendering;
using Ludo.Engine.Time;

namespace Ludo.Engine.Hosting;

/// <summary>
/// Runs a stage without a window on a manual clock, for tests: step frames or advance time, find nodes
/// by name or path, click a control at its centre, drag, type, press keys and Back, drop files.
/// Every input call is followed by one frame so its effects are visible at once.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HeadlessHostOptions _options;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        _options = options ?? new HeadlessHostOptions();
        if (_options.FrameStep <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The frame step must be positive.");
        }

        Sprites = new SpriteRegistry { BlankSize = _options.BlankSpriteSize };
        Preferences = _options.DataFolder is null ? new PreferenceStore() : PreferenceStore.Open(_options.DataFolder);
        Stage = new Stage(
            new StageServices
            {
                TextMeasurer = _options.TextMeasurer,
                Sprites = Sprites,
                Audio = Audio,
                Clipboard = Clipboard,
                Preferences = Preferences,
            },
            _options.DesignSize);
    }

    public Stage Stage { get; }

    public FrameClock Clock => Stage.Clock;

    public SpriteRegistry Sprites { get; }

    public RecordingAudio Audio { get; } = new();

    public MemoryClipboard Clipboard { get; } = new();

    public PreferenceStore Preferences { get; }

    public TimeSpan FrameStep => _options.FrameStep;

    /// <summary>Runs <paramref name="frames"/> frames of one frame step each, drawing each one.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (int i = 0; i < frames; i++)
        {
            RunFrame(_options.FrameStep.Ticks);
        }
    }

    /// <summary>Runs frames of one frame step until exactly <paramref name="seconds"/> have passed (the last frame may be shorter).</summary>
    public void Advance(double seconds)
    {
        Advance(TimeSpan.FromTicks(FrameClock.ToTicks(seconds)));
    }

    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        long left = time.Ticks;
        while (left > 0)
        {
            long step = Math.Min(left, _options.FrameStep.Ticks);
            RunFrame(step);
            left -= step;
        }
    }

    /// <summary>Asks for a scene and runs the frame at whose end it loads.</summary>
    public void LoadScene(string name)
    {
        Stage.Scenes.Load(name);
        Step();
    }

    /// <summary>Finds a node as <see cref="Stage.Find"/> does, or throws naming what was missing.</summary>
    public Node Find(string nameOrPath)
    {
        return Stage.Find(nameOrPath) ?? throw new InvalidOperationException($"No node '{nameOrPath}' in scene '{Stage.Scenes.Current}'.");
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> on the node found by <paramref name="nameOrPath"/>.</summary>
    public T Find<T>(string nameOrPath)
        where T : class
    {
        return Find(nameOrPath).Require<T>();
    }

    /// <summary>
    /// Presses and releases the pointer at the centre of the named node, then runs a frame. The click goes
    /// to whatever is topmost there, as a real click would; throws when the node is not live.
    /// </summary>
    public void Click(string nameOrPath)
    {
        Node node = Find(nameOrPath);
        if (!node.IsLive)
        {
            throw new InvalidOperationException($"'{nameOrPath}' is not live (inactive, or not on the stage) and cannot be clicked.");
        }

        ClickAt(node.WorldCentre);
    }

    /// <summary>Presses and releases at a design-space point, then runs a frame.</summary>
    public void ClickAt(Vector2 designPoint)
    {
        Stage.Input.SendPointerDown(designPoint);
        Stage.Input.SendPointerUp(designPoint);
        Step();
    }

    /// <summary>Drags from one point to another in <paramref name="moves"/> moves, one frame each, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(moves);
        Stage.Input.SendPointerDown(from);
        Step();
        for (int i = 1; i <= moves; i++)
        {
            Stage.Input.SendPointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Step();
        }

        Stage.Input.SendPointerUp(to);
        Step();
    }

    /// <summary>Scrolls the wheel over the centre of the named node, then runs a frame.</summary>
    public void Scroll(string nameOrPath, float notches)
    {
        Stage.Input.SendScroll(Find(nameOrPath).WorldCentre, notches);
        Step();
    }

    /// <summary>Types text into the focused field, then runs a frame.</summary>
    public void Type(string text)
    {
        Stage.Input.SendText(text);
        Step();
    }

    /// <summary>Clicks the named field to focus it, then types <paramref name="text"/>.</summary>
    public void TypeInto(string nameOrPath, string text)
    {
        Click(nameOrPath);
        Type(text);
    }

    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Stage.Input.SendKey(key, modifiers);
        Step();
    }

    /// <summary>Presses the phone's back key, then runs a frame.</summary>
    public void PressBack()
    {
        PressKey(Key.Back);
    }

    public void DropFile(string path)
    {
        Stage.Input.SendFileDrop(path);
        Step();
    }

    private void RunFrame(long ticks)
    {
        Stage.RunFrame(ticks);
        Stage.Draw(_options.Renderer);
    }
}
