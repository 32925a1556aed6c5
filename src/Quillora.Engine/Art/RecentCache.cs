namespace Quillora.Engine;

/// <summary>
/// A cache that keeps only the most recently used entries. For large pictures (a whole-screen letter is about
/// 4 MB) that a visit makes one after another: the few around the current one stay, older ones are let go.
/// Not thread-safe; callers lock as they would around a dictionary.
/// </summary>
public sealed class RecentCache<TKey, TValue>(int capacity) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> map = [];
    private readonly LinkedList<(TKey Key, TValue Value)> order = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count => map.Count;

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

    /// <summary>Adds or replaces an entry; the least recently used one goes when the cache is full.</summary>
    public TValue this[TKey key]
    {
        set
        {
            if (map.TryGetValue(key, out var old)) order.Remove(old);
            map[key] = order.AddLast((key, value));
            while (map.Count > Capacity)
            {
                var first = order.First!;
                order.RemoveFirst();
                map.Remove(first.Value.Key);
            }
        }
    }

    public bool ContainsKey(TKey key) => map.ContainsKey(key);

    public void Clear()
    {
        map.Clear();
        order.Clear();
    }
}
