/*
 * Gives headless runs an IRenderer whose commands have empty bodies, so the tree can go through
 * its draw pass without a window or GPU.
 */
using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>A renderer that draws nothing, for headless runs.</summary>
public sealed class NullRenderer : IRenderer
{
    public void DrawSprite(in SpriteDraw draw)
    {
    }

    public void DrawText(string text, Vector2 position, in TextStyle style, float scale)
    {
    }

    public void DrawRoundedRect(RectF rect, float radius, Colour colour)
    {
    }

    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Colour colour)
    {
    }

    public void DrawCircle(Vector2 centre, float radius, Colour colour)
    {
    }

    public void DrawLine(Vector2 start, Vector2 finish, float thickness, Colour colour)
    {
    }

    /// <summary>
    /// True tells the caller to issue its content on each call, as no picture is kept to stand in
    /// for it.
    /// </summary>
    public bool BeginCached(object owner, int version, RectF bounds) => true;

    public void EndCached()
    {
    }

    public void PushClip(RectF rect)
    {
    }

    public void PopClip()
    {
    }
}
