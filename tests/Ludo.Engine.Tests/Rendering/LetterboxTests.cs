/*
 * Checks the mapping between a window and the fixed design area, which is scaled evenly and
 * centred, with bars filling the rest. The figures follow from a design size of 1080 by 1920.
 */
using System.Numerics;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 960, 0.5f, 270, 0)]
    [InlineData(540, 1920, 0.5f, 0, 480)]
    [InlineData(2160, 3840, 2f, 0, 0)]
    public void Fits_the_design_uniformly_and_centres_it(float width, float height, float scale, float offsetX, float offsetY)
    {
        // The smaller ratio wins: a 1080 by 960 window gives min(1, 0.5) = 0.5, the design becomes
        // 540 wide, and (1080 - 540) / 2 = 270 is left on either side.
        Letterbox box = Letterbox.Fit(new Vector2(width, height), Letterbox.DefaultDesignSize);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), box.Offset);
    }

    [Fact]
    public void Maps_points_both_ways_and_knows_the_bars()
    {
        Letterbox box = Letterbox.Fit(new Vector2(1080, 960), Letterbox.DefaultDesignSize);

        // The offset comes off before dividing by the scale: (540 - 270) / 0.5 = 540 and 480 / 0.5
        // = 960.
        Assert.Equal(new Vector2(540, 960), box.WindowToDesign(new Vector2(540, 480)));
        Assert.Equal(new Vector2(270, 0), box.DesignToWindow(Vector2.Zero));
        Assert.False(box.IsInside(new Vector2(100, 480)));
        Assert.True(box.IsInside(new Vector2(540, 480)));
    }

    [Fact]
    public void A_minimised_window_maps_everything_to_the_origin_without_dividing_by_zero()
    {
        Letterbox box = Letterbox.Fit(Vector2.Zero, Letterbox.DefaultDesignSize);

        Assert.Equal(Vector2.Zero, box.WindowToDesign(new Vector2(10, 10)));
    }
}
