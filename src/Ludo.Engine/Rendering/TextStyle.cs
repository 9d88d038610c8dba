namespace Ludo.Engine.Rendering;

/// <summary>Where lines sit across a text box.</summary>
public enum HorizontalAlign
{
    Left,
    Centre,
    Right,
}

/// <summary>Where the block of lines sits down a text box.</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How one run of text looks; the backend shapes and caches text per (text, style).</summary>
public readonly record struct TextStyle(float FontSize, Colour Colour, bool Bold = false)
{
    /// <summary>The same style in another colour.</summary>
    public TextStyle WithColour(Colour colour)
    {
        return this with { Colour = colour };
    }
}
