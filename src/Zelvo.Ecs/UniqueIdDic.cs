namespace Zelvo.Ecs;

/// <summary>
/// Dictionary for small non-negative integer keys (entity or pool indices), stored as an array indexed by key.
/// </summary>
/// <remarks>
/// A key beyond the highest key ever set reads as <see cref="emptyValue"/>; a key at or below it that was never
/// written reads as the type's zero value; a removed key reads as <see cref="emptyValue"/>. The storage grows
/// geometrically, so setting ever larger keys costs constant amortised time.
/// </remarks>
/// <typeparam name="T">Value type.</typeparam>
public sealed class UniqueIdDic<T>
{
    /// <summary>What <see cref="Get"/> yields for a key beyond the set keys and what <see cref="Remove"/> stores.</summary>
    public readonly T emptyValue;

    private T[] values;

    // Keys below this were reachable by Set; Get answers emptyValue for keys at or beyond it.
    private int length;

    // Target of Get for keys beyond the array, refilled on every such read so a write through it is harmless.
    private T scratch;

    /// <summary>Creates a dictionary whose keys 0 to <paramref name="initSize"/> - 1 read as zero values.</summary>
    /// <param name="emptyValue">Value read for absent keys.</param>
    /// <param name="initSize">Initial number of keys; positive.</param>
    public UniqueIdDic(T emptyValue, int initSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(initSize);
        this.emptyValue = emptyValue;
        values = new T[initSize];
        length = initSize;
        scratch = emptyValue;
    }

    /// <summary>Number of keys that read from storage (highest key ever set + 1, at least the initial size).</summary>
    public int Length => length;

    /// <summary>Reference to the value slot of <paramref name="key"/>, making room for it when needed.</summary>
    /// <param name="key">Non-negative key.</param>
    /// <returns>The slot; valid until a <see cref="Set"/> with a larger key.</returns>
    public ref T Set(int key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(key);
        if (key >= length)
        {
            if (key >= values.Length)
            {
                Array.Resize(ref values, Math.Max(key + 1, values.Length * 2));
            }

            length = key + 1;
        }

        return ref values[key];
    }

    /// <summary>Stores <see cref="emptyValue"/> under <paramref name="key"/>.</summary>
    /// <param name="key">Key; keys beyond the stored range are already empty.</param>
    public void Remove(int key)
    {
        if ((uint)key < (uint)length)
        {
            values[key] = emptyValue;
        }
    }

    /// <summary>Reference to the value of <paramref name="key"/>, or to a copy of <see cref="emptyValue"/> when the key is beyond the stored range.</summary>
    /// <param name="key">Key.</param>
    public ref T Get(int key)
    {
        if ((uint)key < (uint)length)
        {
            return ref values[key];
        }

        scratch = emptyValue;
        return ref scratch;
    }
}
