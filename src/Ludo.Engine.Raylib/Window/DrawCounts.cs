namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// What one frame sent the GPU: the renderer's commands, the draw calls the batch made of them, and the
/// window pixels they covered (what a software renderer pays for). The batch merges consecutive commands
/// of one texture and one primitive; a change of either, or a flush for a clip, starts a new draw call.
/// </summary>
public sealed class DrawCounts
{
    private const uint Flushed = uint.MaxValue;
    private uint _texture = Flushed;
    private bool _quads;

    public int Commands { get; private set; }

    public int DrawCalls { get; private set; }

    public double Pixels { get; private set; }

    /// <summary>Starts counting a new frame.</summary>
    public void Reset()
    {
        Commands = 0;
        DrawCalls = 0;
        Pixels = 0;
        Flush();
    }

    /// <summary>A command drawn with <paramref name="texture"/> over <paramref name="pixels"/> window pixels, as quads or (lines) as triangles.</summary>
    public void Add(uint texture, double pixels, bool quads = true)
    {
        Commands++;
        Pixels += pixels;
        if (texture != _texture || quads != _quads)
        {
            DrawCalls++;
            _texture = texture;
            _quads = quads;
        }
    }

    /// <summary>The batch was drawn out (a clip changed, the target changed): the next command starts a draw call.</summary>
    public void Flush() => _texture = Flushed;

    /// <summary>The counts in words, the pixels as a multiple of a window of <paramref name="windowPixels"/>.</summary>
    public string Describe(double windowPixels) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{DrawCalls} draw calls, {Commands} commands, {Pixels / windowPixels:F2}x the window's pixels");
}
