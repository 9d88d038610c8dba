using Ludo.Engine.Nodes;
using Ludo.Engine.Time;

namespace Ludo.Engine.Tweens;

/// <summary>
/// The tweens running on one node, advanced in that node's frame pass (so they pause while it is
/// inactive) by the frame's game or real time times the stage's <see cref="Stage.TweenTimeScale"/>.
/// </summary>
public sealed class TweenSet
{
    private readonly List<Tween> _tweens = [];

    internal TweenSet(Node owner)
    {
        Owner = owner;
    }

    public Node Owner { get; }

    public int Count => _tweens.Count;

    /// <summary>Starts <paramref name="tween"/>; a running tween with the same key is killed first (its abort callbacks run).</summary>
    public T Start<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ObjectDisposedException.ThrowIf(Owner.IsDestroyed, Owner);
        if (tween.Running || !tween.IsPlaying)
        {
            throw new InvalidOperationException("A tween runs once; build a new one to play it again.");
        }

        if (tween.Key is not null)
        {
            Kill(tween.Key);
        }

        tween.Running = true;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>True when a tween with this key is running.</summary>
    public bool IsRunning(string key)
    {
        return _tweens.Exists(t => t.IsPlaying && t.Key == key);
    }

    /// <summary>Kills running tweens with this key.</summary>
    public void Kill(string key, bool complete = false)
    {
        foreach (Tween tween in _tweens.ToArray())
        {
            if (tween.Key == key)
            {
                _tweens.Remove(tween);
                tween.Kill(complete);
            }
        }
    }

    public void KillAll(bool complete = false)
    {
        Tween[] running = [.. _tweens];
        _tweens.Clear();
        foreach (Tween tween in running)
        {
            tween.Kill(complete);
        }
    }

    /// <summary>Advances every tween by this frame's time; a tween whose setter or callback throws is logged and dropped.</summary>
    internal void Update(Stage stage)
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        FrameClock clock = stage.Clock;
        foreach (Tween tween in _tweens.ToArray())
        {
            double step = stage.TweenTimeScale * (tween.UseRealTime ? (double)clock.RealDeltaTicks / FrameClock.TicksPerSecond : (double)clock.DeltaTicks / FrameClock.TicksPerSecond);
            try
            {
                if (tween.Run(step) >= 0 || !tween.IsPlaying)
                {
                    _tweens.Remove(tween);
                }
            }
            catch (Exception error)
            {
                _tweens.Remove(tween);
                stage.Log.Error($"Tween {tween.Key ?? tween.GetType().Name} on '{Owner.Path}' failed: {error}");
            }
        }
    }
}
