/*
 * Checks the pictures returned by ArtCatalog.DrawAll by reading their pixels: that the named keys
 * exist, that the artwork has shape and shading, and that avatars, emoji, dice and tokens can be
 * told apart. The fixture draws the catalogue once, xunit passes it to the test class for each
 * test, and it disposes the bitmaps after the last one. The tests share those bitmaps, so they
 * must only read them. Look-alike checks compare small copies made by Thumbnail through
 * Difference, whose result is in colour levels from 0 to 255.
 */
using Ludo.Engine.Raylib.Art;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Art;

/// <summary>Draws the whole catalogue once for all tests in this class.</summary>
public sealed class ArtCatalogFixture : IDisposable
{
    public Dictionary<string, SKBitmap> Art { get; } = ArtCatalog.DrawAll();

    public void Dispose()
    {
        foreach (var bitmap in Art.Values)
        {
            bitmap.Dispose();
        }
    }
}

public sealed class ArtCatalogTests(ArtCatalogFixture fixture) : IClassFixture<ArtCatalogFixture>
{
    private readonly Dictionary<string, SKBitmap> _art = fixture.Art;

    [Theory]
    [InlineData("Icon/Coin", "Icon/Rupee", "Icon/Wallet", "Icon/Settings", "Icon/Back", "Icon/Close", "Icon/SoundOn", "Icon/SoundOff", "Icon/Chat", "Icon/Trophy", "Icon/Gift", "Icon/Share", "Icon/Info")]
    [InlineData("Button/Green", "Button/Blue", "Button/Red", "Button/Orange", "Panel/Dialog", "Panel/Card", "Shape/Circle", "Shape/White")]
    [InlineData("Dice/1", "Dice/2", "Dice/3", "Dice/4", "Dice/5", "Dice/6", "Token/Red", "Token/Green", "Token/Yellow", "Token/Blue")]
    [InlineData("Avtar/0", "Avtar/11", "Avtar/default-user", "Avtar/play-with-friend", "Avtar/Ellipse 23", "Emoji/smile", "Emoji/party")]
    public void The_pictures_the_screens_name_are_drawn(params string[] names)
    {
        Assert.All(names, name => Assert.True(_art.ContainsKey(name), $"{name} is missing"));
    }

    [Fact]
    public void Every_picture_has_shaped_shaded_ink_rather_than_a_flat_rectangle()
    {
        // Shape pictures and Panel/Background are exempt from the coverage, corner and tone limits
        // below.
        foreach (var (name, bitmap) in _art.Where(a => !a.Key.StartsWith("Shape/", StringComparison.Ordinal) && a.Key != "Panel/Background"))
        {
            var pixels = bitmap.Pixels;
            var coverage = pixels.Count(p => p.Alpha > 16) / (double)pixels.Length;
            Assert.True(coverage is > 0.05 and < 0.99, $"{name} covers {coverage:P0}");
            Assert.True(bitmap.GetPixel(0, 0).Alpha == 0, $"{name} has a filled corner");
            // Colours are grouped into coarse steps before counting, so tiny variations do not
            // pass as shading: red 200 and red 205 both fall in step 12.
            var tones = pixels.Where(p => p.Alpha > 16).Select(p => (p.Red / 16, p.Green / 16, p.Blue / 16, p.Alpha / 64)).Distinct().Count();
            Assert.True(tones >= 3, $"{name} has {tones} tones");
        }
    }

    [Fact]
    public void Avatars_are_distinct_from_each_other()
    {
        var avatars = Enumerable.Range(0, ArtCatalog.AvatarCount).Select(i => Thumbnail(_art[$"Avtar/{i}"])).ToList();

        for (var a = 0; a < avatars.Count; a++)
        {
            for (var b = a + 1; b < avatars.Count; b++)
            {
                Assert.True(Difference(avatars[a], avatars[b]) > 12, $"Avtar/{a} and Avtar/{b} look alike");
            }
        }
    }

    [Fact]
    public void Emoji_are_distinct_from_each_other()
    {
        var emoji = ArtCatalog.EmojiNames.Select(n => Thumbnail(_art["Emoji/" + n])).ToList();

        for (var a = 0; a < emoji.Count; a++)
        {
            for (var b = a + 1; b < emoji.Count; b++)
            {
                Assert.True(Difference(emoji[a], emoji[b]) > 3, $"Emoji/{ArtCatalog.EmojiNames[a]} and Emoji/{ArtCatalog.EmojiNames[b]} look alike");
            }
        }
    }

    [Fact]
    public void Dice_faces_show_more_pips_as_the_number_grows()
    {
        // Faces 2 to 6 are counted; face 1 is left out of the comparison. Only opaque pixels low
        // in both red and blue count as pip ink.
        var pipInk = Enumerable.Range(2, 5).Select(face => _art[$"Dice/{face}"].Pixels.Count(p => p.Alpha == 255 && p.Red < 120 && p.Blue < 150)).ToList();

        Assert.Equal(pipInk.Order(), pipInk);
        // The sorted comparison allows equal neighbours, so this check is what makes the growth
        // strict.
        Assert.Equal(pipInk.Count, pipInk.Distinct().Count());
    }

    [Theory]
    [InlineData("Red", 0)]
    [InlineData("Yellow", 45)]
    [InlineData("Green", 140)]
    [InlineData("Blue", 210)]
    public void Tokens_wear_their_player_colour(string colour, float hue)
    {
        var bitmap = _art[$"Token/{colour}"];
        // Hue says little about greys and near-whites, so only opaque pixels with a saturation
        // above 50 (of 100) are kept.
        var hues = bitmap.Pixels.Where(p => p.Alpha == 255).Select(p => { p.ToHsv(out var h, out var s, out _); return (h, s); })
            .Where(x => x.s > 50).Select(x => x.h).ToList();

        var median = hues.Order().ElementAt(hues.Count / 2);
        // Hue is a circle, so the shorter way round is measured: a median of 350 is 10 degrees
        // from red at 0, not 350.
        Assert.True(Math.Min(Math.Abs(median - hue), 360 - Math.Abs(median - hue)) < 25, $"{colour} token has hue {median}");
    }

    /// <summary>
    /// A common 32 by 32 size lets pictures be compared pixel by pixel whatever their own
    /// dimensions.
    /// </summary>
    private static SKBitmap Thumbnail(SKBitmap source) => source.Resize(new SKImageInfo(32, 32), new SKSamplingOptions(SKFilterMode.Linear));

    /// <summary>
    /// Averages the three channel differences per pixel, then over the picture; a change of 30 in
    /// red alone counts as 10. Alpha is not compared.
    /// </summary>
    private static double Difference(SKBitmap a, SKBitmap b) =>
        a.Pixels.Zip(b.Pixels, (x, y) => (Math.Abs(x.Red - y.Red) + Math.Abs(x.Green - y.Green) + Math.Abs(x.Blue - y.Blue)) / 3.0).Average();
}
