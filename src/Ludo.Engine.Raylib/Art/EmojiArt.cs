/*
 * Paints one round face per Mood and yields it under the mood's lower-cased name. Draw walks the
 * enum and calls Face, which lays down shadow and head, branches on the mood for eyes, mouth and
 * extras, then adds a highlight. Eyes, OpenMouth and Heart are parts shared between moods and draw
 * straight onto Face's canvas. Names is built from the same enum values, so its order matches that
 * of Draw.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>The chat emoji, named as chat lines name them ("Emoji/smile", "Emoji/party", ...): round faces with distinct expressions.</summary>
internal static class EmojiArt
{
    private const int Size = 160;

    /// <summary>
    /// Member names are data: lower-cased, they form the public emoji names, and declaration order
    /// sets the order of Names and Draw. A new member also needs a case in Face, as the switch has
    /// no default and would leave a head without features.
    /// </summary>
    private enum Mood
    {
        Smile,
        Laugh,
        Wink,
        Love,
        Cool,
        Cry,
        Angry,
        Wow,
        Sleepy,
        Party,
        Kiss,
        Sad,
    }

    /// <summary>The emoji names, in drawing order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Enum.GetValues<Mood>().Select(m => m.ToString().ToLowerInvariant())];

    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        foreach (var mood in Enum.GetValues<Mood>())
        {
            yield return ("Emoji/" + mood.ToString().ToLowerInvariant(), Face(mood));
        }
    }

    private static SKBitmap Face(Mood mood)
    {
        using var art = new ArtCanvas(Size, Size);
        var c = art.Canvas;
        using (var shadow = Ink.Shadow(5, 70))
        {
            c.DrawCircle(80, 84, 70, shadow);
        }
        var (light, dark) = mood == Mood.Angry
            ? (new SKColor(0xFF, 0x9A, 0x70), new SKColor(0xE5, 0x39, 0x35))
            : (new SKColor(0xFF, 0xE8, 0x7A), new SKColor(0xFF, 0xA9, 0x1A));
        using (var face = Ink.Sphere(light, dark, 80, 80, 70))
        {
            c.DrawCircle(80, 80, 70, face);
        }
        using var feature = Ink.Fill(new SKColor(0x5D, 0x35, 0x10));
        using var line = Ink.Stroke(new SKColor(0x5D, 0x35, 0x10), 7);
        using var white = Ink.Fill(SKColors.White);
        switch (mood)
        {
            case Mood.Smile:
                Eyes(c, feature);
                // Skia measures arc angles clockwise from the right-hand side, so 20 to 160 passes
                // the bottom of the oval and smiles. The arcs from 200 to 340 pass the top
                // instead, giving arched closed eyes or a downturned mouth.
                c.DrawArc(new SKRect(46, 62, 114, 118), 20, 140, false, line);
                break;
            case Mood.Laugh:
                c.DrawArc(new SKRect(42, 52, 70, 72), 200, 140, false, line);
                c.DrawArc(new SKRect(90, 52, 118, 72), 200, 140, false, line);
                OpenMouth(c, feature, white, 96);
                break;
            case Mood.Wink:
                c.DrawOval(new SKRect(48, 50, 64, 74), feature);
                c.DrawLine(92, 64, 114, 62, line);
                c.DrawArc(new SKRect(50, 70, 110, 116), 20, 140, false, line);
                break;
            case Mood.Love:
                Heart(c, 56, 64);
                Heart(c, 104, 64);
                c.DrawArc(new SKRect(48, 66, 112, 118), 20, 140, false, line);
                break;
            case Mood.Cool:
                using (var glasses = Ink.Fill(new SKColor(0x21, 0x21, 0x21)))
                {
                    c.DrawRoundRect(new SKRect(30, 52, 76, 78), 10, 10, glasses);
                    c.DrawRoundRect(new SKRect(84, 52, 130, 78), 10, 10, glasses);
                    // Bridges the gap between the lenses, x 76 to 84, overlapping both by 6.
                    c.DrawRect(70, 56, 20, 6, glasses);
                }
                // Running from 10 to 130 degrees, rather than evenly about 90, leaves the right
                // end higher, as a smirk.
                c.DrawArc(new SKRect(56, 84, 112, 116), 10, 120, false, line);
                break;
            case Mood.Cry:
                Eyes(c, feature);
                c.DrawArc(new SKRect(52, 100, 108, 136), 200, 140, false, line);
                using (var tear = Ink.Fill(new SKColor(0x4F, 0xC3, 0xF7)))
                {
                    c.DrawOval(new SKRect(44, 76, 58, 96), tear);
                }
                break;
            case Mood.Angry:
                Eyes(c, feature);
                // The inner ends lie lower than the outer ones, 56 against 44, which makes a
                // scowl; Sad slopes its brows the other way.
                c.DrawLine(40, 44, 70, 56, line);
                c.DrawLine(120, 44, 90, 56, line);
                c.DrawArc(new SKRect(54, 102, 106, 130), 200, 140, false, line);
                break;
            case Mood.Wow:
                c.DrawOval(new SKRect(46, 46, 66, 76), feature);
                c.DrawOval(new SKRect(94, 46, 114, 76), feature);
                c.DrawOval(new SKRect(66, 92, 94, 126), feature);
                break;
            case Mood.Sleepy:
                c.DrawArc(new SKRect(44, 56, 68, 72), 20, 140, false, line);
                c.DrawArc(new SKRect(92, 56, 116, 72), 20, 140, false, line);
                c.DrawOval(new SKRect(70, 100, 90, 118), feature);
                using (var letter = Ink.Stroke(new SKColor(0x1F, 0x62, 0xD8), 5))
                using (var z = new SKPath())
                {
                    // Left open because it is stroked: closing it would add a line from the last
                    // corner back to the first.
                    z.MoveTo(112, 14); z.LineTo(138, 14); z.LineTo(112, 40); z.LineTo(138, 40);
                    c.DrawPath(z, letter);
                }
                break;
            case Mood.Kiss:
                c.DrawArc(new SKRect(42, 52, 70, 72), 200, 140, false, line);
                c.DrawArc(new SKRect(90, 52, 118, 72), 200, 140, false, line);
                Heart(c, 80, 104);
                Heart(c, 124, 34);
                break;
            case Mood.Sad:
                Eyes(c, feature);
                c.DrawLine(40, 46, 64, 38, line);
                c.DrawLine(96, 38, 120, 46, line);
                c.DrawArc(new SKRect(58, 104, 102, 128), 200, 140, false, line);
                break;
            case Mood.Party:
                c.DrawArc(new SKRect(42, 52, 70, 72), 200, 140, false, line);
                c.DrawArc(new SKRect(90, 52, 118, 72), 200, 140, false, line);
                OpenMouth(c, feature, white, 92);
                using (var hat = Ink.Vertical(new SKColor(0xB9, 0x83, 0xFF), new SKColor(0x6E, 0x3A, 0xE0), 0, 40))
                using (var path = new SKPath())
                {
                    path.MoveTo(100, 22); path.LineTo(130, 0); path.LineTo(140, 38); path.Close();
                    c.DrawPath(path, hat);
                }
                break;
        }
        using var shine = Ink.Fill(new SKColor(255, 255, 255, 80));
        c.DrawOval(new SKRect(40, 20, 86, 40), shine);
        return art.Finish();
    }

    private static void Eyes(SKCanvas c, SKPaint paint)
    {
        c.DrawOval(new SKRect(48, 48, 64, 74), paint);
        c.DrawOval(new SKRect(96, 48, 112, 74), paint);
    }

    /// <summary>
    /// The top argument is a reference height, not the upper edge: the corners sit 14 above it and
    /// the curve bottoms out 26.5 below. For Laugh, 96 gives corners at 82 and a lowest point of
    /// 122.5.
    /// </summary>
    private static void OpenMouth(SKCanvas c, SKPaint dark, SKPaint teeth, float top)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(42, top - 14);
        mouth.CubicTo(46, top + 40, 114, top + 40, 118, top - 14);
        mouth.Close();
        c.DrawPath(mouth, dark);
        c.Save();
        // The clip trims teeth and tongue to the mouth; with top at 96 the tongue's oval would
        // otherwise reach y 132. Restore then lifts it, or the Party hat drawn afterwards would be
        // cut away.
        c.ClipPath(mouth, antialias: true);
        c.DrawRect(40, top - 16, 80, 10, teeth);
        using var tongue = Ink.Fill(new SKColor(0xFF, 0x6F, 0x61));
        c.DrawOval(new SKRect(60, top + 8, 100, top + 36), tongue);
        c.Restore();
    }

    /// <summary>
    /// Two mirrored curves join the point at cy + 14 to the notch at cy - 8, so (cx, cy) lies
    /// inside the heart, near its middle.
    /// </summary>
    private static void Heart(SKCanvas c, float cx, float cy)
    {
        using var path = new SKPath();
        path.MoveTo(cx, cy + 14);
        path.CubicTo(cx - 26, cy - 2, cx - 12, cy - 20, cx, cy - 8);
        path.CubicTo(cx + 12, cy - 20, cx + 26, cy - 2, cx, cy + 14);
        path.Close();
        using var fill = Ink.Fill(new SKColor(0xE5, 0x39, 0x35));
        c.DrawPath(path, fill);
    }
}
