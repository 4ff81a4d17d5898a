namespace Zelvo.Ecs;

/// <summary>
/// The component sets of a filter: types an entity must have (in declaration order, which is their component order)
/// and types it must not have.
/// </summary>
public sealed class FilterMask
{
    /// <summary>Bit p set for each included pool index p.</summary>
    public readonly BitSet includeMask = new();

    /// <summary>Bit p set for each excluded pool index p.</summary>
    public readonly BitSet excludeMask = new();

    internal readonly List<int> includedCompPoolIdxList = new();
    internal readonly List<int> excludedCompPoolIdxList = new();

    /// <summary>Pool indices of the included types; position = component order (0 for the first included type).</summary>
    public IReadOnlyList<int> IncludedCompPoolIdxList => includedCompPoolIdxList;

    /// <summary>Pool indices of the excluded types in declaration order.</summary>
    public IReadOnlyList<int> ExcludedCompPoolIdxList => excludedCompPoolIdxList;

    /// <summary>Adds <typeparamref name="T"/> to the included types.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <returns>This mask, so calls chain.</returns>
    public FilterMask Include<T>()
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        includedCompPoolIdxList.Add(p);
        includeMask.SetBit(p);
        return this;
    }

    /// <summary>Adds <typeparamref name="T"/> to the excluded types.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <returns>This mask, so calls chain.</returns>
    public FilterMask Exclude<T>()
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        excludedCompPoolIdxList.Add(p);
        excludeMask.SetBit(p);
        return this;
    }

    /// <summary>True when an entity with component mask <paramref name="compMask"/> has every included type and no excluded one.</summary>
    /// <param name="compMask">An entity's component mask.</param>
    public bool CompareCompMask(BitSet compMask) => includeMask.IsSubsetOf(compMask) && !excludeMask.AnyMatchingBits(compMask);
}
