using Ludo.Engine;
using Ludo.Engine.Audio;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Tests.Ui;

/// <summary>The headless host with the few extras toolkit tests read: the game time and stepping to a point in it.</summary>
internal sealed class ToolkitStage
{
    public ToolkitStage()
    {
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public Stage Stage => Host.Stage;

    public RecordingAudio Audio => Host.Audio;

    public PreferenceStore Preferences => Host.Preferences;

    public Node Scene => Stage.SceneRoot;

    /// <summary>Game seconds since the stage started.</summary>
    public double Now => Stage.Clock.Time;

    public void Frame()
    {
        Host.Step();
    }

    /// <summary>Runs frames until exactly <paramref name="seconds"/> more have passed.</summary>
    public void Step(double seconds)
    {
        Host.Advance(seconds);
    }

    /// <summary>Runs frames until the game clock reads <paramref name="time"/> seconds.</summary>
    public void StepTo(double time)
    {
        Host.Advance(time - Now);
    }

    public Node Find(string nameOrPath)
    {
        return Host.Find(nameOrPath);
    }

    /// <summary>Clicks the centre of <paramref name="nameOrPath"/> and runs the frame that delivers it.</summary>
    public void Click(string nameOrPath)
    {
        Host.Click(nameOrPath);
    }
}
