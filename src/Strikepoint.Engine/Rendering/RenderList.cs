namespace Strikepoint.Engine.Rendering;

// Every registered component remembers its slot, so leaving the list is O(1) (the last entry moves in).
internal interface IRenderListed
{
    int RenderSlot { get; set; }
}

/// <summary>
/// A flat list of the enabled components of one kind, for the host to walk with an index each frame
/// (no enumerator, no allocation). Order is not meaningful: removal moves the last entry into the gap.
/// </summary>
public sealed class RenderList<T> where T : class
{
    T[] items = new T[16];
    int count;

    public int Count => count;

    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Bumped on every add and remove.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<T> AsSpan() => new(items, 0, count);

    internal void Add(T item)
    {
        var listed = (IRenderListed)item;
        if (listed.RenderSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count] = item;
        listed.RenderSlot = count++;
        Version++;
    }

    internal void Remove(T item)
    {
        var listed = (IRenderListed)item;
        int slot = listed.RenderSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        int last = --count;
        if (slot != last)
        {
            items[slot] = items[last];
            ((IRenderListed)items[slot]).RenderSlot = slot;
        }
        items[last] = null!;
        listed.RenderSlot = -1;
        Version++;
    }

    public bool Contains(T item) => item is IRenderListed l && l.RenderSlot >= 0 && l.RenderSlot < count && ReferenceEquals(items[l.RenderSlot], item);
}
