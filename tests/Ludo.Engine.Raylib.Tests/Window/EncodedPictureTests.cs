/*
 * Encodes single-colour pictures in memory and passes them to EncodedPicture.Decode, so no window
 * or sample files are needed. PNG and JPEG must decode at their size, the round option must give a
 * cropped circle, and the refused inputs must end in InvalidDataException.
 */
using Ludo.Engine.Raylib.Window;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Window;

public sealed class EncodedPictureTests
{
    private static byte[] Encoded(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(255, 0, 255));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    public void A_picture_from_the_service_decodes_at_its_size(SKEncodedImageFormat format)
    {
        using var bitmap = EncodedPicture.Decode(Encoded(120, 80, format));

        Assert.Equal((120, 80), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void A_round_avatar_is_the_centre_square_cut_to_a_circle()
    {
        using var round = EncodedPicture.Decode(Encoded(200, 100, SKEncodedImageFormat.Png), round: true);

        // The 200 x 100 picture leaves a 100-pixel square. Its pixel (1, 1) lies about 69 pixels
        // from the centre, beyond the radius of 50, so it must be transparent.
        Assert.Equal((100, 100), (round.Width, round.Height));
        Assert.Equal(0, round.GetPixel(1, 1).Alpha);
        Assert.Equal(new SKColor(255, 0, 255), round.GetPixel(50, 50));
    }

    /// <summary>
    /// The first 100 bytes still hold the PNG signature and size header, so the cut-off case gets
    /// past a check of those alone.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "a WebP picture", Encoded(40, 40, SKEncodedImageFormat.Webp) },
        { "a cut-off PNG", Encoded(300, 300, SKEncodedImageFormat.Png)[..100] },
        { "text", "<html></html>"u8.ToArray() },
        { "a PNG claiming a side beyond the limit", Encoded(EncodedPicture.MaxSide + 1, 1, SKEncodedImageFormat.Png) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_else_is_refused(string what, byte[] bytes)
    {
        var refused = Record.Exception(() => EncodedPicture.Decode(bytes).Dispose());

        Assert.True(refused is InvalidDataException, what + " was not refused");
    }
}
