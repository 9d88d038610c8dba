using System.Numerics;

using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Widgets;

/// <summary>
/// Spins its node about the vertical axis at 100 degrees a second (a coin or a badge turning). The flat
/// tree shows the turn as the width narrowing and widening with the cosine of the angle.
/// </summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second added to the Y angle.</summary>
    public const float DegreesPerSecond = 100f;

    private float _baseScaleX = 1f;

    /// <summary>The current Euler angles in degrees.</summary>
    public Vector3 angles { get; set; }

    protected override void OnCreated()
    {
        _baseScaleX = Node.Scale.X;
        angles = angles with { Z = Node.Rotation };
    }

    protected override void Update()
    {
        angles = angles with { Y = (angles.Y + (DegreesPerSecond * Clock.DeltaTime)) % 360f };
        Apply();
    }

    private void Apply()
    {
        float turn = MathF.Cos(angles.Y * (MathF.PI / 180f)) * MathF.Cos(angles.X * (MathF.PI / 180f));
        Node.Scale = Node.Scale with { X = _baseScaleX * turn };
        Node.Rotation = angles.Z;
    }
}
