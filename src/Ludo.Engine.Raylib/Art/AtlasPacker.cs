namespace Ludo.Engine.Raylib.Art;

/// <summary>Where one picture lands in the atlas: the page and its top-left corner.</summary>
public readonly record struct AtlasSlot(int Page, int X, int Y);

/// <summary>
/// Packs pictures onto atlas pages in shelves (tallest first), with a gap around each so that filtering
/// never bleeds a neighbour in. Sprites that share a page draw in one batch.
/// </summary>
public static class AtlasPacker
{
    public const int Gap = 4;

    /// <summary>Slots in the order of <paramref name="sizes"/> on square pages; a picture larger than a page throws.</summary>
    public static AtlasSlot[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize) => Pack(sizes, pageSize, pageSize);

    /// <summary>Slots in the order of <paramref name="sizes"/> on pages of the given size; a picture larger than a page throws.</summary>
    public static AtlasSlot[] Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int pageHeight)
    {
        var slots = new AtlasSlot[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width);
        int page = 0, x = Gap, y = Gap, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (w + (2 * Gap) > pageWidth || h + (2 * Gap) > pageHeight)
            {
                throw new ArgumentException($"A {w}x{h} picture does not fit on a {pageWidth}x{pageHeight} page.", nameof(sizes));
            }
            if (x + w + Gap > pageWidth)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            if (y + h + Gap > pageHeight)
            {
                page++;
                x = Gap;
                y = Gap;
                shelf = 0;
            }
            slots[i] = new AtlasSlot(page, x, y);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        return slots;
    }
}
