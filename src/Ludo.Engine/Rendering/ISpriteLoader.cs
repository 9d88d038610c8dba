namespace Ludo.Engine.Rendering;

/// <summary>
/// Turns an encoded picture (PNG or JPEG bytes, such as a downloaded avatar) into a sprite at run time
/// and registers it under its name. Call on the main thread: the backend uploads it to the GPU.
/// </summary>
public interface ISpriteLoader
{
    /// <summary>
    /// Decodes <paramref name="encoded"/> into the sprite <paramref name="name"/> (replacing one of that name), with
    /// <paramref name="round"/> cut to the circle inside its centre square (an avatar); throws
    /// <see cref="InvalidDataException"/> when the bytes are not a picture.
    /// </summary>
    Sprite Load(string name, ReadOnlySpan<byte> encoded, bool round = false);

    /// <summary>Frees the texture of a sprite made by <see cref="Load"/> and forgets its name.</summary>
    void Release(Sprite sprite);
}
