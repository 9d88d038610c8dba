using SkiaSharp;

namespace Ludo.Engine.Raylib.Text;

/// <summary>A piece of text drawn in one size, weight and colour; a label is one or more spans.</summary>
public readonly record struct TextSpan(string Text, float Size, bool Bold, SKColor Color);
