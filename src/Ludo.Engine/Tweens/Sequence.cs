/*
 * Plays a list of steps by moving _index forward, handing the time one step leaves over to the
 * next, so several steps can end in one frame. Tween.Run drives it through StepPass, counts the
 * passes and calls RestartPass between them. Contained tweens are run from here, not by a
 * TweenSet.
 */
namespace Ludo.Engine.Tweens;

/// <summary>Tweens, pauses and calls played one after another; loops replay the whole list.</summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceStep> _steps = [];
    private int _index;
    private double _delayElapsed;

    public override double PassDuration
    {
        get
        {
            double total = 0;
            foreach (SequenceStep step in _steps)
            {
                // A tween with a 0.5 s delay and three 1 s passes adds 3.5 s; a call adds nothing.
                // Tween.Run reads a total of zero as a reason to wait for the next frame instead
                // of looping on the spot.
                total += step.Tween is null ? step.Delay : step.Tween.StartDelay + (step.Tween.PassDuration * Math.Max(1, step.Tween.Loops));
            }

            return total;
        }
    }

    /// <summary>Appends a tween that starts when the previous step ends.</summary>
    public Sequence Then(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween would never let the sequence go on.", nameof(tween));
        }

        _steps.Add(new SequenceStep(tween, 0, null));
        return this;
    }

    /// <summary>Appends a pause.</summary>
    public Sequence Delay(double seconds)
    {
        _steps.Add(new SequenceStep(null, Math.Max(0, seconds), null));
        return this;
    }

    /// <summary>Appends a call made when the sequence reaches this point.</summary>
    public Sequence Call(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _steps.Add(new SequenceStep(null, 0, action));
        return this;
    }

    /// <summary>Repeats the whole sequence; -1 loops until killed.</summary>
    public Sequence Loop(int loops = -1)
    {
        SetLoops(loops);
        return this;
    }

    protected override double StepPass(double seconds)
    {
        while (_index < _steps.Count)
        {
            SequenceStep step = _steps[_index];
            if (step.Tween is not null)
            {
                double left = step.Tween.Run(seconds);
                // Negative means the step is still running, so _index stays and the next frame
                // resumes here.
                if (left < 0)
                {
                    return -1;
                }

                seconds = left;
            }
            else if (step.Action is not null)
            {
                // A call takes no time; the remaining seconds pass on unchanged.
                step.Action();
            }
            else
            {
                _delayElapsed += seconds;
                if (_delayElapsed < step.Delay - TimeTolerance)
                {
                    return -1;
                }

                // With a 0.5 s pause, 0.4 s waited and a 0.2 s frame, 0.1 s goes to the next step.
                // The counter is shared by the pauses, so it is cleared for the next one.
                seconds = Math.Max(0, _delayElapsed - step.Delay);
                _delayElapsed = 0;
            }

            _index++;
        }

        return seconds;
    }

    protected override void RestartPass()
    {
        _index = 0;
        _delayElapsed = 0;
        foreach (SequenceStep step in _steps)
        {
            // Finished tweens ignore further time until rewound, which also restores their start
            // delay and loop count.
            step.Tween?.Rewind();
        }
    }

    protected override void JumpToEnd()
    {
        // Starts at the current step, so finished steps are not repeated, while pending calls
        // still run in order.
        for (; _index < _steps.Count; _index++)
        {
            SequenceStep step = _steps[_index];
            step.Tween?.Kill(complete: true);
            step.Action?.Invoke();
        }
    }

    protected override void Abort()
    {
        // Only the current step can be under way; past the end there is nothing to abort.
        if (_index < _steps.Count)
        {
            _steps[_index].Tween?.Kill();
        }
    }

    /// <summary>
    /// Holds a tween, an action or, when both are null, a pause of Delay seconds.
    /// </summary>
    private sealed record SequenceStep(Tween? Tween, double Delay, Action? Action);
}
