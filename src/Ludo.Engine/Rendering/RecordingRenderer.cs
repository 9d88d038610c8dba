using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>A renderer that keeps every command of the frames drawn through it, so tests can read what would be on screen.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = [];

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The text of every text command, in draw order.</summary>
    public IEnumerable<string> Texts => _commands.OfType<TextCommand>().Select(static c => c.Text);

    public void Clear()
    {
        _commands.Clear();
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        _commands.Add(new SpriteCommand(draw));
    }

    public void DrawText(string text, Vector2 position, in TextStyle style, float scale)
    {
        _commands.Add(new TextCommand(text, position, style, scale));
    }

    public void DrawRoundedRect(RectF rect, float radius, Colour colour)
    {
        _commands.Add(new ShapeCommand(ShapeKind.RoundedRect, rect, colour));
    }

    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Colour colour)
    {
        _commands.Add(new ShapeCommand(ShapeKind.Outline, rect, colour));
    }

    public void DrawCircle(Vector2 centre, float radius, Colour colour)
    {
        _commands.Add(new ShapeCommand(ShapeKind.Circle, new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), colour));
    }

    public void DrawLine(Vector2 start, Vector2 finish, float thickness, Colour colour)
    {
        _commands.Add(new ShapeCommand(ShapeKind.Line, RectF.FromMinMax(Vector2.Min(start, finish), Vector2.Max(start, finish)), colour));
    }

    /// <summary>Keeps no pictures: a cached layer's commands are recorded every frame.</summary>
    public bool BeginCached(object owner, int version, RectF bounds) => true;

    public void EndCached()
    {
    }

    public void PushClip(RectF rect)
    {
        _commands.Add(new ClipCommand(rect, Push: true));
    }

    public void PopClip()
    {
        _commands.Add(new ClipCommand(default, Push: false));
    }
}

/// <summary>One recorded draw command.</summary>
public abstract record DrawCommand;

/// <summary>A recorded sprite draw.</summary>
public sealed record SpriteCommand(SpriteDraw Draw) : DrawCommand;

/// <summary>A recorded line of text.</summary>
public sealed record TextCommand(string Text, Vector2 Position, TextStyle Style, float Scale) : DrawCommand;

/// <summary>The simple shapes a renderer draws.</summary>
public enum ShapeKind
{
    RoundedRect,
    Outline,
    Circle,
    Line,
}

/// <summary>A recorded shape with its bounds in design units.</summary>
public sealed record ShapeCommand(ShapeKind Kind, RectF Bounds, Colour Colour) : DrawCommand;

/// <summary>A recorded push (with its rectangle) or pop of the clip.</summary>
public sealed record ClipCommand(RectF Rect, bool Push) : DrawCommand;
