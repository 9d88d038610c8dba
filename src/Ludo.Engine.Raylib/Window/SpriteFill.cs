using System.Numerics;

using Ludo.Engine.Rendering;

using Raylib_cs;

namespace Ludo.Engine.Raylib.Window;

/// <summary>Partial sprites for progress bars and timers: a straight cut, or a pie slice from 12 o'clock.</summary>
internal static class SpriteFill
{
    /// <summary>Shortens the source and destination together along the fill's axis.</summary>
    public static (Rectangle Source, RectF Dest) Cut(Rectangle source, RectF dest, FillMode mode, float amount, bool reversed)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (mode == FillMode.Horizontal)
        {
            var keep = dest.Width * amount;
            var keepSource = source.Width * amount;
            return reversed
                ? (source with { X = source.X + source.Width - keepSource, Width = keepSource }, dest with { X = dest.Right - keep, Width = keep })
                : (source with { Width = keepSource }, dest with { Width = keep });
        }
        var keepHeight = dest.Height * amount;
        var keepSourceHeight = source.Height * amount;
        return reversed
            ? (source with { Y = source.Y + source.Height - keepSourceHeight, Height = keepSourceHeight }, dest with { Y = dest.Bottom - keepHeight, Height = keepHeight })
            : (source with { Height = keepSourceHeight }, dest with { Height = keepHeight });
    }

    /// <summary>The outline of the slice in the unit square: centre, then points along the square's edge
    /// from 12 o'clock clockwise (anticlockwise when reversed) through <paramref name="amount"/> of a turn.</summary>
    public static List<Vector2> Slice(float amount, bool reversed)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var points = new List<Vector2> { new(0.5f, 0.5f) };
        const int steps = 64;
        var count = (int)MathF.Ceiling(amount * steps);
        for (var i = 0; i <= count; i++)
        {
            var turn = MathF.Min(i / (float)steps, amount) * (reversed ? -1 : 1);
            points.Add(OnSquare(turn));
        }
        return points;
    }

    /// <summary>Where the ray from the centre at <paramref name="turn"/> (clockwise from up) meets the unit square.</summary>
    private static Vector2 OnSquare(float turn)
    {
        var angle = turn * MathF.Tau;
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + (direction * reach);
    }

    /// <summary>Draws the sprite clipped to the pie slice as a fan of textured triangles, each corner
    /// sampling the atlas at the matching point of the sprite's source rectangle.</summary>
    public static void Radial(Texture2D texture, Rectangle source, RectF dest, Vector2 pivot, float rotation, float amount, bool reversed, Color tint)
    {
        var points = Slice(amount, reversed);
        if (points.Count < 3)
        {
            return;
        }
        var rotate = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f, pivot);
        Vector2 World(Vector2 unit) => Vector2.Transform(new Vector2(dest.X + (unit.X * dest.Width), dest.Y + (unit.Y * dest.Height)), rotate);
        Vector2 Uv(Vector2 unit) => new((source.X + (unit.X * source.Width)) / texture.Width, (source.Y + (unit.Y * source.Height)) / texture.Height);

        Rlgl.CheckRenderBatchLimit(4 * (points.Count - 2));
        // Each triangle goes in as a quad with its last corner repeated. A change of draw mode resets the
        // batch to its blank white texture, so staying in quads (what sprites use) keeps this texture and
        // the next sprite's; binding after Begin covers a frame whose last draw was not quads.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i < points.Count - 1; i++)
        {
            var (a, b, c) = (points[0], points[i], points[i + 1]);
            var (wa, wb, wc) = (World(a), World(b), World(c));
            // The batch draws front faces only: counter-clockwise on screen, a negative cross product with y down.
            if (Cross(wb - wa, wc - wa) > 0)
            {
                (b, c, wb, wc) = (c, b, wc, wb);
            }
            foreach (var (unit, world) in new[] { (a, wa), (b, wb), (c, wc), (c, wc) })
            {
                var uv = Uv(unit);
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(world.X, world.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
