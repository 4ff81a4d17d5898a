using Engine;

namespace ZelvoLib;

/// <summary>
/// A bag of elements, each added with a number of copies. Draws hand out every element exactly its number of times
/// per cycle, in random order (the engine's shared generator), and then the bag refills with the same counts.
/// </summary>
public sealed class ZelBucket<T>
{
    /// <summary>The elements as added, with the counts they were added with.</summary>
    public readonly List<Element> list = new();

    /// <summary>What is left of the current cycle.</summary>
    public readonly List<Element> pickList = new();

    /// <summary>A value drawn ahead by <see cref="Peek"/>, valid while <see cref="bufferEmpty"/> is false.</summary>
    public T? buffer;

    public bool bufferEmpty = true;

    /// <summary>Adds <paramref name="number"/> copies of <paramref name="element"/> to the bag and to the current cycle; 0 copies add nothing.</summary>
    public void Add(T element, int number)
    {
        if (number == 0)
            return;
        list.Add(new Element(element, number));
        pickList.Add(new Element(element, number));
    }

    /// <summary>The value peeked last, or a new random draw.</summary>
    /// <exception cref="InvalidOperationException">The bag has no elements at all.</exception>
    public T PickRandom()
    {
        if (!bufferEmpty)
        {
            bufferEmpty = true;
            return buffer!;
        }
        if (pickList.Count == 0)
            Refill();
        if (pickList.Count == 0)
            throw new InvalidOperationException($"The bucket of {typeof(T).Name} has no elements to pick from.");
        int at = GameRandom.Range(0, pickList.Count);
        var entry = pickList[at];
        entry.number--;
        if (entry.number <= 0)
            pickList.RemoveAt(at);
        return entry.element;
    }

    /// <summary>The value the next <see cref="PickRandom"/> returns (drawn now if none is waiting).</summary>
    /// <exception cref="InvalidOperationException">The bag has no elements at all.</exception>
    public T Peek()
    {
        if (!bufferEmpty)
            return buffer!;
        buffer = PickRandom();
        bufferEmpty = false;
        return buffer;
    }

    /// <summary>Starts a new cycle with every element's full count; a peeked value stays waiting.</summary>
    public void Reset() => Refill();

    private void Refill()
    {
        pickList.Clear();
        foreach (var e in list)
            pickList.Add(new Element(e.element, e.number));
    }

    /// <summary>One element of the bag and its count of copies.</summary>
    public sealed class Element(T element, int number)
    {
        public T element = element;
        public int number = number;
    }
}
