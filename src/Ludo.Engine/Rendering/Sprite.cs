namespace Ludo.Engine.Rendering;

/// <summary>
/// A named picture the backend can draw: a texture handle it understands, the source region inside that
/// texture, and an optional nine-slice border (corners kept, edges and centre stretched).
/// </summary>
public sealed record Sprite(string Name, int Texture, RectF Source)
{
    public float Width => Source.Width;

    public float Height => Source.Height;

    /// <summary>Nine-slice border in source pixels; 0 stretches the whole picture.</summary>
    public float SliceBorder { get; init; }
}
