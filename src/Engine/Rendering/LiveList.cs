namespace Engine.Rendering;

/// <summary>
/// Flat list of the live components of one kind (renderers, cameras, canvases, ...) that a subsystem or the window
/// backend walks every frame without searching the scene. Adding and removing are O(1) (or O(n) with
/// <see cref="preserveOrder"/>) and allocate only when the list outgrows its array.
/// </summary>
internal sealed class LiveList<T> where T : class, ILiveListItem
{
    private readonly bool preserveOrder;
    private T[] items = new T[16];
    private int count;

    /// <param name="preserveOrder">Keep registration order on removal (for things drawn in order).</param>
    public LiveList(bool preserveOrder = false) => this.preserveOrder = preserveOrder;

    public int Count => count;

    /// <summary>The live items; valid until the next add or remove.</summary>
    public ReadOnlySpan<T> Items => items.AsSpan(0, count);

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.LiveSlot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        item.LiveSlot = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int slot = item.LiveSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item))
            return;
        item.LiveSlot = -1;
        count--;
        if (preserveOrder)
        {
            for (int i = slot; i < count; i++)
            {
                items[i] = items[i + 1];
                items[i].LiveSlot = i;
            }
        }
        else if (slot < count)
        {
            items[slot] = items[count];
            items[slot].LiveSlot = slot;
        }
        items[count] = null!;
    }
}
