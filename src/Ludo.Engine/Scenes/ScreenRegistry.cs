namespace Ludo.Engine.Scenes;

/// <summary>
/// The one live object of each kind on a stage (a dialog, a sound player, the current lobby), found by
/// its type. An object added later replaces an earlier one of its kind; removing an object that was
/// already replaced leaves the newer one in place. Each stage has its own, so stages side by side in one
/// process never see each other's screens.
/// </summary>
public sealed class ScreenRegistry
{
    private readonly Dictionary<Type, object> _items = [];

    public void Add<T>(T item)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(item);
        _items[typeof(T)] = item;
    }

    public void Remove<T>(T item)
        where T : class
    {
        if (_items.TryGetValue(typeof(T), out object? held) && ReferenceEquals(held, item))
        {
            _items.Remove(typeof(T));
        }
    }

    /// <summary>The live object of kind <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class =>
        _items.TryGetValue(typeof(T), out object? item) ? (T)item : null;
}
