/*
 * Paints round avatars in layers, back to front, on a 256-pixel canvas. Draw yields the numbered
 * faces and then the named pictures. Face derives skin, hair and accessory from the index alone
 * and passes its canvas to the helpers in a fixed order. Each picture starts with Backdrop and
 * ends with Rim, both drawn outside the circular clip that faces and placeholders use.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>
/// The built-in profile pictures "Avtar/0" .. "Avtar/11": illustrated faces, each with its own backdrop,
/// skin tone, hair and accessory; plus the three named pictures the screens use (the signed-out picture,
/// the friends' table and the searching seat).
/// </summary>
internal static class AvatarArt
{
    /// <summary>
    /// Face reads s_backdrops[index] without wrapping, so that table needs at least this many
    /// colours; the skin and hair tables wrap and may be shorter.
    /// </summary>
    public const int Count = 12;
    /// <summary>
    /// The coordinates below are literals for a 256 by 256 canvas, so changing this alone would
    /// leave the art off centre or cut.
    /// </summary>
    private const int Size = 256;

    private static readonly SKColor[] s_backdrops =
    [
        new(0x7E, 0x57, 0xC2), new(0x26, 0xA6, 0x9A), new(0xEF, 0x53, 0x50), new(0x42, 0xA5, 0xF5),
        new(0xFF, 0xA7, 0x26), new(0xEC, 0x40, 0x7A), new(0x66, 0xBB, 0x6A), new(0x5C, 0x6B, 0xC0),
        new(0xAB, 0x47, 0xBC), new(0x29, 0xB6, 0xF6), new(0xFF, 0x70, 0x43), new(0x8D, 0x6E, 0x63),
    ];

    private static readonly SKColor[] s_skins = [new(0xF1, 0xC2, 0x9B), new(0xD9, 0xA0, 0x6F), new(0xB9, 0x7A, 0x4E), new(0x8D, 0x5A, 0x38)];
    private static readonly SKColor[] s_hairs = [new(0x1E, 0x15, 0x12), new(0x4A, 0x2C, 0x1D), new(0x6D, 0x3B, 0x1E)];

    /// <summary>
    /// Runs lazily: a bitmap is drawn when the caller reaches it, and a second enumeration draws
    /// new ones. ArtCatalog.DrawAll puts the names in one dictionary with Add, which throws on a
    /// duplicate.
    /// </summary>
    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return ($"Avtar/{i}", Face(i));
        }
        yield return ("Avtar/default-user", Placeholder(new SKColor(0x9E, 0x9E, 0xB8), people: 1));
        yield return ("Avtar/play-with-friend", Placeholder(new SKColor(0x26, 0xA6, 0x9A), people: 2));
        yield return ("Avtar/Ellipse 23", Searching());
    }

    private static SKBitmap Face(int index)
    {
        // Finish and the Dispose at the end of this scope both release only the canvas, so the
        // returned bitmap stays usable.
        using var art = new ArtCanvas(Size, Size);
        var c = art.Canvas;
        var skin = s_skins[index % s_skins.Length];
        // Halving first gives neighbours the same hair colour: 0 and 1 take the first, 2 and 3 the
        // second.
        var hair = s_hairs[(index / 2) % s_hairs.Length];
        var hairStyle = index % 6;
        // Multiplies before the truncating division: index 5 gives 35 / 3 = 11, then 11 % 5 = 1,
        // the glasses.
        var accessory = (index * 7 / 3) % 5;
        Backdrop(c, s_backdrops[index]);
        c.Save();
        using var clip = new SKPath();
        clip.AddCircle(128, 128, 118);
        c.ClipPath(clip, antialias: true);

        // Stepping 5 places round the 12 backdrops never lands on the face's own entry; index 7
        // wraps to 0.
        var shirt = Ink.Lighter(s_backdrops[(index + 5) % s_backdrops.Length], 0.15f);
        using (var body = Ink.Vertical(shirt, Ink.Darker(shirt, 0.25f), 190, 256))
        {
            c.DrawOval(new SKRect(44, 192, 212, 320), body);
        }
        using (var neck = Ink.Fill(Ink.Darker(skin, 0.12f)))
        {
            c.DrawRoundRect(new SKRect(108, 160, 148, 206), 14, 14, neck);
        }
        // Painted before the face, so only the hair outside the face's outline shows.
        if (hairStyle is 1 or 4)
        {
            using var longHair = Ink.Fill(hair);
            c.DrawRoundRect(new SKRect(66, 70, 190, 214), 50, 50, longHair);
        }
        using (var face = Ink.Sphere(Ink.Lighter(skin, 0.15f), Ink.Darker(skin, 0.1f), 128, 118, 62))
        {
            c.DrawOval(new SKRect(72, 58, 184, 184), face);
            c.DrawOval(new SKRect(62, 108, 82, 138), face);
            c.DrawOval(new SKRect(174, 108, 194, 138), face);
        }
        // Order matters: hair covers the top of the face, brows go over hair or cap, and glasses
        // go over the eyes.
        Hair(c, hairStyle, hair);
        Features(c, index, skin);
        Accessory(c, accessory, index);
        // Lifts the clip first, because the rim's stroke is centred on the clip's own radius and
        // would lose its outer half.
        c.Restore();
        Rim(c);
        return art.Finish();
    }

    private static void Backdrop(SKCanvas c, SKColor color)
    {
        using (var shadow = Ink.Shadow(5, 60))
        {
            c.DrawCircle(128, 132, 120, shadow);
        }
        using var fill = Ink.Sphere(Ink.Lighter(color, 0.3f), Ink.Darker(color, 0.15f), 128, 128, 120);
        c.DrawCircle(128, 128, 120, fill);
    }

    private static void Rim(SKCanvas c)
    {
        using var rim = Ink.Stroke(new SKColor(255, 255, 255, 220), 8);
        c.DrawCircle(128, 128, 118, rim);
    }

    private static void Hair(SKCanvas c, int style, SKColor color)
    {
        using var fill = Ink.Fill(color);
        using var path = new SKPath();
        switch (style)
        {
            case 0:
                path.MoveTo(70, 112); path.CubicTo(64, 50, 110, 40, 132, 44); path.CubicTo(170, 44, 196, 70, 186, 112);
                path.CubicTo(176, 84, 150, 78, 128, 76); path.CubicTo(100, 78, 80, 88, 70, 112);
                break;
            case 1:
                path.MoveTo(70, 120); path.CubicTo(62, 48, 120, 38, 140, 46); path.CubicTo(180, 54, 196, 86, 186, 120);
                path.CubicTo(170, 90, 130, 92, 112, 70); path.CubicTo(100, 90, 84, 96, 70, 120);
                break;
            case 2:
                foreach (var (x, y) in new[] { (80, 80), (100, 62), (128, 56), (156, 62), (176, 80), (186, 104), (70, 104) })
                {
                    path.AddCircle(x, y, 22);
                }
                break;
            case 3:
                path.AddRoundRect(new SKRect(66, 54, 190, 96), 30, 30);
                path.AddRoundRect(new SKRect(60, 84, 196, 98), 7, 7);
                break;
            case 4:
                path.MoveTo(72, 116); path.CubicTo(66, 60, 104, 46, 128, 46); path.CubicTo(152, 46, 190, 60, 184, 116);
                path.CubicTo(168, 80, 88, 80, 72, 116);
                // The bun spans y 16 to 64, so it overlaps the hair that peaks at 46 and stays
                // inside the clip.
                path.AddCircle(128, 40, 24);
                break;
            default:
                path.MoveTo(74, 100); path.CubicTo(80, 58, 176, 58, 182, 100); path.CubicTo(160, 80, 96, 80, 74, 100);
                break;
        }
        // The cap ignores the hair colour and takes its own gradient over y 54 to 98, crown and
        // brim together.
        if (style == 3)
        {
            using var cap = Ink.Vertical(new SKColor(0xF4, 0x43, 0x36), new SKColor(0xB7, 0x1C, 0x1C), 54, 98);
            c.DrawPath(path, cap);
            return;
        }
        c.DrawPath(path, fill);
    }

    private static void Features(SKCanvas c, int index, SKColor skin)
    {
        using var eyeWhite = Ink.Fill(SKColors.White);
        using var pupil = Ink.Fill(new SKColor(0x2B, 0x1B, 0x14));
        using var brow = Ink.Stroke(new SKColor(0x3B, 0x25, 0x18), 5);
        using var cheek = Ink.Fill(new SKColor(0xFF, 0x6F, 0x61, 60));
        using var mouth = Ink.Stroke(new SKColor(0x9C, 0x3B, 0x30), 5);
        // Here x is the centre of an eye; white, pupil and glint are painted in that order so that
        // each sits on the one before.
        foreach (var x in new[] { 104f, 152f })
        {
            c.DrawOval(new SKRect(x - 12, 110, x + 12, 130), eyeWhite);
            c.DrawCircle(x + 1, 121, 7, pupil);
            c.DrawCircle(x + 3, 118, 2.5f, eyeWhite);
            c.DrawLine(x - 12, index % 3 == 0 ? 100 : 102, x + 12, 98, brow);
            c.DrawOval(new SKRect(x - 16, 138, x + 8, 152), cheek);
        }
        using var nose = Ink.Stroke(Ink.Darker(skin, 0.25f), 4);
        // Angles run clockwise from the right-hand side, so 20 to 160 degrees passes the bottom
        // and draws only the underside of the nose.
        c.DrawArc(new SKRect(120, 128, 136, 146), 20, 140, false, nose);
        // Indexes 1, 5 and 9 get the open grin; skin also goes by index % 4, so they share the
        // second tone.
        if (index % 4 == 1)
        {
            using var open = Ink.Fill(new SKColor(0x8E, 0x24, 0x1E));
            using var grin = new SKPath();
            grin.MoveTo(108, 154); grin.CubicTo(112, 176, 144, 176, 148, 154); grin.Close();
            c.DrawPath(grin, open);
        }
        else
        {
            c.DrawArc(new SKRect(108, 140, 148, 166), 25, 130, false, mouth);
        }
    }

    private static void Accessory(SKCanvas c, int accessory, int index)
    {
        // Zero matches no case, so indexes 0 and 11 go without an accessory.
        switch (accessory)
        {
            case 1:
                using (var frame = Ink.Stroke(new SKColor(0x26, 0x26, 0x26), 5))
                {
                    // The lenses are centred on the eyes that Features draws at x 104 and 152, so
                    // both must move together.
                    c.DrawRoundRect(new SKRect(86, 106, 122, 134), 10, 10, frame);
                    c.DrawRoundRect(new SKRect(134, 106, 170, 134), 10, 10, frame);
                    c.DrawLine(122, 116, 134, 116, frame);
                }
                break;
            case 2 when index % 2 == 0:
                using (var beard = Ink.Fill(s_hairs[0].WithAlpha(220)))
                using (var path = new SKPath())
                {
                    path.MoveTo(80, 140); path.CubicTo(88, 196, 168, 196, 176, 140);
                    path.CubicTo(160, 164, 96, 164, 80, 140);
                    c.DrawPath(path, beard);
                }
                break;
            case 3:
                using (var bindi = Ink.Fill(new SKColor(0xD3, 0x2F, 0x2F)))
                {
                    c.DrawCircle(128, 96, 5, bindi);
                }
                break;
            case 4:
                using (var earring = Ink.Fill(Palette.Gold))
                {
                    c.DrawCircle(70, 142, 6, earring);
                    c.DrawCircle(186, 142, 6, earring);
                }
                break;
        }
    }

    /// <summary>A neutral silhouette picture: one person, or two side by side for a friends' table.</summary>
    private static SKBitmap Placeholder(SKColor color, int people)
    {
        using var art = new ArtCanvas(Size, Size);
        var c = art.Canvas;
        Backdrop(c, color);
        c.Save();
        using var clip = new SKPath();
        clip.AddCircle(128, 128, 118);
        c.ClipPath(clip, antialias: true);
        using var fill = Ink.Fill(new SKColor(255, 255, 255, 230));
        // A count other than 1 gives two figures at three-quarter size: with dx = -40 the head
        // sits at x 88 with radius 31.5.
        var offsets = people == 1 ? new[] { 0f } : [-40f, 40f];
        foreach (var dx in offsets)
        {
            var scale = people == 1 ? 1f : 0.75f;
            c.DrawCircle(128 + dx, 108 * (people == 1 ? 1 : 1.1f), 42 * scale, fill);
            // The oval runs down to y 316 for one person and 278.5 for two; the clip cuts it into
            // shoulders.
            c.DrawOval(new SKRect(128 + dx - (78 * scale), 166, 128 + dx + (78 * scale), 166 + (150 * scale)), fill);
        }
        c.Restore();
        Rim(c);
        return art.Finish();
    }

    /// <summary>The empty seat while a match looks for players: a ring with a magnifier.</summary>
    private static SKBitmap Searching()
    {
        using var art = new ArtCanvas(Size, Size);
        var c = art.Canvas;
        Backdrop(c, new SKColor(0x45, 0x2A, 0x85));
        using var stroke = Ink.Stroke(new SKColor(255, 255, 255, 230), 14);
        c.DrawCircle(116, 116, 42, stroke);
        // Reuses the ring's paint, so this must follow the ring's draw call. The handle starts
        // about 45 units from the ring's centre, just past its radius of 42, so the two join.
        stroke.StrokeWidth = 20;
        c.DrawLine(148, 148, 180, 180, stroke);
        Rim(c);
        return art.Finish();
    }
}
