namespace TwistMatch.Engine.Services;

/// <summary>An item that remembers where it stands in a <see cref="SwapList{T}"/>; −1 when in none.</summary>
public interface ISwapListed
{
    int SwapListIndex { get; set; }
}

/// <summary>
/// An unordered list with constant-time add and remove: a removed item's place takes the last item. It stands in
/// for a multicast delegate where thousands of objects listen to one event, since a delegate copies its whole
/// list on every subscriber added or removed.
/// </summary>
public sealed class SwapList<T> where T : class, ISwapListed
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    /// <summary>False when the item is already listed.</summary>
    public bool Add(T item)
    {
        if (item.SwapListIndex >= 0)
        {
            return false;
        }
        item.SwapListIndex = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>False when the item was not listed here.</summary>
    public bool Remove(T item)
    {
        int i = item.SwapListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
        {
            return false;
        }
        int last = _items.Count - 1;
        T moved = _items[last];
        _items[i] = moved;
        moved.SwapListIndex = i;
        _items.RemoveAt(last);
        item.SwapListIndex = -1;
        return true;
    }

    /// <summary>Takes every item off the list.</summary>
    public void Clear()
    {
        foreach (T item in _items)
        {
            item.SwapListIndex = -1;
        }
        _items.Clear();
    }

    /// <summary>Calls the action on every item listed now; items a call removes are skipped.</summary>
    public void ForEach(Action<T> action)
    {
        // A handler may remove items: walk a snapshot (events that fan out are rare, so the copy is fine).
        foreach (T item in _items.ToArray())
        {
            if (item.SwapListIndex >= 0)
            {
                action(item);
            }
        }
    }
}
