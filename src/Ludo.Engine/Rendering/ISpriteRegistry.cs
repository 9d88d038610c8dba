namespace Ludo.Engine.Rendering;

/// <summary>Sprites by name ("Avtar/3", "icon/coin"), filled by the backend at start-up.</summary>
public interface ISpriteRegistry
{
    /// <summary>The sprite called <paramref name="name"/>, or null when there is none.</summary>
    Sprite? Find(string name);

    /// <summary>Adds or replaces a sprite.</summary>
    void Add(Sprite sprite);

    IReadOnlyCollection<string> Names { get; }
}
