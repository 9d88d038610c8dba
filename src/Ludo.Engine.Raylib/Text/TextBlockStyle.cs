namespace Ludo.Engine.Raylib.Text;

/// <summary>How the lines of a text block are arranged: the wrap width (0 for none), the line alignment
/// and the line height as a multiple of the font's own spacing.</summary>
public readonly record struct TextBlockStyle(float WrapWidth, TextLineAlign Align, float LineSpacing = 1f);

/// <summary>Where each line sits across the width of its block.</summary>
public enum TextLineAlign
{
    Left,
    Center,
    Right,
}
