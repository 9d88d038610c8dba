using SkiaSharp;

namespace Ludo.Engine.Raylib.Art;

/// <summary>
/// Every picture the game draws in code at start-up, by sprite name: buttons and panels ("Button/Green",
/// "Panel/Dialog", "Shape/Circle", ...), icons ("Icon/Coin", "Icon/Settings", ...), avatars ("Avtar/0" ..
/// "Avtar/11", "Avtar/default-user"), emoji by name ("Emoji/smile", ...), dice faces ("Dice/1" .. "Dice/6") and tokens
/// ("Token/Red", ...). The caller owns the bitmaps.
/// </summary>
public static class ArtCatalog
{
    public static int AvatarCount => AvatarArt.Count;

    /// <summary>The names of the emoji pictures ("Emoji/" + name).</summary>
    public static IReadOnlyList<string> EmojiNames { get; } = [.. EmojiArt.Names, .. EmojiThings.Names];

    /// <summary>The nine-slice border (in pixels) of pictures meant to be stretched, 0 for the rest.</summary>
    public static float SliceBorder(string name) => UiArt.SliceBorders.TryGetValue(name, out var border) ? border : 0f;

    public static Dictionary<string, SKBitmap> DrawAll()
    {
        var all = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
        foreach (var (name, bitmap) in UiArt.Draw().Concat(IconArt.Draw()).Concat(AvatarArt.Draw()).Concat(EmojiArt.Draw()).Concat(EmojiThings.Draw()).Concat(BoardPieceArt.Draw()))
        {
            all.Add(name, bitmap);
        }
        return all;
    }
}
