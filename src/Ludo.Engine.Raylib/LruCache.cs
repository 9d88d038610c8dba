namespace Ludo.Engine.Raylib;

/// <summary>
/// A map that holds at most <c>capacity</c> entries and drops the least recently used one when full,
/// handing it to the eviction callback so its resources (textures) can be released.
/// </summary>
public sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly int _capacity;
    private readonly Action<TValue> _evicted;
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = [];
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();

    public LruCache(int capacity, Action<TValue> evicted)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
        _evicted = evicted;
    }

    public int Count => _map.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (_map.TryGetValue(key, out var node))
        {
            _order.Remove(node);
            _order.AddFirst(node);
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds or replaces an entry; a replaced or evicted value goes to the eviction callback.</summary>
    public void Add(TKey key, TValue value)
    {
        if (_map.Remove(key, out var old))
        {
            _order.Remove(old);
            _evicted(old.Value.Value);
        }
        _map[key] = _order.AddFirst((key, value));
        while (_map.Count > _capacity)
        {
            var last = _order.Last!;
            _order.RemoveLast();
            _map.Remove(last.Value.Key);
            _evicted(last.Value.Value);
        }
    }

    public void Clear()
    {
        foreach (var (_, value) in _order)
        {
            _evicted(value);
        }
        _order.Clear();
        _map.Clear();
    }
}
