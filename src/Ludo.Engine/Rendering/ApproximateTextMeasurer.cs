namespace Ludo.Engine.Rendering;

/// <summary>A font-free measurer for headless runs: every character is a fixed fraction of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Character width as a fraction of the font size.</summary>
    public float CharacterWidth { get; init; } = 0.5f;

    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        float width = text.EnumerateRunes().Count() * fontSize * CharacterWidth;
        return bold ? width * 1.05f : width;
    }

    public float LineHeight(float fontSize)
    {
        return fontSize * LineSpacing;
    }
}
