using System.Runtime.InteropServices;

namespace BerryBrute.Engine;

/// <summary>
/// An unordered set of components for an engine registry (renderers, particle systems): add,
/// remove and contains in O(1) by swap-remove, iteration over a span without allocation. A
/// component can be in one such set at a time; it remembers its place there.
/// </summary>
internal sealed class ComponentSet<T>(int capacity = 16) where T : Component
{
    readonly List<T> items = new(capacity);

    public int Count => items.Count;
    public T this[int index] => items[index];
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(items);
    public IReadOnlyList<T> AsList() => items;

    public void Add(T item)
    {
        if (item.setIndex >= 0) return;
        item.setIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int index = item.setIndex;
        if (index < 0) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[index] = moved;
        moved.setIndex = index;
        items.RemoveAt(last);
        item.setIndex = -1;
    }
}
