using System.Numerics;
using Ludo.Engine.Audio;
using Ludo.Engine.Input;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.Hosting;

/// <summary>
/// What a window backend gives the <see cref="WindowHost"/>: the window's size, polled input, drawing,
/// text measuring, sprites, audio and the clipboard. The host runs the same frame loop as the headless
/// host, on the real clock.
/// </summary>
public interface IWindowBackend
{
    /// <summary>Drawable size of the window in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>True once the window must close (the program was told to end, its screenshot run is done).</summary>
    bool CloseRequested { get; }

    /// <summary>True in the frame after the player clicked the window's close button; the host may keep the window open.</summary>
    bool CloseClicked { get; }

    IRenderer Renderer { get; }

    ITextMeasurer TextMeasurer { get; }

    ISpriteRegistry Sprites { get; }

    IAudio Audio { get; }

    IClipboard Clipboard { get; }

    /// <summary>Reports input gathered since the last call; called once at the start of every frame.</summary>
    void PollInput(IInputSink sink);

    /// <summary>Starts drawing a frame; design units map to the window through <paramref name="letterbox"/>.</summary>
    void BeginDraw(Letterbox letterbox);

    /// <summary>Presents the frame (and waits for vsync where the backend does).</summary>
    void EndDraw();
}
