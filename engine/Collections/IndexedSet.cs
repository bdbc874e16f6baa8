using System.Collections;

namespace Korvel.Engine.Collections;

/// <summary>
/// An item that knows its place in one <see cref="IndexedSet{T}"/>: -1 while it is in none. An item
/// belongs to at most one set at a time.
/// </summary>
public interface IIndexedSetItem
{
    /// <summary>The item's index in its set, or -1; written only by the set.</summary>
    int SetIndex { get; set; }
}

/// <summary>
/// An unordered set with O(1) add, remove and contains: each item holds its own index, and removing
/// one moves the last item into its place. Adding an item that is in the set, or removing one that
/// is not, does nothing. Walk it with an index loop; removing during a walk moves the last item into
/// the current index.
/// </summary>
public sealed class IndexedSet<T> : IReadOnlyList<T> where T : class, IIndexedSetItem
{
    private readonly List<T> items = new();

    /// <summary>Number of items in the set.</summary>
    public int Count => items.Count;

    /// <summary>The item at an index in 0..Count-1; indices change when items are removed.</summary>
    public T this[int index] => items[index];

    /// <summary>Whether the item is in this set.</summary>
    public bool Contains(T item)
    {
        int index = item.SetIndex;
        return (uint)index < (uint)items.Count && ReferenceEquals(items[index], item);
    }

    /// <summary>Adds the item at the end; returns false when it was in the set already.</summary>
    public bool Add(T item)
    {
        if (Contains(item))
        {
            return false;
        }

        item.SetIndex = items.Count;
        items.Add(item);
        return true;
    }

    /// <summary>Removes the item, moving the last one into its place; returns false when it was not in the set.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }

        int index = item.SetIndex;
        int last = items.Count - 1;
        if (index != last)
        {
            T moved = items[last];
            items[index] = moved;
            moved.SetIndex = index;
        }

        items.RemoveAt(last);
        item.SetIndex = -1;
        return true;
    }

    /// <summary>Makes room for <paramref name="capacity"/> items, so adding up to that many allocates nothing.</summary>
    public void EnsureCapacity(int capacity) => _ = items.EnsureCapacity(capacity);

    /// <summary>A struct enumerator over the items, which allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
