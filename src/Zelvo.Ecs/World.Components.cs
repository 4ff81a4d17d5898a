namespace Zelvo.Ecs;

public sealed partial class World
{
    /// <summary>
    /// Adds a component <typeparamref name="T"/> to the entity and updates its filters; when the entity has one
    /// already, returns it unchanged (nothing is reset, no filter changes).
    /// </summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <param name="entity">A live handle of this world.</param>
    /// <returns>
    /// Reference to the component, starting from the default value, the create hook's value or what the reset hook
    /// left. Valid until the next component of type <typeparamref name="T"/> is created in this world; for a type
    /// whose pool a <see cref="PackedFilter"/> owns, also only until the next structural change of an entity with that
    /// type (outside loops over filters that include it, joins and leaves move its components).
    /// </returns>
    public ref T AddComponent<T>(Entity entity)
        where T : struct
    {
        DebugCheckLive(entity, nameof(AddComponent), typeof(T));
        int p = ComponentPoolIdx<T>.PoolIdx;
        ComponentPool<T> pool = GetComponentPool<T>();
        ref EntityData data = ref entitiesData.items[entity.idx];
        if (data.componentMask.IsSet(p))
        {
            return ref pool.GetComponent(FindSlot(data.components, p));
        }

        data.componentMask.SetBit(p);
        int slot = pool.NewComponent(entity.idx);
        data.components.Add() = new ComponentIdx(p, slot);
        AfterComponentAdded(entity, p);
        if (pool.owner is not null)
        {
            // Joining a packed filter may have moved the new component to the entity's row.
            slot = FindSlot(data.components, p);
        }

        return ref pool.GetComponent(slot);
    }

    /// <summary>The entity's component <typeparamref name="T"/>. The entity must have it.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <param name="entity">A live handle of this world that has a <typeparamref name="T"/>.</param>
    /// <returns>
    /// Reference to the component; valid until the next component of type <typeparamref name="T"/> is created in this
    /// world, and for a type owned by a <see cref="PackedFilter"/> only until the next structural change of an entity
    /// with that type (see <see cref="AddComponent{T}(Entity)"/>).
    /// </returns>
    public ref T GetComponent<T>(Entity entity)
        where T : struct
    {
        int p = ComponentPoolIdx<T>.PoolIdx;
        DebugCheckHas(entity, p, nameof(GetComponent), typeof(T));
        int slot = FindSlot(entitiesData.items[entity.idx].components, p);
        return ref ((ComponentPool<T>)componentPools[p]!).GetComponent(slot);
    }

    /// <summary>True when the entity has a component <typeparamref name="T"/>.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <param name="entity">A live handle of this world.</param>
    public bool HasComponent<T>(Entity entity)
        where T : struct
    {
        DebugCheckLive(entity, nameof(HasComponent), typeof(T));
        return entitiesData.items[entity.idx].componentMask.IsSet(ComponentPoolIdx<T>.PoolIdx);
    }

    /// <summary>
    /// Removes the component <typeparamref name="T"/>: its reset hook runs at once and the entity's filters are
    /// updated. Silent when the entity lacks it.
    /// </summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <param name="entity">A live handle of this world.</param>
    public void RemoveComponent<T>(Entity entity)
        where T : struct
    {
        DebugCheckLive(entity, nameof(RemoveComponent), typeof(T));
        int p = ComponentPoolIdx<T>.PoolIdx;
        ref EntityData data = ref entitiesData.items[entity.idx];
        if (!data.componentMask.IsSet(p))
        {
            return;
        }

        DynamicArray<ComponentIdx> components = data.components;
        int position = FindPosition(components, p);
        data.componentMask.ClearBit(p);
        componentPools[p]!.RecycleComp(components.items[position].idx);
        components.items[position] = components.items[components.numberOfItems - 1];
        components.numberOfItems--;
        AfterComponentRemoved(entity, p);
    }

    /// <summary>The entity's slot in the pool of <paramref name="componentPoolIdx"/>, or -1 when it has no such component.</summary>
    /// <param name="entity">A live handle of this world.</param>
    /// <param name="componentPoolIdx">Pool index of a component type.</param>
    public int GetComponentIdx(Entity entity, int componentPoolIdx)
    {
        DebugCheckLive(entity, nameof(GetComponentIdx), null);
        return FindSlot(entitiesData.items[entity.idx].components, componentPoolIdx);
    }

    /// <summary>
    /// A packed filter moved the component of pool index <paramref name="p"/> of the entity in slot
    /// <paramref name="entityIdx"/> to <paramref name="newSlot"/>: the record and every filter row that names it follow.
    /// </summary>
    internal void ComponentSlotMoved(int entityIdx, int p, int newSlot)
    {
        ref EntityData data = ref entitiesData.items[entityIdx];
        DynamicArray<ComponentIdx> components = data.components;
        int position = FindPosition(components, p);
        global::System.Diagnostics.Debug.Assert(position >= 0, "A moved slot's owner does not have the component.");
        components.items[position] = new ComponentIdx(p, newSlot);
        var entity = new Entity(entityIdx, data.generationId, this);
        List<Filter> including = filterMap.GetFiltersIncluded(p);
        for (int k = 0; k < including.Count; k++)
        {
            including[k].componentSortedList.PositionMoved(entity, p, newSlot);
        }
    }

    /// <summary>Slot of pool index <paramref name="p"/> for the current occupant of slot <paramref name="entityIdx"/>, or -1; no handle checks.</summary>
    internal int FindComponentSlot(int entityIdx, int p) => FindSlot(entitiesData.items[entityIdx].components, p);

    private static int FindSlot(DynamicArray<ComponentIdx> components, int p)
    {
        int position = FindPosition(components, p);
        return position < 0 ? -1 : components.items[position].idx;
    }

    private static int FindPosition(DynamicArray<ComponentIdx> components, int p)
    {
        ComponentIdx[] items = components.items;
        int count = components.numberOfItems;
        for (int i = 0; i < count; i++)
        {
            if (items[i].poolIdx == p)
            {
                return i;
            }
        }

        return -1;
    }
}
