namespace Balldrop.Server;

/// <summary>
/// A thread-safe map that holds at most <c>capacity</c> entries: adding one more drops the entry used least
/// recently (read or written). Memory then stays flat however many keys pass through it.
/// </summary>
public sealed class LruCache<TKey, TValue>(int capacity, IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<(TKey Key, TValue Value)>> _map = new(comparer);
    private readonly LinkedList<(TKey Key, TValue Value)> _order = new();
    private readonly Lock _gate = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count
    {
        get { lock (_gate) return _map.Count; }
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                value = node.Value.Value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    /// <summary>Adds or replaces the entry of <paramref name="key"/>.</summary>
    public void Set(TKey key, TValue value) => Put(key, value, replace: true);

    /// <summary>Adds the entry unless the key has one.</summary>
    public void TryAdd(TKey key, TValue value) => Put(key, value, replace: false);

    private void Put(TKey key, TValue value, bool replace)
    {
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var node))
            {
                if (!replace) return;
                node.Value = (key, value);
                _order.Remove(node);
                _order.AddFirst(node);
                return;
            }
            if (_map.Count >= Capacity)
            {
                var last = _order.Last!;
                _order.RemoveLast();
                _map.Remove(last.Value.Key);
            }
            _map[key] = _order.AddFirst((key, value));
        }
    }
}
