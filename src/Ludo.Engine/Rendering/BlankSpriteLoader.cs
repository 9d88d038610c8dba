/*
 * Turns encoded picture bytes into a registered placeholder without decoding pixels. Load
 * recognises the format by its leading bytes, picks a size and adds the sprite to the registry;
 * Release looks it up there by name. A rejected picture throws before anything is registered.
 */
using System.Buffers.Binary;

namespace Ludo.Engine.Rendering;

/// <summary>
/// The headless stand-in for picture decoding: it checks that the bytes are a PNG or JPEG picture and
/// registers a blank sprite of the PNG's size (JPEG pictures get <see cref="DefaultSize"/>).
/// </summary>
public sealed class BlankSpriteLoader(ISpriteRegistry sprites) : ISpriteLoader
{
    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public float DefaultSize { get; init; } = 256f;

    public Sprite Load(string name, ReadOnlySpan<byte> encoded, bool round = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Sprite sprite;
        // PNG stores width at byte 16 and height at byte 20, four bytes each, so 24 bytes keep
        // both reads in range; a shorter PNG is rejected below.
        if (encoded.Length >= 24 && encoded[..8].SequenceEqual(s_pngSignature))
        {
            uint width = BinaryPrimitives.ReadUInt32BigEndian(encoded[16..]);
            uint height = BinaryPrimitives.ReadUInt32BigEndian(encoded[20..]);
            if (width == 0 || height == 0 || width > 16384 || height > 16384)
            {
                throw new InvalidDataException($"'{name}' has an impossible picture size {width} x {height}.");
            }

            // A round sprite keeps a square of the shorter side: 300 x 200 becomes 200 x 200.
            float side = Math.Min(width, height);
            sprite = round ? new Sprite(name, 0, new RectF(0, 0, side, side)) : new Sprite(name, 0, new RectF(0, 0, width, height));
        }
        else if (encoded.Length >= 3 && encoded[0] == 0xFF && encoded[1] == 0xD8 && encoded[2] == 0xFF)
        {
            // Already square, so round changes nothing here.
            sprite = new Sprite(name, 0, new RectF(0, 0, DefaultSize, DefaultSize));
        }
        else
        {
            throw new InvalidDataException($"'{name}' is not a PNG or JPEG picture.");
        }

        sprites.Add(sprite);
        return sprite;
    }

    public void Release(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // Only a SpriteRegistry is asked to remove the sprite; another implementation is left
        // untouched.
        if (sprites is SpriteRegistry registry)
        {
            registry.Remove(sprite.Name);
        }
    }
}
