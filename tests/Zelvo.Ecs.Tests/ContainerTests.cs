/*
 * Pins down the edge behaviour of the containers: BitSet, DynamicArray and UniqueIdDic. Each test
 * fills a small container and checks both its contents and its size, because growth, stale values
 * and reads out of range are part of what callers see. Several results depend on exact starting
 * capacities, so changing a constructor argument means working out the expected numbers again.
 */
namespace Zelvo.Ecs.Tests;

public class BitSetTests
{
    private static BitSet With(params int[] bits)
    {
        var set = new BitSet();
        foreach (int bit in bits)
        {
            set.SetBit(bit);
        }

        return set;
    }

    /// <summary>
    /// A word holds 32 bits, so bit 64 is the first bit of word 2 and needs 3 words. Reading or
    /// clearing bits outside the words, such as 1000 or -1, gives false or does nothing and leaves
    /// the length alone.
    /// </summary>
    [Fact]
    public void SetBit_GrowsToExactWords_QueriesNeverGrow()
    {
        BitSet set = With(64);
        Assert.Equal(3, set.WordCount);
        Assert.True(set.IsSet(64));
        Assert.False(set.IsSet(63));
        Assert.False(set.IsSet(1000));
        Assert.False(set.IsSet(-1));
        set.ClearBit(1000);
        Assert.Equal(3, set.WordCount);

        set.ClearBit(64);
        Assert.False(set.IsSet(64));
    }

    /// <summary>
    /// Bit 40 needs 2 words, so SetAll turns on bits 0 to 63, including ones never set singly,
    /// while bit 64 stays outside. ClearAll zeroes the words but keeps both.
    /// </summary>
    [Fact]
    public void SetAllAndClearAll_KeepLength()
    {
        BitSet set = With(40);
        set.SetAll();
        Assert.Equal(2, set.WordCount);
        Assert.True(set.IsSet(0) && set.IsSet(63));
        Assert.False(set.IsSet(64));

        set.ClearAll();
        Assert.Equal(2, set.WordCount);
        Assert.False(set.IsSet(40));
    }

    /// <summary>
    /// The empty set is a subset of any set yet matches nothing. Bit 40 sits at position 8 of word
    /// 1, so the row pairing it with 0 to 8 would catch a comparison that ignored the word number.
    /// Bits 31 and 32 lie on either side of a word boundary.
    /// </summary>
    public static TheoryData<int[], int[], bool, bool> Pairs => new()
    {
        // this, other, this is subset of other, any matching bits
        { [], [], true, false },
        { [1, 2], [0, 1, 2, 3], true, true },
        { [1, 5], [1], false, true },
        { [40, 1], [1, 2, 3], false, true },
        { [40], [0, 1, 2, 3, 4, 5, 6, 7, 8], false, false },
        { [3], [3, 100], true, true },
        { [100], [3, 100], true, true },
        { [100], [3], false, false },
        { [31, 32], [31, 32], true, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void IsSubsetOfAndAnyMatchingBits_FollowWordsPresentInBoth(int[] mine, int[] theirs, bool subset, bool any)
    {
        Assert.Equal(subset, With(mine).IsSubsetOf(With(theirs)));
        Assert.Equal(any, With(mine).AnyMatchingBits(With(theirs)));
    }

    /// <summary>
    /// Clearing bit 40 leaves only bit 1, so a high word that is zero must not count against the
    /// subset test.
    /// </summary>
    [Fact]
    public void SubsetAfterClearingHighBit_IgnoresZeroHighWords()
    {
        BitSet set = With(1, 40);
        set.ClearBit(40);
        Assert.True(set.IsSubsetOf(With(1)));
    }

    [Fact]
    public void Comparisons_RejectMissingOther()
    {
        var set = new BitSet();
        Assert.Equal("other", Assert.Throws<ArgumentNullException>(() => set.IsSubsetOf(null!)).ParamName);
        Assert.Equal("other", Assert.Throws<ArgumentNullException>(() => set.AnyMatchingBits(null!)).ParamName);
    }
}

public class DynamicArrayTests
{
    /// <summary>
    /// The third item exceeds capacity 2, which doubles to 4. Add and Push return a reference to
    /// the new slot, which the caller assigns; the slice is needed because items also holds unused
    /// slots.
    /// </summary>
    [Fact]
    public void Add_WhenFull_DoublesCapacityAndKeepsItems()
    {
        var array = new DynamicArray<int>(2);
        array.Add() = 1;
        array.Add() = 2;
        Assert.Equal(2, array.Capacity);

        array.Push() = 3;

        Assert.Equal(4, array.Capacity);
        Assert.Equal([1, 2, 3], array.items[..array.numberOfItems]);
    }

    /// <summary>
    /// Removal only lowers the count, so the 7 stays in slot 0 and the next Add hands it back.
    /// Callers that need a fresh value must assign it.
    /// </summary>
    [Fact]
    public void RemoveLast_KeepsValueInStorage_AddReturnsItUncleared()
    {
        var array = new DynamicArray<int>(4);
        array.Add() = 7;
        Assert.Equal(7, array.Pop());
        Assert.Equal(0, array.numberOfItems);

        Assert.Equal(7, array.Add());
        array.RemoveLast();
        Assert.Equal(7, array[0]);
    }

    /// <summary>
    /// At index 1 the 2 is replaced by the last item, 6, which matches and is replaced by 4, which
    /// matches and is replaced by 3. Moving on without testing the moved item again would leave 6
    /// behind.
    /// </summary>
    [Fact]
    public void RemoveIfAll_MovesLastIntoHoleAndTestsItAgain()
    {
        var array = new DynamicArray<int>(8);
        foreach (int v in new[] { 1, 2, 3, 4, 6 })
        {
            array.Add() = v;
        }

        array.RemoveIfAll((ref int v) => v % 2 == 0);

        Assert.Equal([1, 3], array.items[..array.numberOfItems]);
    }

    /// <summary>
    /// The 2 is replaced by the last item, 4, and the search stops there, so 4 stays although it
    /// matches too. The result tells whether something was removed.
    /// </summary>
    [Fact]
    public void RemoveIfFirst_RemovesOnlyFirstMatch()
    {
        var array = new DynamicArray<int>(8);
        foreach (int v in new[] { 1, 2, 3, 4 })
        {
            array.Add() = v;
        }

        Assert.True(array.RemoveIfFirst((ref int v) => v % 2 == 0));
        Assert.Equal([1, 4, 3], array.items[..array.numberOfItems]);
        Assert.False(array.RemoveIfFirst((ref int v) => v > 10));
    }

    /// <summary>
    /// Index 1 is writable while the count is still 0; only index 2, past the capacity, throws.
    /// </summary>
    [Fact]
    public void Indexer_IsCheckedAgainstCapacityOnly()
    {
        var array = new DynamicArray<int>(2);
        array[1] = 5;
        Assert.Equal(0, array.numberOfItems);
        Assert.Throws<IndexOutOfRangeException>(() => array[2]);
    }

    [SkippableFact]
    public void Pop_OnEmpty_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var array = new DynamicArray<int>(2);
        Assert.Throws<InvalidOperationException>(() => array.Pop());
    }
}

public class UniqueIdDicTests
{
    /// <summary>
    /// Starting length 4 makes keys 0 to 3 stored, and they read 0 rather than the empty value -1.
    /// Writing key 10 stretches the length to 11, so the skipped key 9 also reads 0, while a
    /// removed key reads -1 again.
    /// </summary>
    [Fact]
    public void Get_BeyondStoredKeys_YieldsEmpty_UnwrittenKeysYieldZero()
    {
        var dic = new UniqueIdDic<int>(-1, 4);
        Assert.Equal(0, dic.Get(3));
        Assert.Equal(-1, dic.Get(4));
        Assert.Equal(-1, dic.Get(-2));

        dic.Set(10) = 5;
        Assert.Equal(11, dic.Length);
        Assert.Equal(5, dic.Get(10));
        Assert.Equal(0, dic.Get(9));
        Assert.Equal(-1, dic.Get(11));

        dic.Remove(10);
        Assert.Equal(-1, dic.Get(10));
    }

    /// <summary>
    /// Get returns a reference even for a key with no storage; what is written through it must not
    /// show up in later reads.
    /// </summary>
    [Fact]
    public void Get_WriteThroughEmptyReference_DoesNotChangeEmptyValue()
    {
        var dic = new UniqueIdDic<int>(-1, 1);
        dic.Get(50) = 9;
        Assert.Equal(-1, dic.Get(50));
        Assert.Equal(-1, dic.emptyValue);
    }

    /// <summary>
    /// Length ends at the highest key plus one, however often storage had to grow from 64.
    /// </summary>
    [Fact]
    public void Set_ManyIncreasingKeys_KeepsEveryValue()
    {
        var dic = new UniqueIdDic<int>(-1, 64);
        for (int i = 0; i < 100_000; i++)
        {
            dic.Set(i) = i * 2;
        }

        Assert.Equal(100_000, dic.Length);
        Assert.Equal(2 * 99_999, dic.Get(99_999));
        Assert.Equal(-1, dic.Get(100_000));
    }
}
