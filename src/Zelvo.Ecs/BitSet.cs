namespace Zelvo.Ecs;

/// <summary>
/// Growable mask of bits stored in 32-bit words. Bit i lives in word i &gt;&gt; <see cref="ByteSize"/> at position
/// i &amp; <see cref="BitSize"/>. Only <see cref="SetBit"/> grows the set, to exactly the words it needs.
/// </summary>
public sealed class BitSet
{
    /// <summary>Shift from a bit index to its word index.</summary>
    public const int ByteSize = 5;

    /// <summary>Mask from a bit index to its position inside the word.</summary>
    public const int BitSize = 31;

    internal uint[] bits;

    /// <summary>An empty set of one word.</summary>
    public BitSet()
        : this(1)
    {
    }

    /// <summary>An empty set with room for <paramref name="words"/> words (at least one), so bits below 32 × words set without growing.</summary>
    /// <param name="words">Words to make room for.</param>
    public BitSet(int words) => bits = new uint[Math.Max(1, words)];

    /// <summary>Number of 32-bit words the set holds.</summary>
    public int WordCount => bits.Length;

    /// <summary>True when bit <paramref name="i"/> is set; false for a bit beyond the stored words (the set does not grow).</summary>
    /// <param name="i">Bit index.</param>
    public bool IsSet(int i)
    {
        uint[] words = bits;
        int word = i >> ByteSize;
        return (uint)word < (uint)words.Length && (words[word] & (1u << (i & BitSize))) != 0;
    }

    /// <summary>Sets bit <paramref name="i"/>, growing the set to exactly (i &gt;&gt; 5) + 1 words when needed.</summary>
    /// <param name="i">Non-negative bit index.</param>
    public void SetBit(int i)
    {
        int word = i >> ByteSize;
        if (word >= bits.Length)
        {
            Array.Resize(ref bits, word + 1);
        }

        bits[word] |= 1u << (i & BitSize);
    }

    /// <summary>Clears bit <paramref name="i"/> if its word exists; never grows the set.</summary>
    /// <param name="i">Bit index.</param>
    public void ClearBit(int i)
    {
        int word = i >> ByteSize;
        if ((uint)word < (uint)bits.Length)
        {
            bits[word] &= ~(1u << (i & BitSize));
        }
    }

    /// <summary>Sets every bit of every stored word; the length is unchanged.</summary>
    public void SetAll() => Array.Fill(bits, uint.MaxValue);

    /// <summary>Clears every stored word; the length is unchanged.</summary>
    public void ClearAll() => Array.Clear(bits);

    /// <summary>
    /// True when every bit set here is also set in <paramref name="other"/>. Words of this set beyond the length of
    /// <paramref name="other"/> must be zero; words of <paramref name="other"/> beyond this set do not matter.
    /// </summary>
    /// <param name="other">The set to compare with.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> is null.</exception>
    public bool IsSubsetOf(BitSet other)
    {
        ArgumentNullException.ThrowIfNull(other);
        uint[] mine = bits;
        uint[] theirs = other.bits;
        int common = Math.Min(mine.Length, theirs.Length);
        for (int i = 0; i < common; i++)
        {
            if ((mine[i] & theirs[i]) != mine[i])
            {
                return false;
            }
        }

        for (int i = common; i < mine.Length; i++)
        {
            if (mine[i] != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when some word present in both sets has a bit set in both.</summary>
    /// <param name="other">The set to compare with.</param>
    /// <exception cref="ArgumentNullException"><paramref name="other"/> is null.</exception>
    public bool AnyMatchingBits(BitSet other)
    {
        ArgumentNullException.ThrowIfNull(other);
        uint[] mine = bits;
        uint[] theirs = other.bits;
        int common = Math.Min(mine.Length, theirs.Length);
        for (int i = 0; i < common; i++)
        {
            if ((mine[i] & theirs[i]) != 0)
            {
                return true;
            }
        }

        return false;
    }
}
