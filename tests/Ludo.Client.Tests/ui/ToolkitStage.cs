using Ludo.Engine;
using Ludo.Engine.Audio;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Time;

namespace Ludo.Client.Tests.Ui;

/// <summary>
/// A stage on a manual clock for toolkit tests: frames of 1/60 s, clicks at a node's centre, and the
/// sounds played kept for reading.
/// </summary>
internal sealed class ToolkitStage
{
    private static readonly long s_frameTicks = FrameClock.ToTicks(1.0 / 60);

    public ToolkitStage()
    {
        Stage = new Stage(new StageServices { Audio = Audio, Preferences = Preferences });
        Frame();
    }

    public RecordingAudio Audio { get; } = new();

    public PreferenceStore Preferences { get; } = new();

    public Stage Stage { get; }

    public Node Scene => Stage.SceneRoot;

    /// <summary>Game seconds since the stage started.</summary>
    public double Now => Stage.Clock.Time;

    /// <summary>Runs one frame of <paramref name="ticks"/> (1/60 s by default).</summary>
    public void Frame(long? ticks = null)
    {
        Stage.RunFrame(ticks ?? s_frameTicks);
    }

    /// <summary>Runs 1/60 s frames until exactly <paramref name="seconds"/> more have passed.</summary>
    public void Step(double seconds)
    {
        long left = FrameClock.ToTicks(seconds);
        while (left > 0)
        {
            long step = Math.Min(left, s_frameTicks);
            Frame(step);
            left -= step;
        }
    }

    /// <summary>Runs frames until the game clock reads <paramref name="time"/> seconds.</summary>
    public void StepTo(double time)
    {
        Step(time - Now);
    }

    public Node Find(string nameOrPath)
    {
        return Stage.Find(nameOrPath) ?? throw new InvalidOperationException($"No node '{nameOrPath}'.");
    }

    /// <summary>Presses and releases the pointer at the centre of <paramref name="nameOrPath"/> and runs the frame that delivers it.</summary>
    public void Click(string nameOrPath)
    {
        Click(Find(nameOrPath));
    }

    public void Click(Node node)
    {
        Stage.Input.SendPointerDown(node.WorldCentre);
        Stage.Input.SendPointerUp(node.WorldCentre);
        Frame();
    }
}
