using System.Numerics;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board;

/// <summary>
/// Draws the board itself with shape primitives, so it stays crisp at any window size: the four
/// coloured yards with their token spots, the track, the coloured start cells and home columns with an
/// arrow into each column, a star on every safe cell and the four home triangles. The bite board marks each colour's loop cell as well.
/// The board is drawn once as a cached layer and shown from it until the orientation, the variant, a yard or the fade
/// changes, or the board moves: a hundred shapes a frame cost a software renderer more than everything else on the board.
/// </summary>
public sealed class BoardArt : Behaviour
{
    public static readonly Colour[] PlayerColours =
    [
        new(0xE5, 0x39, 0x35), new(0x2E, 0xB8, 0x5C), new(0xFF, 0xC1, 0x07), new(0x1E, 0x88, 0xE5),
    ];

    private static readonly Colour BoardEdge = new(0x2A, 0x1B, 0x4A);
    private static readonly Colour CellFill = new(0xFF, 0xFF, 0xFF);
    private static readonly Colour CellLine = new(0xB9, 0xB0, 0xCC);
    private static readonly Colour EmptyYard = new(0x24, 0x12, 0x4D, 0x8C);
    private readonly bool[] _yardTaken = new bool[4];
    private BoardOrientation _orientation = new(PinColor.RED);
    private bool _bite;
    private int _version;
    private float _drawnAlpha = -1;

    public BoardOrientation Orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            _version++;
        }
    }

    /// <summary>Draws the bite board with its loop cells.</summary>
    public bool Bite
    {
        get => _bite;
        set
        {
            _bite = value;
            _version++;
        }
    }

    /// <summary>The token layer, kept in drawing order.</summary>
    public TokenLayer Layer { get; internal set; } = null!;

    /// <summary>True when a player sits at the colour's yard; an empty yard is drawn dimmed.</summary>
    public bool YardTaken(PinColor color) => _yardTaken[(int)color];

    public void SetYardTaken(PinColor color, bool taken)
    {
        _yardTaken[(int)color] = taken;
        _version++;
    }

    /// <summary>Shows every yard as empty again.</summary>
    public void ClearYards()
    {
        Array.Clear(_yardTaken);
        _version++;
    }

    protected override void Draw(in DrawContext context)
    {
        IRenderer r = context.Renderer;
        float unit = BoardView.CellUnit * context.WorldScale.X;
        RectF whole = context.Destination;
        float alpha = context.Alpha;
        if (alpha != _drawnAlpha)
        {
            _drawnAlpha = alpha;
            _version++;
        }

        float rim = unit * 0.18f;
        // The rim's line lies outside the rectangle it is given.
        float reach = rim * 3;
        if (r.BeginCached(this, _version, new RectF(whole.X - reach, whole.Y - reach, whole.Width + (2 * reach), whole.Height + (2 * reach))))
        {
            DrawBoard(context, whole, unit, rim);
        }

        r.EndCached();
    }

    private void DrawBoard(in DrawContext context, RectF whole, float unit, float rim)
    {
        IRenderer r = context.Renderer;
        float alpha = context.Alpha;
        // Yards and track cover the whole board, so only its rim is drawn beneath them: filling pixels
        // twice costs most of a frame on a software renderer.
        r.DrawRoundedRectOutline(new RectF(whole.X - rim, whole.Y - rim, whole.Width + (2 * rim), whole.Height + (2 * rim)), unit * 0.5f, rim * 1.6f, BoardEdge.Fade(alpha));

        DrawContext c = context;
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            DrawYard(c, color, unit);
        }

        // The cross of the track is laid in the line colour first; cells drawn slightly inset over it
        // leave thin lines between them without drawing an outline per cell.
        DrawCross(c, unit);
        for (int cell = 0; cell < BoardPaths.CellCount; cell++)
        {
            if (!IsHomeCell(cell))
            {
                DrawCell(c, cell, unit);
            }
        }

        DrawCentre(c, unit);
    }

    private void DrawYard(in DrawContext c, PinColor color, float unit)
    {
        Colour colour = PlayerColours[(int)color];
        BoardPoint corner = BoardLayout.YardCorner(color);
        RectF yard = Square(c, corner.X + 3, corner.Y + 3, BoardLayout.YardSize, unit);
        c.Renderer.DrawRoundedRect(Inset(yard, unit * 0.06f), unit * 0.35f, c.Faded(colour));
        RectF inner = Inset(yard, unit * 0.95f);
        c.Renderer.DrawRoundedRect(inner, unit * 0.45f, c.Faded(CellFill));
        for (int slot = 0; slot < 4; slot++)
        {
            Vector2 spot = Point(c, BoardLayout.HangerSpot(((int)color * 4) + slot), unit);
            Disc(c, spot, unit * 0.52f, c.Faded(Lighter(colour, 0.55f)));
            Disc(c, spot, unit * 0.4f, c.Faded(colour));
        }

        if (!_yardTaken[(int)color])
        {
            c.Renderer.DrawRoundedRect(Inset(yard, unit * 0.06f), unit * 0.35f, c.Faded(EmptyYard));
        }
    }

    private void DrawCell(in DrawContext c, int cell, float unit)
    {
        BoardPoint centre = BoardLayout.CellCentre(cell);
        RectF rect = Square(c, centre.X, centre.Y, 1, unit);
        Colour? fill = CellColour(cell);
        RectF body = Inset(rect, Math.Max(1f, unit * 0.04f));
        c.Renderer.DrawRoundedRect(body, 0, c.Faded(fill ?? CellFill));
        if (BoardLayout.IsSafeCell(cell))
        {
            Star(c, Point(c, centre, unit), unit * 0.36f);
        }

        if (IsColumnEntry(cell, out PinColor entering))
        {
            Arrow(c, entering, unit);
        }

        if (Bite && IsLoopCell(cell))
        {
            Vector2 p = Point(c, centre, unit);
            Disc(c, p, unit * 0.32f, c.Faded(new Colour(0x6E, 0x3A, 0xE0, 200)));
            Disc(c, p, unit * 0.18f, c.Faded(CellFill));
        }
    }

    private void DrawCross(in DrawContext c, float unit)
    {
        Vector2 a = Point(c, new BoardPoint(6, 0), unit);
        Vector2 b = Point(c, new BoardPoint(9, 15), unit);
        Vector2 d = Point(c, new BoardPoint(0, 6), unit);
        Vector2 e = Point(c, new BoardPoint(15, 9), unit);
        c.Renderer.DrawRoundedRect(RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), 0, c.Faded(CellLine));
        c.Renderer.DrawRoundedRect(RectF.FromMinMax(Vector2.Min(d, e), Vector2.Max(d, e)), 0, c.Faded(CellLine));
    }

    private void DrawCentre(in DrawContext c, float unit)
    {
        RectF centre = Square(c, 7.5f, 7.5f, 3, unit);
        Sprite? white = c.Sprites.Find(BoardPictures.White);
        if (white is null)
        {
            c.Renderer.DrawRoundedRect(centre, 0, c.Faded(new Colour(0xFF, 0xC8, 0x3D)));
            return;
        }

        // Each home triangle is a square turned 45 degrees about the middle of one side of the centre,
        // clipped to the centre square.
        c.Renderer.PushClip(centre);
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            BoardPoint home = BoardLayout.CellCentre(BoardPaths.HomeColumnStart(color) + 5);
            BoardPoint edge = new(7.5f + ((home.X - 7.5f) * 1.5f), 7.5f + ((home.Y - 7.5f) * 1.5f));
            Vector2 p = Point(c, edge, unit);
            float side = unit * 1.5f * MathF.Sqrt(2f);
            c.Renderer.DrawSprite(new SpriteDraw
            {
                Sprite = white,
                Destination = new RectF(p.X - (side / 2), p.Y - (side / 2), side, side),
                Rotation = 45,
                Pivot = new Vector2(0.5f, 0.5f),
                Tint = c.Faded(PlayerColours[(int)color]),
            });
        }

        c.Renderer.PopClip();
        Disc(c, Point(c, new BoardPoint(7.5f, 7.5f), unit), unit * 0.42f, c.Faded(CellFill));
    }

    /// <summary>A safe cell's star: the star picture where it exists, otherwise its outline drawn in lines.</summary>
    private static void Star(in DrawContext c, Vector2 centre, float radius)
    {
        Colour gold = c.Faded(new Colour(0xF5, 0xA6, 0x00));
        if (c.Sprites.Find(Ui.Kit.SpriteNames.StarIcon) is Sprite star)
        {
            c.Renderer.DrawSprite(new SpriteDraw
            {
                Sprite = star,
                Destination = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
                Pivot = new Vector2(0.5f, 0.5f),
                Tint = c.Faded(Colour.White),
            });
            return;
        }

        for (int i = 0; i < 10; i++)
        {
            c.Renderer.DrawLine(StarPoint(centre, radius, i), StarPoint(centre, radius, i + 1), radius * 0.12f, gold);
        }
    }

    private static Vector2 StarPoint(Vector2 centre, float radius, int i)
    {
        float angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
        float r = i % 2 == 0 ? radius : radius * 0.45f;
        return centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>A white chevron on the first cell of a colour's home column, pointing along it towards home.</summary>
    private void Arrow(in DrawContext c, PinColor color, float unit)
    {
        int first = BoardPaths.HomeColumnStart(color);
        Vector2 from = Point(c, BoardLayout.CellCentre(first), unit);
        Vector2 along = Vector2.Normalize(Point(c, BoardLayout.CellCentre(first + 1), unit) - from);
        Vector2 across = new(-along.Y, along.X);
        Vector2 tip = from + (along * unit * 0.22f);
        Vector2 back = from - (along * unit * 0.14f);
        float thickness = unit * 0.1f;
        Colour white = c.Faded(CellFill);
        c.Renderer.DrawLine(back + (across * unit * 0.26f), tip, thickness, white);
        c.Renderer.DrawLine(back - (across * unit * 0.26f), tip, thickness, white);
    }

    /// <summary>True for the first cell of a home column, the one a token turns into from the track.</summary>
    private static bool IsColumnEntry(int cell, out PinColor color)
    {
        foreach (PinColor candidate in Enum.GetValues<PinColor>())
        {
            if (BoardPaths.HomeColumnStart(candidate) == cell)
            {
                color = candidate;
                return true;
            }
        }

        color = PinColor.RED;
        return false;
    }

    /// <summary>A filled circle, as one textured quad where the circle picture exists (far cheaper than a triangle fan).</summary>
    private static void Disc(in DrawContext c, Vector2 centre, float radius, Colour colour)
    {
        if (c.Sprites.Find(BoardPictures.Circle) is Sprite circle)
        {
            c.Renderer.DrawSprite(new SpriteDraw
            {
                Sprite = circle,
                Destination = new RectF(centre.X - radius, centre.Y - radius, radius * 2, radius * 2),
                Pivot = new Vector2(0.5f, 0.5f),
                Tint = colour,
            });
            return;
        }

        c.Renderer.DrawCircle(centre, radius, colour);
    }

    private static Colour? CellColour(int cell)
    {
        if (cell >= BoardPaths.TrackLength)
        {
            return PlayerColours[(int)ColourOfColumn(cell)];
        }

        return cell % 13 == 0 ? PlayerColours[cell / 13] : null;
    }

    private static PinColor ColourOfColumn(int cell)
    {
        foreach (PinColor color in Enum.GetValues<PinColor>())
        {
            int first = BoardPaths.HomeColumnStart(color);
            if (cell >= first && cell < first + 6)
            {
                return color;
            }
        }

        return PinColor.RED;
    }

    private static bool IsHomeCell(int cell) => cell is 57 or 63 or 69 or 75;

    private static bool IsLoopCell(int cell) => cell is 51 or 12 or 25 or 38;

    private RectF Square(in DrawContext c, float x, float y, float cells, float unit)
    {
        Vector2 p = Point(c, new BoardPoint(x, y), unit);
        float size = cells * unit;
        return new RectF(p.X - (size / 2), p.Y - (size / 2), size, size);
    }

    private Vector2 Point(in DrawContext c, BoardPoint point, float unit)
    {
        BoardPoint turned = Orientation.Turn(point);
        return c.ToWorld(new Vector2(turned.X * BoardView.CellUnit, turned.Y * BoardView.CellUnit));
    }

    private static RectF Inset(RectF rect, float by) => new(rect.X + by, rect.Y + by, rect.Width - (2 * by), rect.Height - (2 * by));

    private static Colour Lighter(Colour colour, float amount) => Colour.Lerp(colour, Colour.White, amount);
}
