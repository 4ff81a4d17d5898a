namespace Zelvo.Ecs;

/// <summary>A world's index of its filters: by the component types they include and exclude, and by filter type.</summary>
internal sealed class FilterMap
{
    private static readonly List<Filter> EmptyList = new();

    private readonly UniqueIdDic<List<Filter>?> filterIncludeMap = new(null, 128);
    private readonly UniqueIdDic<List<Filter>?> filterExcludedMap = new(null, 128);
    private readonly Dictionary<Type, Filter> filterMap = new();

    internal void AddFilter(Filter filter)
    {
        foreach (int p in filter.filterMask.includedCompPoolIdxList)
        {
            (filterIncludeMap.Set(p) ??= new List<Filter>()).Add(filter);
        }

        foreach (int p in filter.filterMask.excludedCompPoolIdxList)
        {
            (filterExcludedMap.Set(p) ??= new List<Filter>()).Add(filter);
        }

        filterMap.Add(filter.GetType(), filter);
    }

    /// <summary>Filters that include pool index <paramref name="componentIdx"/>, in order of creation; never null.</summary>
    internal List<Filter> GetFiltersIncluded(int componentIdx) => filterIncludeMap.Get(componentIdx) ?? EmptyList;

    /// <summary>Filters that exclude pool index <paramref name="componentIdx"/>, in order of creation; never null.</summary>
    internal List<Filter> GetFiltersExcluded(int componentIdx) => filterExcludedMap.Get(componentIdx) ?? EmptyList;

    internal Filter? GetFilterByType(Type filterType) => filterMap.GetValueOrDefault(filterType);
}
