namespace Ludo.Engine.Raylib.Window;

/// <summary>How the game window opens, and whether it captures itself and closes after a while.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Ludo";

    /// <summary>Initial client size in pixels: a portrait phone at half the design resolution.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Frames a second the loop paces itself to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Waits for the display's refresh where the driver offers it.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>When set, the window saves a PNG of itself here after <see cref="ScreenshotAfter"/> and closes.</summary>
    public string? ScreenshotPath { get; init; }

    public TimeSpan ScreenshotAfter { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Colour of the bars beside or above the design area.</summary>
    public Colour BarColour { get; init; } = new(12, 6, 28);
}
