using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Rules;

namespace Ludo.Client.Ui.Widgets;

/// <summary>
/// Sweeps a highlight (<see cref="shine"/>) across its node again and again: after a random pause between
/// <see cref="MinDelay"/> and <see cref="maxDelay"/> it moves from −<see cref="offset"/> to
/// +<see cref="offset"/> along X in <see cref="speed"/> seconds, then jumps back.
/// </summary>
public sealed class ShineEffect : Behaviour
{
    private const string SweepKey = "shine";

    /// <summary>The moving highlight, usually a child clipped by this node.</summary>
    public Node shine { get; init; } = null!;

    /// <summary>How far either side of the centre a sweep starts and ends.</summary>
    public float offset { get; set; } = 600f;

    /// <summary>Seconds one sweep takes.</summary>
    public float speed { get; set; } = 1f;

    public float MinDelay { get; set; } = 1f;

    public float maxDelay { get; set; } = 3f;

    /// <summary>Where the pauses come from; a scripted source makes them predictable.</summary>
    public IRandomSource Random { get; set; } = CryptoRandomSource.Instance;

    protected override void OnEnabled()
    {
        ArgumentNullException.ThrowIfNull(shine);
        shine.Position = shine.Position with { X = -offset };
        Sweep();
    }

    protected override void OnDisabled()
    {
        if (shine is { IsDestroyed: false })
        {
            shine.Tweens.Kill(SweepKey);
        }
    }

    private void Sweep()
    {
        double pause = MinDelay + ((maxDelay - MinDelay) * (Random.Pick(1001) / 1000.0));
        Node target = shine;
        ValueTween<float> move = Tween.FloatTo(() => target.Position.X, x => target.Position = target.Position with { X = x }, offset, speed, Ease.Linear);
        move.Key = SweepKey;
        move.SetDelay(pause).OnComplete(() =>
        {
            target.Position = target.Position with { X = -offset };
            if (IsLive)
            {
                Sweep();
            }
        });
        target.Tweens.Start(move);
    }
}
