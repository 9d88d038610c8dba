using System.Numerics;

using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Scripted;

/// <summary>
/// Drives a stage through its named controls the way a person at the screen would: pointer presses at a
/// control's centre, typed text, and waits for what the screens show. It works between frames: every wait
/// awaits <c>nextFrame</c>, which a headless test implements by stepping its host and a window by
/// <see cref="FrameGate"/>, so the same script plays a headless client and the desktop window.
/// </summary>
public sealed class ScriptDriver
{
    /// <summary>How long a wait lasts when its caller names no patience of its own.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(90);

    private readonly Func<Task> _nextFrame;
    private readonly TimeProvider _time;

    public ScriptDriver(Stage stage, Func<Task> nextFrame, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(nextFrame);
        Stage = stage;
        _nextFrame = nextFrame;
        _time = time ?? TimeProvider.System;
    }

    public Stage Stage { get; }

    /// <summary>Lets one frame run.</summary>
    public Task NextFrameAsync() => _nextFrame();

    /// <summary>Lets frames run until <paramref name="done"/> holds; a <see cref="TimeoutException"/> names what never came.</summary>
    public async Task UntilAsync(Func<bool> done, string what, TimeSpan? patience = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        long started = _time.GetTimestamp();
        while (!done())
        {
            if (_time.GetElapsedTime(started) > (patience ?? DefaultPatience))
            {
                throw new TimeoutException("Waited in vain for " + what + ". Message shown: " + ShownMessage() + ". Log: "
                    + string.Join(" | ", Stage.Log.Recent.TakeLast(12).Select(e => e.Text)));
            }

            await _nextFrame();
        }
    }

    /// <summary>Lets frames run until <paramref name="seconds"/> of game time have passed, so animations settle.</summary>
    public Task SettleAsync(double seconds)
    {
        double until = Stage.Clock.Time + seconds;
        return UntilAsync(() => Stage.Clock.Time >= until, $"{seconds} s of game time");
    }

    /// <summary>Presses and releases at the centre of the named live node; the press goes to whatever is topmost there.</summary>
    public Task ClickAsync(string nameOrPath)
    {
        Node node = Stage.Find(nameOrPath) ?? throw new InvalidOperationException($"No node '{nameOrPath}' in scene '{Stage.Scenes.Current}'.");
        if (!node.IsLive)
        {
            throw new InvalidOperationException($"'{nameOrPath}' is not live (inactive, or not on the stage) and cannot be clicked.");
        }

        return ClickAtAsync(node.WorldCentre);
    }

    /// <summary>Presses and releases at a design-space point, then lets a frame run.</summary>
    public Task ClickAtAsync(Vector2 designPoint)
    {
        Stage.Input.SendPointerDown(designPoint);
        Stage.Input.SendPointerUp(designPoint);
        return _nextFrame();
    }

    /// <summary>Clicks the named field to focus it, then types <paramref name="text"/> into it.</summary>
    public async Task TypeIntoAsync(string nameOrPath, string text)
    {
        await ClickAsync(nameOrPath);
        Stage.Input.SendText(text);
        await _nextFrame();
    }

    private string? ShownMessage() => MessageView.On(Stage) is { IsShowing: true } view ? view.message.Text : null;
}
