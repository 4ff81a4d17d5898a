using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Zelvo.Ecs;

/// <summary>
/// Growable array of values with a public count. Items live in <see cref="items"/> at positions
/// 0 to <see cref="numberOfItems"/> - 1; the storage only grows, doubling when full.
/// </summary>
/// <remarks>
/// References returned by <see cref="Add"/> and the indexer are valid until the next <see cref="Add"/> that grows
/// the storage; do not hold them across calls that may add items.
/// </remarks>
/// <typeparam name="T">Item type.</typeparam>
public sealed class DynamicArray<T>
{
    /// <summary>Predicate over an item, read in place.</summary>
    /// <param name="item">The item under test.</param>
    /// <returns>True when the item satisfies the condition.</returns>
    public delegate bool Condition(ref T item);

    /// <summary>Storage; its length is the capacity. Positions at or past <see cref="numberOfItems"/> hold stale values.</summary>
    public T[] items;

    /// <summary>Count of items in use. Owners clear the array by setting it to 0.</summary>
    public int numberOfItems;

    /// <summary>Creates an empty array with room for <paramref name="capacity"/> items.</summary>
    /// <param name="capacity">Initial capacity; must be positive.</param>
    public DynamicArray(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        items = new T[capacity];
    }

    /// <summary>Current capacity (length of <see cref="items"/>).</summary>
    public int Capacity => items.Length;

    /// <summary>Reference to the item at <paramref name="i"/>; checked against the capacity only, not the count.</summary>
    /// <param name="i">Position.</param>
    public ref T this[int i] => ref items[i];

    /// <summary>
    /// Appends an item and returns a reference to it. The position is not cleared: it holds what it last held
    /// (the default value if never used).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Add()
    {
        if (numberOfItems == items.Length)
        {
            Grow();
        }

        return ref items[numberOfItems++];
    }

    /// <summary>Same as <see cref="Add"/>: pushes an item on the top of the array used as a stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Push() => ref Add();

    /// <summary>Drops the last item; its value stays in storage. The array must not be empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void RemoveLast()
    {
        DebugCheckNotEmpty();
        numberOfItems--;
    }

    /// <summary>Same as <see cref="RemoveLast"/>, returning the item that was removed. The array must not be empty.</summary>
    /// <returns>The former last item.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Pop()
    {
        DebugCheckNotEmpty();
        return items[--numberOfItems];
    }

    /// <summary>
    /// Removes every item that satisfies <paramref name="condition"/>, each by moving the last item into its place;
    /// the order of the remaining items is not kept.
    /// </summary>
    /// <param name="condition">Predicate; an item moved into a freed position is tested too.</param>
    public void RemoveIfAll(Condition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int i = 0;
        while (i < numberOfItems)
        {
            if (condition(ref items[i]))
            {
                items[i] = items[numberOfItems - 1];
                numberOfItems--;
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Removes the first item that satisfies <paramref name="condition"/> by moving the last item into its place.</summary>
    /// <param name="condition">Predicate.</param>
    /// <returns>True when an item was removed.</returns>
    public bool RemoveIfFirst(Condition condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < numberOfItems; i++)
        {
            if (condition(ref items[i]))
            {
                items[i] = items[numberOfItems - 1];
                numberOfItems--;
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow() => Array.Resize(ref items, items.Length * 2);

    [Conditional("DEBUG")]
    private void DebugCheckNotEmpty()
    {
        if (numberOfItems <= 0)
        {
            throw new InvalidOperationException($"Cannot remove the last item of an empty DynamicArray<{typeof(T).Name}>.");
        }
    }
}
