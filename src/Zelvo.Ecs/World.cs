namespace Zelvo.Ecs;

/// <summary>
/// The entity-component store of one level: hands out entities, keeps one record per entity slot and one component
/// pool per component type, and keeps its filters current as entities change.
/// </summary>
/// <remarks>
/// Main thread only. Operations that take an entity address its record by index: pass live handles of this world
/// (test <see cref="Entity.IsAlive"/> first when a handle may have outlived its entity). Debug builds check every
/// handle and name the entity, the component type and the running system in the error; release builds do not check.
/// </remarks>
public sealed partial class World
{
    /// <summary>Initial capacity of the entity records.</summary>
    public const int EntityBufferSize = 128;

    /// <summary>Initial capacity of the free-slot stack.</summary>
    public const int FreeEntityBufferSize = 64;

    /// <summary>Initial capacity of the pool table.</summary>
    public const int ComponentPoolSize = 64;

    /// <summary>Initial capacity of each entity record's component list and filter list.</summary>
    public const int ComponentBufferSize = 64;

    internal readonly DynamicArray<EntityData> entitiesData = new(EntityBufferSize);
    internal readonly DynamicArray<int> freeEntities = new(FreeEntityBufferSize);

    // Pool index -> pool, filled lazily; grows to fit the largest pool index in use.
    internal IComponentPool?[] componentPools = new IComponentPool?[ComponentPoolSize];

    /// <summary>Raised by <see cref="Destroy"/> before any entity is destroyed; callbacks run in subscription order.</summary>
    public event Action? OnDestroy;

    /// <summary>Number of entity slots ever made (live or free).</summary>
    public int EntitySlotCount => entitiesData.numberOfItems;

    /// <summary>
    /// Ends the world at the end of its level: raises <see cref="OnDestroy"/> (systems end first), then destroys, in
    /// index order, every entity that has at least one component. Entities without components keep their generation.
    /// </summary>
    public void Destroy()
    {
        OnDestroy?.Invoke();
        for (int i = 0; i < entitiesData.numberOfItems; i++)
        {
            ref EntityData data = ref entitiesData.items[i];
            if (data.components.numberOfItems > 0)
            {
                DestroyEntity(new Entity(i, data.generationId, this));
            }
        }
    }

    /// <summary>The world's pool of <typeparamref name="T"/>, created and registered when the world has none yet.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    public ComponentPool<T> GetComponentPool<T>()
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        IComponentPool?[] pools = componentPools;
        if ((uint)p < (uint)pools.Length && pools[p] is ComponentPool<T> pool)
        {
            return pool;
        }

        return CreatePool<T>(p);
    }

    /// <summary>The world's pool for pool index <paramref name="componentPoolIdx"/>, or null when none exists yet.</summary>
    /// <param name="componentPoolIdx">Pool index of a component type.</param>
    public IComponentPool? GetComponentPool(int componentPoolIdx) =>
        (uint)componentPoolIdx < (uint)componentPools.Length ? componentPools[componentPoolIdx] : null;

    /// <summary>True when the pool of <paramref name="componentPoolIdx"/> is data-less. The pool must exist.</summary>
    /// <param name="componentPoolIdx">Pool index of a component type.</param>
    public bool IsDataIgnored(int componentPoolIdx)
    {
        IComponentPool? pool = GetComponentPool(componentPoolIdx);
        if (pool is null)
        {
            throw new ArgumentException($"This world has no pool for pool index {componentPoolIdx}.", nameof(componentPoolIdx));
        }

        return pool.IsDataIgnored;
    }

    /// <summary>Read-only view of the record of slot <paramref name="idx"/>, for inspection tools.</summary>
    /// <param name="idx">Slot index below <see cref="EntitySlotCount"/>.</param>
    public ref readonly EntityData GetEntityData(int idx)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)idx, (uint)entitiesData.numberOfItems, nameof(idx));
        return ref entitiesData.items[idx];
    }

    private ComponentPool<T> CreatePool<T>(int p)
        where T : struct
    {
        if (p >= componentPools.Length)
        {
            Array.Resize(ref componentPools, Math.Max(p + 1, componentPools.Length * 2));
        }

        var pool = new ComponentPool<T>();
        componentPools[p] = pool;
        return pool;
    }
}
