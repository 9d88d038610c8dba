using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Ludo.Engine.Raylib.Text;

/// <summary>
/// The game's typefaces (Noto Sans for Latin text and symbols, Noto Sans Devanagari for Hindi) in regular
/// and bold, each with its HarfBuzz shaper, and the rule that picks a face for every code point.
/// </summary>
public sealed class FontSet : IDisposable
{
    private readonly SKTypeface[] _faces;
    private readonly SKShaper[] _shapers;

    private FontSet(SKTypeface[] faces)
    {
        _faces = faces;
        _shapers = Array.ConvertAll(faces, face => new SKShaper(face));
    }

    /// <summary>The folder the fonts are copied to beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Loads the four font files from <paramref name="folder"/>; throws when one is missing.</summary>
    public static FontSet Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        string[] files = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf"];
        var faces = new SKTypeface[files.Length];
        for (var i = 0; i < files.Length; i++)
        {
            var path = Path.Combine(folder, files[i]);
            faces[i] = SKTypeface.FromFile(path)
                ?? throw new FileNotFoundException($"The font {files[i]} could not be loaded.", path);
        }
        return new FontSet(faces);
    }

    public SKTypeface Typeface(FontScript script, bool bold) => _faces[Index(script, bold)];

    public SKShaper Shaper(FontScript script, bool bold) => _shapers[Index(script, bold)];

    /// <summary>
    /// The face a code point needs, or null when the code point is neutral (spaces, punctuation, joiners,
    /// combining marks, digits) and should stay with the text around it so a sentence shapes as one run.
    /// </summary>
    public FontScript? ScriptOf(int codePoint)
    {
        if (IsDevanagari(codePoint))
        {
            return FontScript.Devanagari;
        }
        if (IsNeutral(codePoint))
        {
            return null;
        }
        var latin = _faces[Index(FontScript.Latin, false)];
        if (!latin.ContainsGlyph(codePoint) && _faces[Index(FontScript.Devanagari, false)].ContainsGlyph(codePoint))
        {
            return FontScript.Devanagari;
        }
        return FontScript.Latin;
    }

    private static bool IsDevanagari(int c) =>
        c is (>= 0x0900 and <= 0x097F) or (>= 0xA8E0 and <= 0xA8FF) or (>= 0x1CD0 and <= 0x1CFF);

    private static bool IsNeutral(int c)
    {
        if (c is 0x200C or 0x200D or 0x25CC)
        {
            return true;
        }
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c);
        return category is System.Globalization.UnicodeCategory.SpaceSeparator
            or System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark
            or System.Globalization.UnicodeCategory.DecimalDigitNumber
            or System.Globalization.UnicodeCategory.OtherPunctuation
            or System.Globalization.UnicodeCategory.DashPunctuation
            or System.Globalization.UnicodeCategory.OpenPunctuation
            or System.Globalization.UnicodeCategory.ClosePunctuation
            or System.Globalization.UnicodeCategory.Control;
    }

    private static int Index(FontScript script, bool bold) => ((int)script * 2) + (bold ? 1 : 0);

    public void Dispose()
    {
        foreach (var shaper in _shapers)
        {
            shaper.Dispose();
        }
        foreach (var face in _faces)
        {
            face.Dispose();
        }
    }
}

/// <summary>Which of the two font families a run of text is shaped with.</summary>
public enum FontScript
{
    Latin = 0,
    Devanagari = 1,
}
