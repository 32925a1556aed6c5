namespace Quillora.Engine;

/// <summary>
/// A cache that keeps only the most recently used entries, up to a number of entries or a budget of bytes. For
/// large pictures (a whole-screen letter is about 4 MB) that a visit makes one after another: the few around the
/// current one stay, older ones are let go. The entry just added always stays, however big.
/// Not thread-safe; callers lock as they would around a dictionary.
/// </summary>
public sealed class RecentCache<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value, long Bytes)>> map = [];
    private readonly LinkedList<(TKey Key, TValue Value, long Bytes)> order = new();
    private readonly Func<TValue, long>? sizeOf;

    /// <summary>At most <paramref name="capacity"/> entries.</summary>
    public RecentCache(int capacity)
    {
        Capacity = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));
        ByteBudget = long.MaxValue;
    }

    /// <summary>At most <paramref name="byteBudget"/> bytes, as <paramref name="sizeOf"/> weighs each entry when it is added.</summary>
    public RecentCache(long byteBudget, Func<TValue, long> sizeOf)
    {
        ByteBudget = byteBudget > 0 ? byteBudget : throw new ArgumentOutOfRangeException(nameof(byteBudget));
        this.sizeOf = sizeOf ?? throw new ArgumentNullException(nameof(sizeOf));
        Capacity = int.MaxValue;
    }

    public int Capacity { get; }

    public long ByteBudget { get; }

    /// <summary>Bytes of the entries held (0 for a cache bounded by entries).</summary>
    public long Bytes { get; private set; }

    public int Count => map.Count;

    /// <summary>How many entries were let go to stay within the bounds.</summary>
    public int Evictions { get; private set; }

    /// <summary>Finds an entry and marks it as just used.</summary>
    public bool TryGetValue(TKey key, out TValue value)
    {
        if (map.TryGetValue(key, out var node))
        {
            order.Remove(node);
            order.AddLast(node);
            value = node.Value.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Adds or replaces an entry; the least recently used ones go while the cache is over its bounds.</summary>
    public TValue this[TKey key]
    {
        set
        {
            if (map.Remove(key, out var old))
            {
                order.Remove(old);
                Bytes -= old.Value.Bytes;
            }
            var bytes = sizeOf?.Invoke(value) ?? 0;
            map[key] = order.AddLast((key, value, bytes));
            Bytes += bytes;
            while (map.Count > 1 && (map.Count > Capacity || Bytes > ByteBudget))
            {
                var first = order.First!;
                order.RemoveFirst();
                map.Remove(first.Value.Key);
                Bytes -= first.Value.Bytes;
                Evictions++;
            }
        }
    }

    public bool ContainsKey(TKey key) => map.ContainsKey(key);

    public void Clear()
    {
        map.Clear();
        order.Clear();
        Bytes = 0;
    }
}
