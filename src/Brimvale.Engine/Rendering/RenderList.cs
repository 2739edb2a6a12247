namespace Brimvale.Engine.Rendering;

/// <summary>
/// An unordered list of live renderers (or cameras, lights) with O(1) add and remove. Each member keeps its
/// own slot number, so removal swaps the last member into the freed slot. Order is not stable; the renderer
/// sorts what needs an order (cameras by depth, transparent things by distance) itself.
/// </summary>
public sealed class RenderList<T> where T : class, IRenderListMember
{
    // Room for a busy mission's renderers from the start, so pooled effects switched on in a fight do not grow it.
    T[] _items = new T[4096];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (Contains(item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.renderListSlot = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int slot = item.renderListSlot;
        // A member copied from a registered original, or left over from before a world reset, may carry a
        // slot that is not its own: only a slot that really holds this member is freed.
        if (!Contains(item)) return;
        int last = --Count;
        if (slot != last)
        {
            _items[slot] = _items[last];
            _items[slot].renderListSlot = slot;
        }
        _items[last] = null!;
        item.renderListSlot = -1;
    }

    public bool Contains(T item)
    {
        int slot = item.renderListSlot;
        return slot >= 0 && slot < Count && ReferenceEquals(_items[slot], item);
    }

    internal void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            _items[i].renderListSlot = -1;
            _items[i] = null!;
        }
        Count = 0;
    }
}
