using Ludo.Engine.Nodes;
using Ludo.Engine.Time;

namespace Ludo.Engine.Routines;

/// <summary>
/// A running coroutine: a C# iterator of <see cref="Wait"/> values, owned by the node that started it.
/// It ends when the iterator finishes, when <see cref="Stop"/> is called, or when its node stops being
/// live (deactivated or destroyed).
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;
    private Wait? _current;
    private long _armedFrame;
    private long _deadline;
    private Routine? _waitingOn;
    private bool _ownsWaitingOn;
    private bool _stepping;

    internal Routine(Node owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Node Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action? Finished;

    /// <summary>Ends the routine; it will not resume again.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        if (_ownsWaitingOn)
        {
            _waitingOn?.Stop();
        }

        // A routine stopped from inside its own step (it hid its node) lets that step finish first.
        if (!_stepping)
        {
            _steps.Dispose();
        }

        Finished?.Invoke();
    }

    internal bool WaitsForEndOfFrame => IsRunning && _current?.Kind == WaitKind.EndOfFrame;

    /// <summary>True when the current wait is over; end-of-frame waits are resumed by the stage instead.</summary>
    internal bool IsReady(FrameClock clock)
    {
        if (!IsRunning || _current is null)
        {
            return IsRunning;
        }

        return _current.Kind switch
        {
            WaitKind.NextFrame => clock.Frame > _armedFrame,
            WaitKind.EndOfFrame => false,
            WaitKind.GameTime => clock.GameTicks >= _deadline,
            WaitKind.RealTime => clock.RealTicks >= _deadline,
            WaitKind.Condition => clock.Frame > _armedFrame && _current.Condition!(),
            WaitKind.Nested or WaitKind.Other => _waitingOn is not { IsRunning: true },
            WaitKind.Task => clock.Frame > _armedFrame && _current.Task!.IsCompleted,
            _ => true,
        };
    }

    /// <summary>Runs the iterator to its next yield and arms the wait it yields.</summary>
    internal void Resume(Stage stage)
    {
        if (!IsRunning)
        {
            return;
        }

        bool more;
        _stepping = true;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception error)
        {
            stage.Log.Error($"Routine on '{Owner.Path}' failed: {error}");
            more = false;
        }
        finally
        {
            _stepping = false;
        }

        if (!IsRunning)
        {
            _steps.Dispose();
            return;
        }

        if (!more)
        {
            _current = null;
            Stop();
            return;
        }

        Arm(stage, _steps.Current ?? Wait.NextFrame);
    }

    private void Arm(Stage stage, Wait wait)
    {
        FrameClock clock = stage.Clock;
        _current = wait;
        _armedFrame = clock.Frame;
        _waitingOn = null;
        _ownsWaitingOn = wait.Kind == WaitKind.Nested;
        switch (wait.Kind)
        {
            case WaitKind.GameTime:
                _deadline = clock.GameTicks + wait.Ticks;
                break;
            case WaitKind.RealTime:
                _deadline = clock.RealTicks + wait.Ticks;
                break;
            case WaitKind.EndOfFrame:
                stage.QueueEndOfFrame(this);
                break;
            case WaitKind.Nested:
                _waitingOn = Owner.StartRoutine(wait.Nested!);
                break;
            case WaitKind.Other:
                _waitingOn = wait.Other;
                break;
        }
    }
}
