using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>
/// Drawing commands issued by the tree in draw order, in design units (1080 x 1920 portrait). The window
/// backend maps them to the window through its <see cref="Letterbox"/>; the headless host ignores them.
/// </summary>
public interface IRenderer
{
    void DrawSprite(in SpriteDraw draw);

    /// <summary>
    /// Draws one line of text with its top-left corner at <paramref name="position"/>. The style is the
    /// unscaled one (what the backend shapes and caches); <paramref name="scale"/> is the node's current
    /// scale, applied when compositing so animations do not re-rasterise text.
    /// </summary>
    void DrawText(string text, Vector2 position, in TextStyle style, float scale);

    void DrawRoundedRect(RectF rect, float radius, Colour colour);

    void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Colour colour);

    void DrawCircle(Vector2 centre, float radius, Colour colour);

    void DrawLine(Vector2 start, Vector2 finish, float thickness, Colour colour);

    /// <summary>
    /// Starts a cached layer of <paramref name="owner"/> covering <paramref name="bounds"/>: true when the caller must
    /// draw its content now (the first time, or when <paramref name="version"/> or the layer's place on screen changed),
    /// false when the picture kept from an earlier frame stands. Every call is followed by <see cref="EndCached"/>,
    /// which shows the layer. The owner counts <paramref name="version"/> up whenever what it draws changes. A
    /// renderer that keeps no pictures always answers true.
    /// </summary>
    bool BeginCached(object owner, int version, RectF bounds);

    /// <summary>Ends the layer <see cref="BeginCached"/> started and shows it.</summary>
    void EndCached();

    /// <summary>Restricts drawing to <paramref name="rect"/> intersected with any enclosing clip.</summary>
    void PushClip(RectF rect);

    void PopClip();
}
