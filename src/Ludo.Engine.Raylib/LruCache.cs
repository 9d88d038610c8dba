namespace Ludo.Engine.Raylib;

/// <summary>
/// A map that holds at most <c>capacity</c> entries and drops the least recently used one when full,
/// handing it to the eviction callback so its resources (textures) can be released.
/// </summary>
public sealed class LruCache<TKey, TValue>
    where TKey : notnull
{
    private readonly int capacity;
    private readonly Action<TValue> evicted;
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> map = [];
    private readonly LinkedList<(TKey Key, TValue Value)> order = new();

    public LruCache(int capacity, Action<TValue> evicted)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        this.evicted = evicted;
    }

    public int Count => map.Count;

    public bool TryGet(TKey key, out TValue value)
    {
        if (map.TryGetValue(key, out var node))
        {
            order.Remove(node);
            order.AddFirst(node);
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds or replaces an entry; a replaced or evicted value goes to the eviction callback.</summary>
    public void Add(TKey key, TValue value)
    {
        if (map.Remove(key, out var old))
        {
            order.Remove(old);
            evicted(old.Value.Value);
        }
        map[key] = order.AddFirst((key, value));
        while (map.Count > capacity)
        {
            var last = order.Last!;
            order.RemoveLast();
            map.Remove(last.Value.Key);
            evicted(last.Value.Value);
        }
    }

    public void Clear()
    {
        foreach (var (_, value) in order)
        {
            evicted(value);
        }
        order.Clear();
        map.Clear();
    }
}
