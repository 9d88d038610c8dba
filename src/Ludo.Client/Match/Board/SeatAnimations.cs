using System.Numerics;

using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Board;

/// <summary>Turns its node steadily (the searching ring around an empty seat's avatar).</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = -300f;

    protected override void Update()
    {
        Node.Rotation = (Node.Rotation + (DegreesPerSecond * Clock.DeltaTime)) % 360f;
    }
}

/// <summary>Breathes its node's scale (the glow asking the player to roll).</summary>
public sealed class Pulse : Behaviour
{
    private double _time;

    protected override void OnEnabled()
    {
        _time = 0;
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        float s = 1f + (0.08f * MathF.Sin((float)(_time * Math.PI * 2)));
        Node.Scale = new Vector2(s);
    }
}

/// <summary>The rolling dice: tumbles and flips through the faces while it is shown.</summary>
public sealed class RollingDice : Behaviour
{
    private const double FaceSeconds = 0.07;
    private double _elapsed;
    private int _face;

    public Image Face { get; set; } = null!;

    protected override void OnEnabled()
    {
        _elapsed = 0;
    }

    protected override void Update()
    {
        _elapsed += Clock.DeltaTime;
        Node.Rotation = (Node.Rotation + (900f * Clock.DeltaTime)) % 360f;
        if (_elapsed >= FaceSeconds)
        {
            _elapsed -= FaceSeconds;
            // A fixed walk over the faces looks random enough at this speed and needs no random source.
            _face = (_face + 4) % 6;
            Face.SpriteName = PlayerView.numberDiceImages[_face];
        }
    }

    protected override void OnDisabled()
    {
        Node.Rotation = 0;
    }
}
