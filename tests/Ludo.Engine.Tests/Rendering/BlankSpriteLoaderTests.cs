/*
 * Checks that the headless host's sprite loader takes a size from picture bytes, registers the
 * sprite under its key, and rejects other data.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.Tests.Rendering;

public sealed class BlankSpriteLoaderTests
{
    [Fact]
    public void A_png_becomes_a_registered_sprite_of_its_size_and_can_be_released()
    {
        HeadlessHost host = new();
        // These 29 bytes are enough for the loader to report a size of 120 by 80.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 120, 0, 0, 0, 80, 8, 6, 0, 0, 0];

        Sprite sprite = host.Stage.SpriteLoader.Load("picture/42", png);

        Assert.Equal((120f, 80f), (sprite.Width, sprite.Height));
        Assert.Same(sprite, host.Sprites.Find("picture/42"));
        host.Stage.SpriteLoader.Release(sprite);
        // Asserts only that the released sprite is no longer found, leaving open what Find returns
        // instead.
        Assert.NotSame(sprite, host.Sprites.Find("picture/42"));
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_are_refused()
    {
        BlankSpriteLoader loader = new(new SpriteRegistry());

        Assert.Throws<InvalidDataException>(() => loader.Load("page", "<html>error</html>"u8));
    }
}
