using System.Numerics;

namespace Ludo.Engine.Tweens;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopMode
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// An animation as data: given elapsed time it applies itself to its target. Tweens run on a node's
/// <see cref="TweenSet"/>; one started with the same <see cref="Key"/> as a running one replaces it.
/// It ends by completing (complete callbacks) or by being killed (abort callbacks).
/// </summary>
public abstract class Tween
{
    /// <summary>Half a clock tick: sums of frame steps may miss an end time by rounding, never by this much.</summary>
    protected const double TimeTolerance = 0.5 / TimeSpan.TicksPerSecond;

    private Action? _onComplete;
    private Action? _onAbort;
    private double _delayLeft;

    /// <summary>Names the property this tween drives ("scale", "alpha", ...) so a new tween on it replaces this one.</summary>
    public string? Key { get; set; }

    /// <summary>Multiplier on the time this tween receives (2 runs twice as fast).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Run on real time, unaffected by the game time scale (for pause menus).</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Number of passes; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public double StartDelay { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    public bool IsCompleted { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Length of one pass in seconds.</summary>
    public abstract double PassDuration { get; }

    protected int CompletedLoops { get; private set; }

    internal bool Running { get; set; }

    public static ValueTween<float> FloatTo(Func<float> getter, Action<float> setter, float to, double duration, Ease ease = Ease.OutQuad)
    {
        return new ValueTween<float>(getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t)) { Ease = ease };
    }

    public static ValueTween<Vector2> VectorTo(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, double duration, Ease ease = Ease.OutQuad)
    {
        return new ValueTween<Vector2>(getter, setter, to, duration, static (a, b, t) => a + ((b - a) * t)) { Ease = ease };
    }

    public static ValueTween<Colour> ColourTo(Func<Colour> getter, Action<Colour> setter, Colour to, double duration, Ease ease = Ease.Linear)
    {
        return new ValueTween<Colour>(getter, setter, to, duration, Colour.Lerp) { Ease = ease };
    }

    /// <summary>
    /// Shakes a value away from where it is and back: it swings towards start + <paramref name="punch"/>,
    /// <paramref name="vibrato"/> half-swings in all, shrinking to nothing, and ends exactly at the start.
    /// <paramref name="elasticity"/> (0 to 1) is how far the swings go past the start on the other side.
    /// </summary>
    public static ValueTween<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, double duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(vibrato);
        float rebound = Math.Clamp(elasticity, 0f, 1f);
        return new ValueTween<Vector2>(getter, setter, punch, duration, (start, offset, t) =>
        {
            float swing = MathF.Sin(MathF.PI * vibrato * t);
            return start + (offset * (swing < 0 ? swing * rebound : swing) * (1f - t));
        }) { Ease = Ease.Linear };
    }

    /// <summary>An empty sequence to fill with <see cref="Sequence.Then"/>, <see cref="Sequence.Delay"/> and <see cref="Sequence.Call"/>.</summary>
    public static Sequence Sequence()
    {
        return new Sequence();
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween OnAbort(Action callback)
    {
        _onAbort += callback;
        return this;
    }

    public Tween SetLoops(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is a positive count or -1 for endless.");
        }

        Loops = loops;
        LoopMode = mode;
        return this;
    }

    public Tween SetDelay(double seconds)
    {
        StartDelay = Math.Max(0, seconds);
        _delayLeft = StartDelay;
        return this;
    }

    public Tween SetTimeScale(float scale)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(scale);
        TimeScale = scale;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UseRealTime = realTime;
        return this;
    }

    public Tween SetKey(string? key)
    {
        Key = key;
        return this;
    }

    /// <summary>Stops the tween. Without <paramref name="complete"/> it stays where it is and abort callbacks run; with it, it jumps to its end and complete callbacks run.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }

        if (complete)
        {
            JumpToEnd();
            Finish();
            return;
        }

        IsPlaying = false;
        IsKilled = true;
        Abort();
        _onAbort?.Invoke();
    }

    /// <summary>Advances by <paramref name="seconds"/> (before this tween's time scale); returns the time left over once finished, or -1 while running.</summary>
    internal double Run(double seconds)
    {
        if (!IsPlaying)
        {
            return IsCompleted ? seconds : -1;
        }

        seconds *= TimeScale;
        if (_delayLeft > 0)
        {
            if (seconds < _delayLeft - TimeTolerance)
            {
                _delayLeft -= seconds;
                return -1;
            }

            seconds = Math.Max(0, seconds - _delayLeft);
            _delayLeft = 0;
        }

        double left = StepPass(seconds);
        while (left >= 0)
        {
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                Finish();
                return left;
            }

            RestartPass();
            if (PassDuration <= 0)
            {
                return -1;
            }

            left = StepPass(left);
        }

        return -1;
    }

    /// <summary>Returns to the state before the first frame (for tweens replayed inside a looping sequence).</summary>
    internal virtual void Rewind()
    {
        IsPlaying = true;
        IsCompleted = false;
        IsKilled = false;
        CompletedLoops = 0;
        _delayLeft = StartDelay;
        RestartPass();
    }

    /// <summary>Advances the current pass; returns the time beyond its end once it ends, or -1.</summary>
    protected abstract double StepPass(double seconds);

    /// <summary>Prepares the next pass.</summary>
    protected abstract void RestartPass();

    /// <summary>Applies the final state of the last pass.</summary>
    protected abstract void JumpToEnd();

    /// <summary>Lets a container pass an abort on to what it holds.</summary>
    protected virtual void Abort()
    {
    }

    private void Finish()
    {
        IsPlaying = false;
        IsCompleted = true;
        _onComplete?.Invoke();
    }
}
