namespace Ludo.Client.Scripted;

/// <summary>
/// The frame pump of a <see cref="ScriptDriver"/> in a window: the window's loop calls <see cref="Pulse"/>
/// between frames, and the script waiting on <see cref="NextAsync"/> goes on right there, on the window's
/// thread, so its taps and scene loads never run beside a frame.
/// </summary>
public sealed class FrameGate
{
    private TaskCompletionSource? _waiting;

    /// <summary>A task that completes at the next <see cref="Pulse"/>.</summary>
    public Task NextAsync()
    {
        _waiting ??= new TaskCompletionSource();
        return _waiting.Task;
    }

    /// <summary>Lets the waiting script run up to its next wait; call it from the window's thread between frames.</summary>
    public void Pulse()
    {
        var waiting = _waiting;
        _waiting = null;
        waiting?.SetResult();
    }
}
