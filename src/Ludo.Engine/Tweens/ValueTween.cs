/*
 * Animates a value by adding up elapsed time, easing the progress and passing the blended result
 * to a setter. Tween.Run calls StepPass once any start delay is over, and RestartPass between
 * passes. The start value is read once, on the first step or jump, and kept for later passes and
 * rewinds.
 */
namespace Ludo.Engine.Tweens;

/// <summary>Tweens one value from its current (or a given) start to an end value through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly double _duration;
    private double _elapsed;
    private bool _hasFrom;
    private T _from = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T to, double duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _duration = duration;
        To = to;
    }

    public T To { get; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    public override double PassDuration => _duration;

    /// <summary>Starts from <paramref name="from"/> instead of the value read when the tween first runs.</summary>
    public ValueTween<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    protected override double StepPass(double seconds)
    {
        if (!_hasFrom)
        {
            _from = _getter();
            _hasFrom = true;
        }

        _elapsed += seconds;
        // A zero duration always ends here, before the division below. With a duration of 0.5 s
        // and 0.55 s elapsed, the 0.05 s left over goes to the next pass.
        if (_elapsed >= _duration - TimeTolerance)
        {
            Apply(1f);
            return Math.Max(0, _elapsed - _duration);
        }

        Apply((float)(_elapsed / _duration));
        return -1;
    }

    protected override void RestartPass()
    {
        _elapsed = 0;
    }

    protected override void JumpToEnd()
    {
        // A tween completed before its first step still needs its start value: a punch, for one,
        // ends at the start and uses To as an offset.
        if (!_hasFrom)
        {
            _from = _getter();
            _hasFrom = true;
        }

        Apply(1f);
    }

    private void Apply(float progress)
    {
        // CompletedLoops is 0 in the first pass, so odd counts run backwards: a two-pass yoyo goes
        // to To and returns.
        bool backwards = LoopMode == LoopMode.Yoyo && CompletedLoops % 2 == 1;
        float t = Easing.Apply(Ease, backwards ? 1f - progress : progress);
        _setter(_lerp(_from, To, t));
    }
}
