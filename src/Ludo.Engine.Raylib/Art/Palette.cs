/*
 * Holds fixed, opaque colours as shared static data, with no drawing logic of its own. UiArt walks
 * the button table twice, once to draw the bitmaps and once to build their slice borders, so a new
 * entry needs no change in that class.
 */
using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>The game's colours: the four player colours, the button colours and the panel tones.</summary>
public static class Palette
{
    public static readonly SKColor Red = new(0xE5, 0x39, 0x35);
    public static readonly SKColor Green = new(0x2E, 0xB8, 0x5C);
    public static readonly SKColor Yellow = new(0xFF, 0xC1, 0x07);
    public static readonly SKColor Blue = new(0x1E, 0x88, 0xE5);

    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Paper = new(0xFB, 0xF8, 0xFF);

    /// <summary>Button colours by name: top and bottom of the body gradient.</summary>
    public static readonly IReadOnlyDictionary<string, (SKColor Top, SKColor Bottom)> Buttons = new Dictionary<string, (SKColor, SKColor)>
    {
        // The key becomes part of the art name: "Green" yields "Button/Green" and
        // "Button/GreenSquare", so renaming a key renames both bitmaps.
        ["Green"] = (new SKColor(0x5C, 0xE0, 0x7E), new SKColor(0x1F, 0xA3, 0x4A)),
        ["Blue"] = (new SKColor(0x5A, 0xB2, 0xFF), new SKColor(0x1F, 0x62, 0xD8)),
        ["Red"] = (new SKColor(0xFF, 0x76, 0x6E), new SKColor(0xD3, 0x2F, 0x2F)),
        ["Orange"] = (new SKColor(0xFF, 0xC0, 0x4D), new SKColor(0xF2, 0x7A, 0x0C)),
        ["Purple"] = (new SKColor(0xB9, 0x83, 0xFF), new SKColor(0x6E, 0x3A, 0xE0)),
        ["Gold"] = (new SKColor(0xFF, 0xE3, 0x6E), new SKColor(0xE8, 0xA3, 0x00)),
        ["Grey"] = (new SKColor(0xD5, 0xD9, 0xE2), new SKColor(0x8C, 0x95, 0xA6)),
    };
}
