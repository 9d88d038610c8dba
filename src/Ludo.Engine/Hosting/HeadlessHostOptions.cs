using System.Numerics;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Folder for the preference file; null keeps preferences in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Length of one stepped frame.</summary>
    public TimeSpan FrameStep { get; init; } = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    public Vector2 DesignSize { get; init; } = Letterbox.DefaultDesignSize;

    /// <summary>Size of the blank sprite given for any sprite name.</summary>
    public float BlankSpriteSize { get; init; } = 64f;

    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();

    /// <summary>Where frames are drawn; the default draws nothing (drawing code still runs).</summary>
    public IRenderer Renderer { get; init; } = new NullRenderer();
}
