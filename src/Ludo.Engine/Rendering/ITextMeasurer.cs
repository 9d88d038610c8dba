namespace Ludo.Engine.Rendering;

/// <summary>Measures text as the backend will draw it, so labels can wrap and layouts can size to content.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of one line of <paramref name="text"/> in design units.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(float fontSize);
}
