namespace Zelvo.Ecs;

public sealed partial class World
{
    /// <summary>
    /// Makes an entity: reuses the most recently freed slot (at its current generation), else appends a new slot at
    /// generation 0.
    /// </summary>
    /// <returns>The live handle.</returns>
    public Entity NewEntity()
    {
        if (freeEntities.numberOfItems > 0)
        {
            int free = freeEntities.Pop();
            return new Entity(free, entitiesData.items[free].generationId, this);
        }

        int idx = entitiesData.numberOfItems;
        ref EntityData data = ref entitiesData.Add();
        data.idx = idx;
        data.generationId = 0;
        data.components = new DynamicArray<ComponentIdx>(ComponentBufferSize);
        data.filterIdxList = new DynamicArray<int>(ComponentBufferSize);
        // Room for every component type known so far in the process: the mask's bit of a type is its global pool
        // index, and a mask that grew when an entity first got a late-numbered type would allocate mid-level.
        data.componentMask = new BitSet((ComponentPoolIdxCounter.Count + BitSet.BitSize) >> BitSet.ByteSize);
        return new Entity(idx, 0, this);
    }

    /// <summary>True when <paramref name="entity"/> is a handle of this world whose slot is still at the handle's generation.</summary>
    /// <param name="entity">Any handle; a null handle or one of another world is not alive here.</param>
    public bool IsEntityAlive(Entity entity)
    {
        if (entity.world is not null)
        {
            // Asking about a null handle is a fair question (the answer is no); a handle of another world is a mix-up.
            DebugCheckWorld(entity, nameof(IsEntityAlive), null);
        }

        return entity.world == this
            && (uint)entity.idx < (uint)entitiesData.numberOfItems
            && entitiesData.items[entity.idx].generationId == entity.generationId;
    }

    /// <summary>
    /// Destroys the entity: it leaves its filters, every component is recycled (reset hooks run), the slot's generation
    /// grows by 1 and the slot becomes free. Silent when the entity is already dead.
    /// </summary>
    /// <param name="entity">A handle of this world.</param>
    public void DestroyEntity(Entity entity)
    {
        DebugCheckWorld(entity, nameof(DestroyEntity), null);
        if (!IsEntityAlive(entity))
        {
            return;
        }

        freeEntities.Push() = entity.idx;
        ClearEntity(entity);
        entitiesData.items[entity.idx].generationId++;
    }

    /// <summary>Removes every component of the entity (reset hooks run); it stays alive, keeps its generation and leaves every filter.</summary>
    /// <param name="entity">A live handle of this world.</param>
    public void RemoveAllComponents(Entity entity)
    {
        DebugCheckLive(entity, nameof(RemoveAllComponents), null);
        ClearEntity(entity);
    }

    // Leave every filter, recycle every component, then empty the record's lists and mask.
    private void ClearEntity(Entity entity)
    {
        ref EntityData data = ref entitiesData.items[entity.idx];
        DynamicArray<ComponentIdx> components = data.components;
        DynamicArray<int> filterIdxList = data.filterIdxList;
        BitSet mask = data.componentMask;

        LeaveAllFilters(entity, filterIdxList);
        for (int i = 0; i < components.numberOfItems; i++)
        {
            ComponentIdx entry = components.items[i];
            componentPools[entry.poolIdx]!.RecycleComp(entry.idx);
        }

        components.numberOfItems = 0;
        filterIdxList.numberOfItems = 0;
        mask.ClearAll();
    }
}
