using System.Numerics;
using Ludo.Engine.Audio;
using Ludo.Engine.Hosting;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Rendering;
using Ludo.Engine.Routines;
using Ludo.Engine.Scenes;
using Ludo.Engine.Time;

namespace Ludo.Engine;

/// <summary>
/// The running world a host drives: two roots (the current scene, and a persistent root drawn above it
/// for objects that outlive scene loads), the frame clock, the main-thread queue, input, scenes,
/// services and the log. One stage per host; the host calls <see cref="RunFrame"/> and <see cref="Draw"/>.
/// </summary>
public sealed class Stage
{
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameRunning = [];
    private double _tweenTimeScale = 1.0;

    public Stage(StageServices? services = null, Vector2? designSize = null)
    {
        Services = services ?? new StageServices();
        SpriteLoader = Services.SpriteLoader ?? new BlankSpriteLoader(Services.Sprites);
        DesignSize = designSize ?? Letterbox.DefaultDesignSize;
        Log = new EngineLog(() => Clock.Frame);
        Input = new InputRouter(this);
        Scenes = new SceneManager(this);
        SceneRoot = CreateRoot("Scene");
        PersistentRoot = CreateRoot("Persistent");
    }

    /// <summary>Multiplier on the time every tween receives, on top of the clock's time scale (0 freezes all tweens).</summary>
    public double TweenTimeScale
    {
        get => _tweenTimeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _tweenTimeScale = value;
        }
    }

    /// <summary>Shortest real time between two automatic saves of changed preferences.</summary>
    public TimeSpan PreferenceSaveInterval { get; set; } = TimeSpan.FromSeconds(1);

    internal long? LastPreferenceSave { get; set; }

    /// <summary>Size of the design space in units (1080 x 1920 by default).</summary>
    public Vector2 DesignSize { get; }

    public StageServices Services { get; }

    public FrameClock Clock { get; } = new();

    public MainThreadDispatcher MainThread { get; } = new();

    public EngineLog Log { get; }

    public InputRouter Input { get; }

    public SceneManager Scenes { get; }

    /// <summary>The player's close of the window, which a screen with something at stake may take over.</summary>
    public WindowClosing WindowClosing { get; } = new();

    /// <summary>The one live object of each screen kind on this stage.</summary>
    public ScreenRegistry Screens { get; } = new();

    /// <summary>Root of the current scene; emptied and rebuilt on every scene load.</summary>
    public Node SceneRoot { get; }

    /// <summary>Root of the objects that survive scene loads; drawn and hit-tested above the scene.</summary>
    public Node PersistentRoot { get; }

    public PreferenceStore Preferences => Services.Preferences;

    public IAudio Audio => Services.Audio;

    public IClipboard Clipboard => Services.Clipboard;

    public ITextMeasurer TextMeasurer => Services.TextMeasurer;

    public ISpriteRegistry Sprites => Services.Sprites;

    /// <summary>Makes sprites from encoded pictures at run time (downloaded avatars, picked photos).</summary>
    public ISpriteLoader SpriteLoader { get; }

    /// <summary>Runs one frame <paramref name="realDeltaTicks"/> of real time after the previous one.</summary>
    public void RunFrame(long realDeltaTicks)
    {
        FrameLoop.RunFrame(this, realDeltaTicks);
    }

    /// <summary>Draws the tree through <paramref name="renderer"/>: the scene first, then the persistent root on top.</summary>
    public void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        TreeDrawer.Draw(this, renderer);
    }

    /// <summary>
    /// Finds a node by name anywhere (persistent root first), or by a path such as "Me/P1/Name" whose first
    /// name is found anywhere and whose later names are direct children. Null when nothing matches.
    /// </summary>
    public Node? Find(string nameOrPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(nameOrPath);
        string[] parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        Node? first = PersistentRoot.Find(parts[0]) ?? SceneRoot.Find(parts[0]);
        return parts.Length == 1 || first is null ? first : first.FindPath(parts[1]);
    }

    internal void QueueEndOfFrame(Routine routine)
    {
        _endOfFrame.Add(routine);
    }

    /// <summary>Resumes routines waiting for the end of this frame; those that wait again go to the next frame's end.</summary>
    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameRunning) = (_endOfFrameRunning, _endOfFrame);
        foreach (Routine routine in _endOfFrameRunning)
        {
            if (routine.WaitsForEndOfFrame && routine.Owner.IsLive)
            {
                routine.Resume(this);
            }
        }

        _endOfFrameRunning.Clear();
    }

    private Node CreateRoot(string name)
    {
        Node root = new(name)
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            Size = DesignSize,
        };
        root.MakeStageRoot(this);
        return root;
    }
}
