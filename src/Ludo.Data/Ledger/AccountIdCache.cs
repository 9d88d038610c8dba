namespace Ludo.Data.Ledger;

/// <summary>
/// Account row ids by account name, at most <see cref="Capacity"/> of them: the least recently used is forgotten
/// when a new one comes in, so a server that meets many players keeps a fixed amount. A forgotten id is only
/// looked up again; ids never change, since accounts are never deleted.
/// </summary>
public sealed class AccountIdCache
{
    /// <summary>Enough for the shared system accounts and the players of a busy server.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly Dictionary<string, LinkedListNode<(string Name, long Id)>> byName = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Name, long Id)> recency = new();
    private readonly Lock gate = new();

    public AccountIdCache(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return byName.Count;
            }
        }
    }

    public bool TryGet(string name, out long id)
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var node))
            {
                recency.Remove(node);
                recency.AddFirst(node);
                id = node.Value.Id;
                return true;
            }
        }

        id = 0;
        return false;
    }

    public void Add(string name, long id)
    {
        lock (gate)
        {
            if (byName.ContainsKey(name))
            {
                return;
            }

            if (byName.Count == Capacity)
            {
                byName.Remove(recency.Last!.Value.Name);
                recency.RemoveLast();
            }

            byName[name] = recency.AddFirst((name, id));
        }
    }
}
