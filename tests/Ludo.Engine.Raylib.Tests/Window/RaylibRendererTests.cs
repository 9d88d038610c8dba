/*
 * Draws frames in the shared real window and judges them by pixels of the captured bitmap or by
 * the window's counters. A test finds its sprites, passes a drawing callback to the fixture, which
 * runs it on the window thread over black, and samples the returned bitmap, which the test must
 * dispose. Positions are given in design units, and At halves them into window pixels, so most
 * tests rely on the window being 540 x 960. The window, its counters and its text cache outlive a
 * single test, and the shared collection keeps these tests from running at the same time.
 */
using System.Numerics;

using Ludo.Engine.Rendering;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Window;

/// <summary>What the renderer puts on screen, read back from a real window (540 x 960: half the design size).</summary>
[Collection(SharedWindow.Name)]
public sealed class RaylibRendererTests(WindowFixture fixture)
{
    private static readonly RectF s_whole = new(0, 0, 1080, 1920);
    private static readonly Colour s_red = new(255, 0, 0);

    /// <summary>
    /// Throws on the window thread when the sprite is missing. The fixture hands the exception to
    /// the awaiting test, which then fails with the sprite's name.
    /// </summary>
    private Task<Sprite> Find(string name) => fixture.Run(window => window.Sprites.Find(name) ?? throw new InvalidOperationException(name));

    /// <summary>A pixel at a design point (the window shows design units at half size).</summary>
    private static SKColor At(SKBitmap frame, float x, float y) => frame.GetPixel((int)(x / 2), (int)(y / 2));

    /// <summary>
    /// The limits leave room for rounding and smoothed edges. IsRed and IsBlack are not opposites:
    /// a dim red pixel such as (100, 0, 0) is neither.
    /// </summary>
    private static bool IsRed(SKColor c) => c.Red > 200 && c.Green < 40 && c.Blue < 40;

    private static bool IsBlack(SKColor c) => c.Red < 20 && c.Green < 20 && c.Blue < 20;

    [Fact]
    public async Task A_half_transparent_tint_blends_over_what_is_below()
    {
        var white = await Find("Shape/White");
        using var frame = await fixture.Render(r => r.DrawSprite(new SpriteDraw { Sprite = white, Destination = s_whole, Tint = new Colour(255, 0, 0, 128) }));

        var pixel = At(frame, 540, 960);
        // Alpha 128 of 255 over black gives a red of about 128, and the range allows 4 either way
        // for rounding.
        Assert.InRange(pixel.Red, 124, 132);
        Assert.True(pixel.Green < 4 && pixel.Blue < 4);
    }

    [Theory]
    [InlineData(FillMode.Horizontal, false, 270, 960, 810, 960)]
    [InlineData(FillMode.Horizontal, true, 810, 960, 270, 960)]
    [InlineData(FillMode.Vertical, false, 540, 480, 540, 1440)]
    [InlineData(FillMode.Vertical, true, 540, 1440, 540, 480)]
    [InlineData(FillMode.Radial360, false, 810, 480, 270, 480)]
    [InlineData(FillMode.Radial360, true, 270, 480, 810, 480)]
    public async Task A_quarter_or_half_fill_shows_only_its_part(FillMode mode, bool reversed, float shownX, float shownY, float hiddenX, float hiddenY)
    {
        var white = await Find("Shape/White");
        // A quarter turn clockwise from the top covers the top-right quarter, which holds (810,
        // 480), and the reversed one covers the top-left, which holds (270, 480). The straight
        // modes use a half, so a horizontal fill ends at x = 540, midway between the samples at
        // 270 and 810.
        var amount = mode == FillMode.Radial360 ? 0.25f : 0.5f;
        using var frame = await fixture.Render(r => r.DrawSprite(new SpriteDraw { Sprite = white, Destination = s_whole, Tint = s_red, Fill = mode, FillAmount = amount, FillReversed = reversed }));

        Assert.True(IsRed(At(frame, shownX, shownY)), "the filled part is not drawn");
        Assert.True(IsBlack(At(frame, hiddenX, hiddenY)), "the part beyond the fill is drawn");
    }

    /// <summary>
    /// A ring sprite (hollow, transparent outside) shows the atlas's own pixels inside the slice: a solid
    /// sprite cannot tell a textured slice from a blank one, a ring can. Quarters are numbered clockwise
    /// from the top-right one; a clockwise fill takes them in that order, a reversed fill from the top-left.
    /// A small whole ring drawn next checks the fill leaves the following sprite its texture.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, new[] { 0 })]
    [InlineData(0.5f, false, new[] { 0, 1 })]
    [InlineData(0.75f, false, new[] { 0, 1, 2 })]
    [InlineData(1f, false, new[] { 0, 1, 2, 3 })]
    [InlineData(0.25f, true, new[] { 3 })]
    [InlineData(0.5f, true, new[] { 3, 2 })]
    [InlineData(0.75f, true, new[] { 3, 2, 1 })]
    public async Task A_radial_fill_of_a_ring_shows_exactly_its_arc_and_only_the_rings_pixels(float amount, bool reversed, int[] filledQuarters)
    {
        var ring = await Find("Shape/Ring");
        var centre = new Vector2(540, 960);
        const float side = 800;
        // The ring's stroke runs between 99 and 127 of its 256 pixels from the centre.
        const float strokeMiddle = 113f / 256 * side;
        using var frame = await fixture.Render(r =>
        {
            r.DrawSprite(new SpriteDraw
            {
                Sprite = ring,
                Destination = new RectF(centre.X - (side / 2), centre.Y - (side / 2), side, side),
                Pivot = new Vector2(0.5f, 0.5f),
                Tint = s_red,
                Fill = FillMode.Radial360,
                FillAmount = amount,
                FillReversed = reversed,
            });
            // Drawn in the same frame, straight after the fill, and well clear of the large ring,
            // so any drawing state the fill leaves behind would show here.
            r.DrawSprite(new SpriteDraw { Sprite = ring, Destination = new RectF(20, 20, 200, 200), Tint = s_red });
        });

        for (var quarter = 0; quarter < 4; quarter++)
        {
            // Diagonal directions: top-right, bottom-right, bottom-left, top-left.
            var direction = Vector2.Normalize(new Vector2(quarter is 0 or 1 ? 1 : -1, quarter is 0 or 3 ? -1 : 1));
            // The stroke's middle is 113 / 256 * 800, about 353 units from the centre, or about
            // 250 along each axis on the diagonal. Sampling in the middle of each quarter keeps
            // clear of the edges where a fill starts or ends.
            var onStroke = centre + (direction * strokeMiddle);
            // Lies 380 units from the centre along each axis, just inside the sprite's half side
            // of 400 but far outside the ring. A slice drawn as plain colour would cover this
            // point, so it must stay black even in filled quarters.
            var corner = centre + (direction * (side / 2 * 0.95f * MathF.Sqrt(2)));
            if (filledQuarters.Contains(quarter))
            {
                Assert.True(IsRed(At(frame, onStroke.X, onStroke.Y)), $"quarter {quarter}: the ring's arc is not drawn");
            }
            else
            {
                Assert.True(IsBlack(At(frame, onStroke.X, onStroke.Y)), $"quarter {quarter}: the ring is drawn beyond the fill");
            }
            Assert.True(IsBlack(At(frame, corner.X, corner.Y)), $"quarter {quarter}: the transparent corner outside the ring is drawn");
        }
        Assert.True(IsBlack(At(frame, centre.X, centre.Y)), "the ring's hollow centre is drawn");
        // The small ring is centred on (120, 120) and 200 wide, so its stroke's middle is about 88
        // units above the centre, near y = 32. Red there and black at the centre together show
        // that the ring's own picture was drawn, not a solid square.
        Assert.True(IsRed(At(frame, 120, 120 - (113f / 256 * 200))), "the sprite after the fill is not drawn");
        Assert.True(IsBlack(At(frame, 120, 120)), "the sprite after the fill lost its texture");
    }

    [Fact]
    public async Task Drawing_inside_a_clip_stays_inside_it_and_nested_clips_intersect()
    {
        using var frame = await fixture.Render(r =>
        {
            // The clips cover 100 to 500 and 300 to 700 on both axes, so only 300 to 500 may be
            // painted. The samples at 200 and 600 each lie in just one of them. The circle is
            // outside both and shows only if both pops took effect.
            r.PushClip(new RectF(100, 100, 400, 400));
            r.PushClip(new RectF(300, 300, 400, 400));
            r.DrawRoundedRect(s_whole, 0, s_red);
            r.PopClip();
            r.PopClip();
            r.DrawCircle(new Vector2(900, 1700), 50, s_red);
        });

        Assert.True(IsRed(At(frame, 400, 400)));
        Assert.True(IsBlack(At(frame, 200, 200)), "the outer clip alone let drawing through");
        Assert.True(IsBlack(At(frame, 600, 600)), "the inner clip alone let drawing through");
        Assert.True(IsRed(At(frame, 900, 1700)), "drawing after the clips were popped is still clipped");
    }

    [Fact]
    public async Task A_cached_layer_is_shown_from_its_picture_until_its_version_changes()
    {
        // The same owner object is used for the three frames, because the cached picture is looked
        // up by owner and version. A new object per frame would force a redraw each time.
        var owner = new object();
        var layer = new RectF(200, 200, 400, 400);
        var drawn = new List<bool>();
        // EndCached is called whether or not a redraw was asked for; only the drawing between the
        // two calls is skipped. The answers are collected in drawn, in frame order, since each
        // frame is awaited before the next begins.
        Task<SKBitmap> Frame(int version, Colour colour) => fixture.Render(r =>
        {
            var redraw = r.BeginCached(owner, version, layer);
            drawn.Add(redraw);
            if (redraw)
            {
                r.DrawRoundedRect(layer, 0, colour);
            }
            r.EndCached();
        });

        using var first = await Frame(1, s_red);
        // Offers blue under the unchanged version. BeginCached answers false, so the blue is never
        // drawn and the frame must still show the red picture from the first one.
        using var kept = await Frame(1, new Colour(0, 0, 255));
        using var changed = await Frame(2, new Colour(0, 0, 255));

        Assert.Equal([true, false, true], drawn);
        Assert.True(IsRed(At(first, 400, 400)) && IsRed(At(kept, 400, 400)), "the kept picture is not shown");
        Assert.True(At(changed, 400, 400) is { Blue: > 200, Red: < 40 }, "the changed layer shows its old picture");
        // The layer ends at 600 on both axes, so (700, 700) must keep the black background.
        Assert.True(IsBlack(At(kept, 700, 700)), "the layer shows beyond its bounds");
    }

    [Fact]
    public async Task A_cached_layer_blends_as_if_drawn_straight_and_the_clip_around_it_cuts_it()
    {
        var white = await Find("Shape/White");
        var halfRed = new Colour(255, 0, 0, 128);
        using var frame = await fixture.Render(r =>
        {
            // An opaque blue background makes blending errors measurable. Half red over it gives
            // about 128 red and 127 blue, while applying the layer's alpha twice would leave only
            // about 64 red.
            r.DrawRoundedRect(s_whole, 0, new Colour(0, 0, 255));
            r.PushClip(new RectF(0, 0, 1080, 700));
            // A fresh owner has no stored picture, so the layer is drawn in this frame. It reaches
            // down to y = 900 while the clip around it ends at 700, which leaves a strip that must
            // be cut off when the layer is shown.
            if (r.BeginCached(new object(), 1, new RectF(100, 100, 800, 800)))
            {
                r.DrawSprite(new SpriteDraw { Sprite = white, Destination = new RectF(100, 100, 800, 800), Tint = halfRed });
            }
            r.EndCached();
            r.PopClip();
            // The reference patch has the same sprite and tint but goes straight to the screen. It
            // starts at y = 1000, below both the layer and the clip, so neither affects it.
            r.DrawSprite(new SpriteDraw { Sprite = white, Destination = new RectF(100, 1000, 800, 400), Tint = halfRed });
        });

        var (cached, straight) = (At(frame, 500, 400), At(frame, 500, 1200));
        Assert.True(Math.Abs(cached.Red - straight.Red) <= 2 && Math.Abs(cached.Blue - straight.Blue) <= 2, $"cached {cached}, straight {straight}");
        // The point (500, 800) is inside the layer but below the clip, so only the blue background
        // may show.
        Assert.True(At(frame, 500, 800) is { Blue: > 250, Red: < 4 }, "the layer shows below the clip around it");
    }

    [Fact]
    public async Task Draw_calls_are_counted_as_the_batch_makes_them()
    {
        var white = await Find("Shape/White");
        var sprite = new SpriteDraw { Sprite = white, Destination = new RectF(100, 100, 100, 100), Tint = s_red };
        using var frame = await fixture.Render(r =>
        {
            r.DrawSprite(sprite);
            r.DrawSprite(sprite);
            r.DrawRoundedRect(new RectF(300, 100, 100, 100), 0, s_red);
            r.DrawSprite(sprite);
            r.PushClip(new RectF(0, 0, 540, 960));
            r.DrawSprite(sprite);
            r.PopClip();
            r.DrawSprite(sprite);
        });
        // Read after the frame has ended and before another is drawn, so the counts are those of
        // the frame above.
        var counts = await fixture.Run(window => (window.DrawCounts.DrawCalls, window.DrawCounts.Commands));

        // Two sprites of one texture share a draw call; a shape, a clip and a clip's end each start one.
        Assert.Equal((5, 6), counts);
    }

    [Fact]
    public async Task A_stretched_button_keeps_round_corners_and_a_filled_middle()
    {
        var button = await Find("Button/Green");
        using var frame = await fixture.Render(r => r.DrawSprite(new SpriteDraw { Sprite = button, Destination = new RectF(40, 800, 1000, 300), Tint = Colour.White }));

        Assert.True(At(frame, 540, 930).Green > 150, "the middle of the button is not green");
        Assert.True(At(frame, 120, 930).Green > 150, "the button's end is not filled");
        // The button starts at (40, 800), so this point is 6 units in from both edges. A square
        // corner would cover it, while a rounded one leaves it black.
        Assert.True(IsBlack(At(frame, 46, 806)), "the corner is not rounded");
    }

    [Fact]
    public async Task A_short_dialog_panel_draws_its_sides_as_sharp_as_a_tall_one()
    {
        var panel = await Find("Panel/Dialog");
        using var tall = await fixture.Render(r => r.DrawSprite(new SpriteDraw { Sprite = panel, Destination = new RectF(100, 200, 880, 1200), Tint = Colour.White }));
        using var shortCard = await fixture.Render(r => r.DrawSprite(new SpriteDraw { Sprite = panel, Destination = new RectF(100, 200, 880, 200), Tint = Colour.White }));
        // Both pictures are saved before the comparison, so they are there to look at when it
        // fails.
        Keep(tall, "dialog-panel-tall.png");
        Keep(shortCard, "dialog-panel-short.png");

        // Across the left side at the card's middle row, the squeezed middle strip must show the same pixels
        // as the strip of a tall card, where it is hardly squeezed.
        int[] Across(SKBitmap frame, int row) => [.. Enumerable.Range(40, 60).Select(x => (int)frame.GetPixel(x, row).Red)];
        // The tall card runs from 200 to 1400 with its middle at 800, which is pixel row 400. The
        // short one runs from 200 to 400 with its middle at 300, which is row 150.
        int[] sharp = Across(tall, 400);
        int[] squeezed = Across(shortCard, 150);
        Assert.All(sharp.Zip(squeezed), pair => Assert.InRange(pair.Second - pair.First, -24, 24));

        // Sampled apart from the atlas's other sprites: the panel is a draw call of its own.
        using var three = await fixture.Render(r =>
        {
            r.DrawSprite(new SpriteDraw { Sprite = panel, Destination = new RectF(100, 1500, 400, 300), Tint = Colour.White });
            r.DrawSprite(new SpriteDraw { Sprite = panel, Destination = new RectF(100, 200, 880, 200), Tint = Colour.White });
            r.DrawSprite(new SpriteDraw { Sprite = panel, Destination = new RectF(600, 1500, 400, 300), Tint = Colour.White });
        });
        // The three panels follow one another and use the same sprite, yet are expected to make
        // three calls, unlike the plain sprites in the draw call test, which share one.
        Assert.Equal(3, await fixture.Run(window => window.DrawCounts.DrawCalls));
    }

    private static void Keep(SKBitmap frame, string name)
    {
        // Creating a folder that exists does nothing, and File.Create replaces an older picture of
        // the same name, so repeated runs need no clean-up.
        string folder = Directory.CreateDirectory(Ludo.TestSupport.Browser.HeadlessBrowser.ScreenshotFolder).FullName;
        using var file = File.Create(Path.Combine(folder, name));
        frame.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    [Fact]
    public async Task Text_is_drawn_tinted_and_rasterised_once_per_text_and_size()
    {
        const string line = "कृपया अपना नंबर दर्ज करें ₹1.5L";
        // The counter belongs to the shared window and may already include other tests' texts, so
        // only differences from this value are checked.
        var before = await fixture.Run(window => window.TextTextures.Rasterised);
        using var white = await fixture.Render(r => r.DrawText(line, new Vector2(100, 900), new TextStyle(60, Colour.White), 1f));
        // The same text and size in another colour must reuse the stored texture. The white and
        // red frames together therefore add 1 to the counter, and the longer text below adds 1
        // more.
        using var red = await fixture.Render(r => r.DrawText(line, new Vector2(100, 900), new TextStyle(60, s_red), 1f));
        var afterSameText = await fixture.Run(window => window.TextTextures.Rasterised);
        using var other = await fixture.Render(r => r.DrawText(line + "!", new Vector2(100, 900), new TextStyle(60, s_red), 1f));
        var afterNewText = await fixture.Run(window => window.TextTextures.Rasterised);

        Assert.Equal(before + 1, afterSameText);
        Assert.Equal(afterSameText + 1, afterNewText);
        // Takes the pixels of the text's line that are not black. The area gives 450 x 45 = 20,250
        // samples, and more than 300 must be ink, so a blank line cannot pass the colour check
        // below with an empty list.
        var ink = Region(red, new RectF(100, 900, 900, 90)).Where(p => !IsBlack(p)).ToList();
        Assert.True(ink.Count > 300, $"only {ink.Count} pixels of text");
        // Smoothed edges may have any strength of red, so only green and blue are limited.
        Assert.All(ink, p => Assert.True(p.Green < 30 && p.Blue < 30, $"red text has a {p} pixel"));
        // The area from y = 1100 to 1300 is well below the line of text, so ink there would mean
        // the text's texture is drawn too large or in the wrong place.
        Assert.DoesNotContain(Region(white, new RectF(100, 1100, 900, 200)), p => !IsBlack(p));
    }

    [Fact]
    public async Task A_wide_window_letterboxes_the_portrait_design_with_bars_at_the_sides()
    {
        Assert.True(await fixture.Resize(800, 800), "the window did not take the new size");
        try
        {
            using var frame = await fixture.Render(r => r.DrawRoundedRect(s_whole, 0, s_red));

            Assert.Equal((800, 800), (frame.Width, frame.Height));
            // The height limits the scale to 800 / 1920, so the design is 450 pixels wide with a
            // bar of 175 on each side. The samples keep 2 or 3 pixels away from the edges at 175
            // and 625 to tolerate rounding. They read the bitmap directly because At's halving
            // holds only for a 540 x 960 window.
            var designWidth = 1080 * (800f / 1920);
            var left = (int)((800 - designWidth) / 2);
            Assert.True(IsRed(frame.GetPixel(400, 400)), "the design area is not drawn");
            Assert.True(IsRed(frame.GetPixel(left + 3, 5)) && IsRed(frame.GetPixel(800 - left - 4, 795)), "the design area does not reach its corners");
            Assert.False(IsRed(frame.GetPixel(left - 3, 400)), "drawing spills onto the left bar");
            Assert.False(IsRed(frame.GetPixel(800 - left + 2, 400)), "drawing spills onto the right bar");
        }
        finally
        {
            // Restores the size even when a check fails. Other tests share this window, and their
            // samples would land on the wrong points at 800 x 800.
            Assert.True(await fixture.Resize(540, 960), "the window did not return to its size");
        }
    }

    /// <summary>
    /// Steps by 2 design units, which is one window pixel at half size, and leaves out the right
    /// and bottom edges. Pixels are read only as the result is enumerated, so the frame must not be
    /// disposed before then.
    /// </summary>
    private static IEnumerable<SKColor> Region(SKBitmap frame, RectF design)
    {
        for (var y = design.Top; y < design.Bottom; y += 2)
        {
            for (var x = design.Left; x < design.Right; x += 2)
            {
                yield return At(frame, x, y);
            }
        }
    }
}
