/*
 * Packs generated picture sizes onto 512-pixel pages and checks the resulting slots pair by pair
 * for margins, spacing and overflow to further pages. It also checks that an oversized picture is
 * refused.
 */
using Ludo.Engine.Raylib.Art;

namespace Ludo.Engine.Raylib.Tests.Art;

public sealed class AtlasPackerTests
{
    [Fact]
    public void Pictures_land_inside_their_page_without_touching_and_overflow_onto_new_pages()
    {
        // The remainders give a fixed, repeatable mix of widths from 40 to 239 and heights from 30
        // to 189; the first two are 40x30 and 77x83.
        var sizes = Enumerable.Range(0, 60).Select(i => (Width: 40 + ((i * 37) % 200), Height: 30 + ((i * 53) % 160))).ToList();

        var slots = AtlasPacker.Pack(sizes, 512);

        Assert.True(slots.Max(s => s.Page) > 0, "everything fitted on one page; the test needs more pictures");
        // Slots come back in input order, so slot i is joined with size i.
        var boxes = slots.Select((s, i) => (s.Page, Left: s.X, Top: s.Y, Right: s.X + sizes[i].Width, Bottom: s.Y + sizes[i].Height)).ToList();
        Assert.All(boxes, b => Assert.True(b.Left >= AtlasPacker.Gap && b.Top >= AtlasPacker.Gap && b.Right <= 512 - AtlasPacker.Gap && b.Bottom <= 512 - AtlasPacker.Gap));
        for (var a = 0; a < boxes.Count; a++)
        {
            for (var b = a + 1; b < boxes.Count; b++)
            {
                var (x, y) = (boxes[a], boxes[b]);
                // Two pictures are apart if they are on different pages or a full gap separates
                // them along at least one axis.
                var apart = x.Page != y.Page || x.Right + AtlasPacker.Gap <= y.Left || y.Right + AtlasPacker.Gap <= x.Left
                    || x.Bottom + AtlasPacker.Gap <= y.Top || y.Bottom + AtlasPacker.Gap <= x.Top;
                Assert.True(apart, $"pictures {a} and {b} overlap or touch");
            }
        }
    }

    [Fact]
    public void A_picture_larger_than_a_page_is_refused()
    {
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(600, 10)], 512));
    }
}
