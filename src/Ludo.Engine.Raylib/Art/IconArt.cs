/*
 * Paints the named icons on 128-pixel canvases, handed out lazily by Draw. Full-colour objects go
 * through Object, which runs a routine once and leaves the paints to it; symbols go through
 * Symbol, which runs the same routine twice, first with blurred dark paints and then with white
 * ones. A symbol routine therefore has to draw with the fill and stroke it is handed. Routines
 * that change the stroke width put it back before returning. StarPath supplies the star outline
 * used by several objects.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>
/// Icons on a 128-pixel square. Symbols (settings, back, close, sound, chat, share, info, ...) are white
/// with a soft shadow so they sit on any button and can be tinted; objects (coin, rupee, wallet, trophy,
/// gift, star) are drawn in full colour.
/// </summary>
internal static class IconArt
{
    private const int Size = 128;

    /// <summary>
    /// One icon is painted per step of the enumeration, and enumerating again paints new bitmaps.
    /// The names are written out here, not derived from the methods: RupeeCoin, for example, yields
    /// "Icon/Rupee".
    /// </summary>
    public static IEnumerable<(string Name, SKBitmap Bitmap)> Draw()
    {
        yield return ("Icon/Coin", Object(Coin));
        yield return ("Icon/Rupee", Object(RupeeCoin));
        yield return ("Icon/Wallet", Object(Wallet));
        yield return ("Icon/Trophy", Object(Trophy));
        yield return ("Icon/Gift", Object(Gift));
        yield return ("Icon/Star", Object(Star));
        yield return ("Icon/Settings", Symbol(Settings));
        yield return ("Icon/Back", Symbol(Back));
        yield return ("Icon/Close", Symbol(Close));
        yield return ("Icon/SoundOn", Symbol((c, fill, stroke) => Speaker(c, fill, stroke, on: true)));
        yield return ("Icon/SoundOff", Symbol((c, fill, stroke) => Speaker(c, fill, stroke, on: false)));
        yield return ("Icon/Music", Symbol(Music));
        yield return ("Icon/Chat", Symbol(Chat));
        yield return ("Icon/Share", Symbol(Share));
        yield return ("Icon/Info", Symbol(Info));
        yield return ("Icon/Check", Symbol(Check));
        yield return ("Icon/Plus", Symbol(Plus));
        yield return ("Icon/Home", Symbol(Home));
        yield return ("Icon/Lock", Symbol(Lock));
        yield return ("Icon/User", Symbol(User));
        yield return ("Icon/Menu", Symbol(Menu));
        yield return ("Icon/Clock", Symbol(Clock));
        yield return ("Icon/Bell", Symbol(Bell));
        yield return ("Icon/Copy", Symbol(Copy));
        yield return ("Icon/Flag", Symbol(Flag));
    }

    private static SKBitmap Object(Action<SKCanvas> draw)
    {
        using var art = new ArtCanvas(Size, Size);
        draw(art.Canvas);
        return art.Finish();
    }

    /// <summary>Draws the symbol twice: blurred and dark underneath for depth, then white on top.</summary>
    private static SKBitmap Symbol(Action<SKCanvas, SKPaint, SKPaint> draw)
    {
        using var art = new ArtCanvas(Size, Size);
        var c = art.Canvas;
        // This pass has its own stroke paint, of the same width 12 as the white one, so a routine
        // can rely on 12 at the start of both passes.
        using (var shadowFill = Ink.Shadow(3, 70))
        using (var shadowStroke = Ink.Stroke(new SKColor(0, 0, 0, 70), 12))
        {
            // The stroke needs its blur set by hand; without it, lines would cast a hard-edged
            // shadow.
            shadowStroke.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.Save();
            // Lowers the shadow by 4 without touching the routine's coordinates. Restore must come
            // before the white pass, or both would land in the same place.
            c.Translate(0, 4);
            draw(c, shadowFill, shadowStroke);
            c.Restore();
        }
        using var fill = Ink.Fill(SKColors.White);
        using var stroke = Ink.Stroke(SKColors.White, 12);
        draw(c, fill, stroke);
        return art.Finish();
    }

    private static void Coin(SKCanvas c) => CoinWith(c, (canvas, paint) =>
    {
        // Centred on y 64 because CoinWith shifts the emblem up by 2, which puts it on the face's
        // centre at 62.
        using var path = StarPath(64, 64, 26, 11, 5);
        canvas.DrawPath(path, paint);
    });

    private static void RupeeCoin(SKCanvas c) => CoinWith(c, (canvas, paint) =>
    {
        using var path = new SKPath();
        path.MoveTo(44, 36); path.LineTo(86, 36);
        path.MoveTo(44, 52); path.LineTo(86, 52);
        // A curve that starts and ends at x 48 and bulges to 72 forms the bowl; the leg follows
        // without a MoveTo, so both make one stroke with a join at (48, 68).
        path.MoveTo(48, 36); path.CubicTo(80, 36, 80, 68, 48, 68);
        path.LineTo(78, 96);
        // The emblem is made of lines, so the fill paint handed in only lends its colour.
        using var stroke = Ink.Stroke(paint.Color, 9);
        canvas.DrawPath(path, stroke);
    });

    /// <summary>
    /// The face lies 6 above the edge disc and has a radius 2 smaller, so the edge shows as an
    /// 8-pixel rim at the bottom (122 against 114) and vanishes at the top. The emblem comes last,
    /// through a callback that borrows the mark paint and must not keep it, as it is disposed on
    /// return.
    /// </summary>
    private static void CoinWith(SKCanvas c, Action<SKCanvas, SKPaint> emboss)
    {
        using (var shadow = Ink.Shadow(4, 70))
        {
            c.DrawCircle(64, 70, 52, shadow);
        }
        using (var edge = Ink.Fill(new SKColor(0xC7, 0x7A, 0x00)))
        {
            c.DrawCircle(64, 68, 54, edge);
        }
        using (var face = Ink.Sphere(new SKColor(0xFF, 0xEB, 0x80), new SKColor(0xF0, 0xA5, 0x00), 64, 62, 52))
        {
            c.DrawCircle(64, 62, 52, face);
        }
        using (var inner = Ink.Stroke(new SKColor(0xD9, 0x8C, 0x00), 4))
        {
            c.DrawCircle(64, 62, 41, inner);
        }
        using var mark = Ink.Fill(new SKColor(0xC2, 0x72, 0x00));
        c.Save();
        c.Translate(0, -2);
        emboss(c, mark);
        c.Restore();
    }

    private static void Wallet(SKCanvas c)
    {
        using (var shadow = Ink.Shadow(4, 70))
        {
            c.DrawRoundRect(new SKRect(14, 38, 114, 112), 16, 16, shadow);
        }
        // Goes down before the body, which covers it from y 34 on; only the tilted upper part
        // sticks out.
        using (var note = Ink.Fill(new SKColor(0x4C, 0xC9, 0x6F)))
        {
            c.Save();
            c.RotateDegrees(-12, 64, 40);
            c.DrawRoundRect(new SKRect(26, 18, 96, 56), 6, 6, note);
            c.Restore();
        }
        using (var body = Ink.Vertical(new SKColor(0x9B, 0x6A, 0xFF), new SKColor(0x5B, 0x2E, 0xC9), 34, 110))
        {
            c.DrawRoundRect(new SKRect(12, 34, 116, 108), 16, 16, body);
        }
        using (var flap = Ink.Fill(new SKColor(0x48, 0x22, 0xA6)))
        {
            c.DrawRoundRect(new SKRect(76, 56, 120, 88), 12, 12, flap);
        }
        using var clasp = Ink.Fill(Palette.Gold);
        c.DrawCircle(92, 72, 7, clasp);
    }

    private static void Trophy(SKCanvas c)
    {
        // One gradient from y 16 to 112 serves cup, stem and foot, so the shading runs through the
        // trophy instead of restarting in each piece.
        var gold = Ink.Vertical(new SKColor(0xFF, 0xE6, 0x70), new SKColor(0xE0, 0x95, 0x00), 16, 112);
        using (gold)
        using (var handles = Ink.Stroke(new SKColor(0xE8, 0xA8, 0x10), 9))
        {
            c.DrawArc(new SKRect(14, 26, 50, 66), 90, 180, false, handles);
            c.DrawArc(new SKRect(78, 26, 114, 66), -90, 180, false, handles);
            using var cup = new SKPath();
            cup.MoveTo(32, 18); cup.LineTo(96, 18);
            cup.CubicTo(96, 62, 82, 78, 64, 80);
            cup.CubicTo(46, 78, 32, 62, 32, 18);
            cup.Close();
            c.DrawPath(cup, gold);
            c.DrawRect(56, 78, 16, 16, gold);
            c.DrawRoundRect(new SKRect(38, 92, 90, 110), 5, 5, gold);
        }
        using var shine = Ink.Fill(new SKColor(255, 255, 255, 110));
        c.DrawRoundRect(new SKRect(44, 24, 52, 56), 4, 4, shine);
        using var star = StarPath(70, 42, 11, 5, 5);
        using var starFill = Ink.Fill(new SKColor(0xFF, 0xF6, 0xC8));
        c.DrawPath(star, starFill);
    }

    private static void Gift(SKCanvas c)
    {
        using (var shadow = Ink.Shadow(4, 70))
        {
            c.DrawRoundRect(new SKRect(18, 52, 110, 118), 8, 8, shadow);
        }
        using (var box = Ink.Vertical(new SKColor(0xFF, 0x6F, 0x91), new SKColor(0xD8, 0x1B, 0x60), 50, 116))
        {
            c.DrawRoundRect(new SKRect(20, 54, 108, 114), 8, 8, box);
        }
        // The lid reaches 6 further than the box on either side and overlaps its top by 6, so it
        // must be painted after it.
        using (var lid = Ink.Vertical(new SKColor(0xFF, 0x8F, 0xAB), new SKColor(0xE9, 0x3D, 0x78), 38, 58))
        {
            c.DrawRoundRect(new SKRect(14, 38, 114, 60), 8, 8, lid);
        }
        using var ribbon = Ink.Fill(Palette.Gold);
        c.DrawRect(56, 38, 16, 76, ribbon);
        using var bow = Ink.Stroke(Palette.Gold, 9);
        c.DrawOval(new SKRect(34, 16, 64, 40), bow);
        c.DrawOval(new SKRect(64, 16, 94, 40), bow);
    }

    private static void Star(SKCanvas c)
    {
        // One path serves shadow and star; the shadow's offset comes from moving the canvas, so
        // the outline itself stays unchanged.
        using var path = StarPath(64, 66, 56, 24, 5);
        using (var shadow = Ink.Shadow(4, 70))
        {
            c.Save();
            c.Translate(0, 4);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        using var fill = Ink.Sphere(new SKColor(0xFF, 0xF1, 0x9A), new SKColor(0xF5, 0xA6, 0x00), 64, 66, 56);
        c.DrawPath(path, fill);
    }

    private static void Settings(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        for (var i = 0; i < teeth * 2; i++)
        {
            // Sixteen steps of 22.5 degrees alternate between tooth and gap. Shifting by half a
            // step centres the first tooth on the right-hand side, from -11.25 to 11.25 degrees,
            // with corners near (115, 53.9) and (115, 74.1).
            var angle = (i * Math.PI / teeth) - (Math.PI / teeth / 2);
            var next = ((i + 1) * Math.PI / teeth) - (Math.PI / teeth / 2);
            var r = i % 2 == 0 ? 52f : 40f;
            var p0 = new SKPoint(64 + (r * (float)Math.Cos(angle)), 64 + (r * (float)Math.Sin(angle)));
            var p1 = new SKPoint(64 + (r * (float)Math.Cos(next)), 64 + (r * (float)Math.Sin(next)));
            if (i == 0)
            {
                gear.MoveTo(p0);
            }
            else
            {
                // The previous step ended at this angle but on the other radius, so this line is
                // the straight flank of a tooth.
                gear.LineTo(p0);
            }
            gear.LineTo(p1);
        }
        gear.Close();
        gear.AddCircle(64, 64, 17, SKPathDirection.CounterClockwise);
        // Even-odd filling turns the circle into a hole, so whatever lies behind the icon shows
        // through the hub.
        gear.FillType = SKPathFillType.EvenOdd;
        c.DrawPath(gear, fill);
    }

    private static void Back(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var path = new SKPath();
        path.MoveTo(70, 28); path.LineTo(34, 64); path.LineTo(70, 100);
        path.MoveTo(38, 64); path.LineTo(100, 64);
        c.DrawPath(path, stroke);
    }

    private static void Close(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawLine(36, 36, 92, 92, stroke);
        c.DrawLine(92, 36, 36, 92, stroke);
    }

    private static void Speaker(SKCanvas c, SKPaint fill, SKPaint stroke, bool on)
    {
        using var body = new SKPath();
        body.MoveTo(18, 48); body.LineTo(40, 48); body.LineTo(66, 24); body.LineTo(66, 104); body.LineTo(40, 80); body.LineTo(18, 80);
        body.Close();
        c.DrawPath(body, fill);
        // Holds the width to put back, 12 from Symbol, which despite the name is wider than the 9
        // used here.
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 9;
        if (on)
        {
            // Both waves span 50 degrees above and below the axis y 64, about which the speaker
            // body is symmetrical too.
            c.DrawArc(new SKRect(58, 40, 90, 88), -50, 100, false, stroke);
            c.DrawArc(new SKRect(56, 22, 112, 106), -50, 100, false, stroke);
        }
        else
        {
            c.DrawLine(80, 48, 110, 80, stroke);
            c.DrawLine(110, 48, 80, 80, stroke);
        }
        stroke.StrokeWidth = thin;
    }

    private static void Music(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawOval(new SKRect(22, 80, 54, 104), fill);
        c.DrawOval(new SKRect(72, 70, 104, 94), fill);
        using var beam = new SKPath();
        // Stem, beam and stem form one open path: the bends join up, and no line runs between the
        // note heads.
        beam.MoveTo(48, 92); beam.LineTo(48, 30); beam.LineTo(98, 20); beam.LineTo(98, 82);
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 9;
        c.DrawPath(beam, stroke);
        stroke.StrokeWidth = thin;
    }

    private static void Chat(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(14, 20, 114, 92), 24, 24);
        // The tail only touches the bubble along its lower edge, y 92. If it reached inside,
        // even-odd filling would cut the overlap out, as it does with the three dots below.
        bubble.MoveTo(40, 92); bubble.LineTo(30, 114); bubble.LineTo(66, 92); bubble.Close();
        foreach (var x in new[] { 40f, 64f, 88f })
        {
            bubble.AddCircle(x, 56, 7, SKPathDirection.CounterClockwise);
        }
        bubble.FillType = SKPathFillType.EvenOdd;
        c.DrawPath(bubble, fill);
    }

    private static void Share(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 8;
        c.DrawLine(40, 64, 88, 34, stroke);
        c.DrawLine(40, 64, 88, 94, stroke);
        stroke.StrokeWidth = thin;
        c.DrawCircle(38, 64, 16, fill);
        c.DrawCircle(90, 32, 16, fill);
        c.DrawCircle(90, 96, 16, fill);
    }

    private static void Info(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 8;
        c.DrawCircle(64, 64, 48, stroke);
        stroke.StrokeWidth = 12;
        c.DrawLine(64, 58, 64, 90, stroke);
        stroke.StrokeWidth = thin;
        c.DrawCircle(64, 38, 8, fill);
    }

    private static void Check(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var path = new SKPath();
        path.MoveTo(28, 66); path.LineTo(54, 92); path.LineTo(102, 38);
        c.DrawPath(path, stroke);
    }

    private static void Plus(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawLine(64, 28, 64, 100, stroke);
        c.DrawLine(28, 64, 100, 64, stroke);
    }

    private static void Home(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var path = new SKPath();
        path.MoveTo(64, 18); path.LineTo(114, 62); path.LineTo(98, 62); path.LineTo(98, 108);
        // The door is a notch in the outline, x 54 to 74 and up to y 80, not a shape on top, so
        // the background shows through it.
        path.LineTo(74, 108); path.LineTo(74, 80); path.LineTo(54, 80); path.LineTo(54, 108);
        path.LineTo(30, 108); path.LineTo(30, 62); path.LineTo(14, 62); path.Close();
        c.DrawPath(path, fill);
    }

    private static void Lock(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 11;
        c.DrawArc(new SKRect(40, 18, 88, 70), 180, 180, false, stroke);
        // Extends the shackle from the arc's ends at y 44 down to 60, which is 4 inside the body
        // that begins at 56.
        c.DrawLine(40, 44, 40, 60, stroke);
        c.DrawLine(88, 44, 88, 60, stroke);
        stroke.StrokeWidth = thin;
        using var body = new SKPath();
        body.AddRoundRect(new SKRect(26, 56, 102, 112), 12, 12);
        body.AddCircle(64, 82, 8, SKPathDirection.CounterClockwise);
        body.FillType = SKPathFillType.EvenOdd;
        c.DrawPath(body, fill);
    }

    private static void User(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        c.DrawCircle(64, 42, 24, fill);
        using var body = new SKPath();
        // Upper half of an oval centred at y 112. Close adds the flat base there, so nothing
        // reaches the oval's lower limit of 152, beyond the canvas.
        body.AddArc(new SKRect(20, 72, 108, 152), 180, 180);
        body.Close();
        c.DrawPath(body, fill);
    }

    private static void Menu(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        foreach (var y in new[] { 36f, 64f, 92f })
        {
            c.DrawLine(26, y, 102, y, stroke);
        }
    }

    private static void Clock(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 9;
        c.DrawCircle(64, 64, 46, stroke);
        // The hands run from the centre, 28 and about 23 long, towards twelve and roughly four
        // o'clock.
        c.DrawLine(64, 64, 64, 36, stroke);
        c.DrawLine(64, 64, 84, 76, stroke);
        stroke.StrokeWidth = thin;
    }

    private static void Bell(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        using var path = new SKPath();
        path.MoveTo(64, 18);
        path.CubicTo(36, 18, 32, 44, 32, 64);
        path.LineTo(32, 82); path.LineTo(20, 96); path.LineTo(108, 96); path.LineTo(96, 82); path.LineTo(96, 64);
        path.CubicTo(96, 44, 92, 18, 64, 18);
        path.Close();
        c.DrawPath(path, fill);
        // The clapper's top, 106 - 10, just meets the bell's lower edge at y 96.
        c.DrawCircle(64, 106, 10, fill);
    }

    /// <summary>A pennant on its pole: reporting a problem.</summary>
    private static void Flag(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        // This width applies to the pole only; the pennant is filled and starts on the pole's
        // centre line, so the two join without a gap.
        stroke.StrokeWidth = 10;
        c.DrawLine(38, 20, 38, 110, stroke);
        stroke.StrokeWidth = thin;
        using var path = new SKPath();
        path.MoveTo(38, 22); path.LineTo(104, 22); path.LineTo(86, 46); path.LineTo(104, 70); path.LineTo(38, 70);
        path.Close();
        c.DrawPath(path, fill);
    }

    private static void Copy(SKCanvas c, SKPaint fill, SKPaint stroke)
    {
        var thin = stroke.StrokeWidth;
        stroke.StrokeWidth = 8;
        c.DrawRoundRect(new SKRect(24, 18, 82, 84), 10, 10, stroke);
        stroke.StrokeWidth = thin;
        // The front sheet is filled and drawn last, covering the outline's lower right corner so
        // that the sheets appear stacked.
        c.DrawRoundRect(new SKRect(46, 42, 106, 110), 10, 10, fill);
    }

    /// <summary>
    /// Alternates outer and inner radius over twice as many corners as points, starting straight up
    /// at -90 degrees. With five points a step is 36 degrees: Coin's star begins at (64, 38), then
    /// goes to about (70.5, 55.1). Zero points skip the loop and give a path with no corners. The
    /// caller owns the returned path and disposes it.
    /// </summary>
    internal static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var angle = (i * Math.PI / points) - (Math.PI / 2);
            var p = new SKPoint(cx + (r * (float)Math.Cos(angle)), cy + (r * (float)Math.Sin(angle)));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        path.Close();
        return path;
    }
}
