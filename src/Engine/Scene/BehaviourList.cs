namespace Engine;

/// <summary>
/// Ordered list of behaviours for one callback. Removal leaves a hole (O(1)) that is squeezed out after the next
/// walk, so behaviours can be added or removed while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public int Count => count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        slot = count;
        items[count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
            return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Squeezes out holes, keeping order; each behaviour's slot is rewritten through <paramref name="slotOf"/>.</summary>
    public void Compact(SlotAccessor slotOf)
    {
        if (holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var b = items[read];
            if (b is null)
                continue;
            items[write] = b;
            slotOf(b) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }

    public delegate ref int SlotAccessor(Behaviour b);
}
