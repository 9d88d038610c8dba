using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Ui.Utilities;

/// <summary>
/// A map from a first key to a map from a second key to a value. Reading an absent first key creates and
/// keeps an empty inner map, so callers can write <c>map[a][b] = v</c> without checking.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "It is a dictionary; the name is what callers look for.")]
public sealed class MultiKeyDictionary<TKey1, TKey2, TValue> : IEnumerable<KeyValuePair<TKey1, Dictionary<TKey2, TValue>>>
    where TKey1 : notnull
    where TKey2 : notnull
{
    private readonly Dictionary<TKey1, Dictionary<TKey2, TValue>> _outer = [];

    /// <summary>The inner map of <paramref name="key1"/>, created empty when absent.</summary>
    public Dictionary<TKey2, TValue> this[TKey1 key1]
    {
        get
        {
            if (!_outer.TryGetValue(key1, out Dictionary<TKey2, TValue>? inner))
            {
                inner = [];
                _outer[key1] = inner;
            }

            return inner;
        }
    }

    /// <summary>The value at both keys; reading creates the inner map of <paramref name="key1"/> when absent.</summary>
    public TValue this[TKey1 key1, TKey2 key2]
    {
        get => this[key1][key2];
        set => this[key1][key2] = value;
    }

    /// <summary>The number of first keys.</summary>
    public int Count => _outer.Count;

    public bool ContainsKey(TKey1 key1)
    {
        return _outer.ContainsKey(key1);
    }

    /// <summary>True only when the first key is present and its inner map holds the second key.</summary>
    public bool ContainsKey(TKey1 key1, TKey2 key2)
    {
        return _outer.TryGetValue(key1, out Dictionary<TKey2, TValue>? inner) && inner.ContainsKey(key2);
    }

    public bool Remove(TKey1 key1)
    {
        return _outer.Remove(key1);
    }

    public IEnumerator<KeyValuePair<TKey1, Dictionary<TKey2, TValue>>> GetEnumerator()
    {
        return _outer.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator()
    {
        return GetEnumerator();
    }
}
