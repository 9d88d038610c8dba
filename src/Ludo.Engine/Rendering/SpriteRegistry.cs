using System.Collections.Concurrent;

namespace Ludo.Engine.Rendering;

/// <summary>
/// An in-memory sprite table. With <see cref="BlankSize"/> set (headless use), an unknown name yields a
/// blank sprite of that size instead of null, so screens can be built without artwork.
/// </summary>
public sealed class SpriteRegistry : ISpriteRegistry
{
    private readonly ConcurrentDictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Size of the blank sprite made for unknown names; null returns null for them.</summary>
    public float? BlankSize { get; init; }

    public IReadOnlyCollection<string> Names => [.. _sprites.Keys];

    public Sprite? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_sprites.TryGetValue(name, out Sprite? sprite))
        {
            return sprite;
        }

        return BlankSize is float size ? _sprites.GetOrAdd(name, n => new Sprite(n, 0, new RectF(0, 0, size, size))) : null;
    }

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>Forgets the sprite called <paramref name="name"/>; returns false when there was none.</summary>
    public bool Remove(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _sprites.TryRemove(name, out _);
    }

    /// <summary>Adds a blank sprite of the given size, as the headless host does for known artwork.</summary>
    public Sprite AddBlank(string name, float width, float height)
    {
        Sprite sprite = new(name, 0, new RectF(0, 0, width, height));
        Add(sprite);
        return sprite;
    }
}
