using System.Diagnostics;
using System.Reflection;

namespace Zelvo.Ecs;

// Filters of the world and their upkeep at the points where an entity's component set changes.
public sealed partial class World
{
    // Position = filterIdx.
    internal readonly List<Filter> filters = new();
    internal readonly FilterMap filterMap = new();

    /// <summary>Number of filters the world has made.</summary>
    public int FilterCount => filters.Count;

    /// <summary>The world's filters in the order they were made (position = <see cref="Filter.filterIdx"/>), for inspection tools.</summary>
    public IReadOnlyList<Filter> Filters => filters;

    /// <summary>
    /// The world's one filter of the exact type <paramref name="filterType"/>, made now (empty) when it does not exist
    /// yet. <c>Filter&lt;A, B&gt;</c> and <c>Filter&lt;B, A&gt;</c> are two different filters.
    /// </summary>
    /// <param name="filterType">A concrete type derived from <see cref="Filter"/> with a (World, int) constructor.</param>
    /// <exception cref="ArgumentException"><paramref name="filterType"/> is not such a filter type.</exception>
    public Filter GetFilter(Type filterType)
    {
        ArgumentNullException.ThrowIfNull(filterType);
        Filter? existing = filterMap.GetFilterByType(filterType);
        if (existing is not null)
        {
            return existing;
        }

        var filter = (Filter)FilterConstructor(filterType).Invoke(
            BindingFlags.DoNotWrapExceptions, binder: null, [this, filters.Count], culture: null);
        Debug.Assert(filter.filterIdx == filters.Count && filter.world == this, "A filter was built with the wrong place.");
        filters.Add(filter);
        filterMap.AddFilter(filter);
        foreach (int p in filter.filterMask.includedCompPoolIdxList)
        {
            if (componentPools[p] is IOwnedPool { Owner: not null } owned)
            {
                filter.AddOwnedType(owned);
            }
        }

        return filter;
    }

    /// <summary>The world's one filter of type <typeparamref name="TFilter"/>; see <see cref="GetFilter(Type)"/>.</summary>
    /// <typeparam name="TFilter">Filter type, e.g. <c>Filter&lt;A, B&gt;.Exclude&lt;C&gt;</c>.</typeparam>
    public TFilter GetFilter<TFilter>()
        where TFilter : Filter => (TFilter)GetFilter(typeof(TFilter));

    private static ConstructorInfo FilterConstructor(Type filterType)
    {
        string name = EcsDebug.TypeName(filterType);
        if (!filterType.IsSubclassOf(typeof(Filter)))
        {
            throw new ArgumentException($"{name} is not a filter type: it does not derive from {nameof(Filter)}.", nameof(filterType));
        }

        if (filterType.IsAbstract || filterType.ContainsGenericParameters)
        {
            throw new ArgumentException($"{name} is not a filter type that can be made: it is abstract or open.", nameof(filterType));
        }

        return filterType.GetConstructor(
                   BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(World), typeof(int)])
               ?? throw new ArgumentException($"Filter type {name} has no constructor taking (World, int).", nameof(filterType));
    }

    /// <summary>True when the current entity of slot <paramref name="entityIdx"/> is listed as a member of <paramref name="filter"/>.</summary>
    internal bool IsListedIn(int entityIdx, Filter filter)
    {
        DynamicArray<int> memberships = entitiesData.items[entityIdx].filterIdxList;
        return Array.IndexOf(memberships.items, filter.filterIdx, 0, memberships.numberOfItems) >= 0;
    }

    /// <summary>Every filter that includes pool index <paramref name="p"/> so far holds back the owner of <paramref name="owned"/> while it iterates.</summary>
    internal void AddOwnedTypeToFilters(int p, IOwnedPool owned)
    {
        foreach (Filter filter in filterMap.GetFiltersIncluded(p))
        {
            filter.AddOwnedType(owned);
        }
    }

    /// <summary>Generation of the current entity of slot <paramref name="entityIdx"/>.</summary>
    internal int GenerationOf(int entityIdx) => entitiesData.items[entityIdx].generationId;

    // After a component of pool index p was added: leave the filters that exclude it, join those that include it.
    private void AfterComponentAdded(Entity entity, int p)
    {
        ref EntityData data = ref entitiesData.items[entity.idx];
        if (filterMap.GetFiltersExcluded(p).Count > 0)
        {
            LeaveUnmatched(entity, data.filterIdxList, data.componentMask);
        }

        JoinMatching(entity, data.filterIdxList, data.componentMask, filterMap.GetFiltersIncluded(p));
    }

    // After a component of pool index p was removed: leave the filters that include it, join those that exclude it.
    private void AfterComponentRemoved(Entity entity, int p)
    {
        ref EntityData data = ref entitiesData.items[entity.idx];
        if (filterMap.GetFiltersIncluded(p).Count > 0)
        {
            LeaveUnmatched(entity, data.filterIdxList, data.componentMask);
        }

        JoinMatching(entity, data.filterIdxList, data.componentMask, filterMap.GetFiltersExcluded(p));
    }

    private void LeaveUnmatched(Entity entity, DynamicArray<int> memberships, BitSet mask)
    {
        for (int k = memberships.numberOfItems - 1; k >= 0; k--)
        {
            Filter filter = filters[memberships.items[k]];
            if (!filter.IsEntityCompatible(mask))
            {
                filter.OnRemoveEntity(entity);
                memberships.items[k] = memberships.items[memberships.numberOfItems - 1];
                memberships.numberOfItems--;
            }
        }
    }

    // A filter that names the changed type cannot have held the entity before the change, so no membership test is needed.
    private static void JoinMatching(Entity entity, DynamicArray<int> memberships, BitSet mask, List<Filter> candidates)
    {
        for (int k = 0; k < candidates.Count; k++)
        {
            Filter filter = candidates[k];
            if (filter.IsEntityCompatible(mask))
            {
                Debug.Assert(Array.IndexOf(memberships.items, filter.filterIdx, 0, memberships.numberOfItems) < 0, "The entity is a member already.");
                memberships.Add() = filter.filterIdx;
                filter.OnAddEntity(entity);
            }
        }
    }

    private void LeaveAllFilters(Entity entity, DynamicArray<int> memberships)
    {
        for (int k = 0; k < memberships.numberOfItems; k++)
        {
            filters[memberships.items[k]].OnRemoveEntity(entity);
        }
    }
}
