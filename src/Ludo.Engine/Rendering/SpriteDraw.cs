using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>How a sprite is cut when only part of it is shown (progress bars, timers).</summary>
public enum FillMode
{
    /// <summary>The whole sprite.</summary>
    None,

    /// <summary>Shown from the left edge up to FillAmount of the width.</summary>
    Horizontal,

    /// <summary>Shown from the top edge down to FillAmount of the height.</summary>
    Vertical,

    /// <summary>A pie slice from 12 o'clock, clockwise, covering FillAmount of the full turn.</summary>
    Radial360,
}

/// <summary>One sprite draw command.</summary>
public readonly record struct SpriteDraw
{
    public required Sprite Sprite { get; init; }

    /// <summary>The unrotated destination rectangle in design units (scale already applied).</summary>
    public required RectF Destination { get; init; }

    /// <summary>Clockwise rotation in degrees about <see cref="Pivot"/>.</summary>
    public float Rotation { get; init; }

    /// <summary>Rotation centre as a fraction of <see cref="Destination"/> ((0.5, 0.5) is its centre).</summary>
    public Vector2 Pivot { get; init; }

    public Colour Tint { get; init; }

    public FillMode Fill { get; init; }

    /// <summary>Visible fraction between 0 and 1 when <see cref="Fill"/> is not None.</summary>
    public float FillAmount { get; init; }

    /// <summary>Fills the other way: from the right, from the bottom, or anticlockwise.</summary>
    public bool FillReversed { get; init; }
}
