using System.Diagnostics;

namespace Zelvo.Ecs;

/// <summary>
/// The members of one filter in a dense, unordered table: per row the entity and the pool position of each included
/// component (-1 for a data-less type), read when the entity's join was applied.
/// </summary>
internal sealed class ComponentSortedList
{
    internal readonly int nComponents;
    internal readonly int[] componentPoolIdxMap;
    internal readonly World world;

    // Entity index -> row.
    internal readonly UniqueIdDic<int> entityOrderMap = new(-1, 64);

    internal Entity[] entities;

    // Row r, component order c at r * nComponents + c.
    internal int[] componentIdxList;

    internal int nEntities;

    internal ComponentSortedList(World world, int initSize, FilterMask filterMask)
    {
        this.world = world;
        componentPoolIdxMap = [.. filterMask.includedCompPoolIdxList];
        nComponents = componentPoolIdxMap.Length;
        entities = new Entity[initSize];
        componentIdxList = new int[nComponents * initSize];
    }

    internal void AddEntity(Entity entity)
    {
        if (nEntities == entities.Length)
        {
            Array.Resize(ref entities, entities.Length * 2);
            Array.Resize(ref componentIdxList, nComponents * entities.Length);
        }

        int row = nEntities;
        entities[row] = entity;
        int start = row * nComponents;
        for (int c = 0; c < nComponents; c++)
        {
            int p = componentPoolIdxMap[c];
            componentIdxList[start + c] = world.IsDataIgnored(p) ? -1 : world.FindComponentSlot(entity.idx, p);
        }

        entityOrderMap.Set(entity.idx) = row;
        nEntities++;
    }

    internal void RemoveEntity(Entity entity)
    {
        int row = entityOrderMap.Get(entity.idx);
        Debug.Assert(row >= 0 && row < nEntities && entities[row].idx == entity.idx, "A filter lost track of a member.");
        int last = nEntities - 1;
        entities[row] = entities[last];
        Array.Copy(componentIdxList, last * nComponents, componentIdxList, row * nComponents, nComponents);
        nEntities--;
        entityOrderMap.Set(entities[row].idx) = row;
        entityOrderMap.Remove(entity.idx);
    }

    /// <summary>When <paramref name="entity"/> (this very handle) has a row, its position in the pool of <paramref name="p"/> becomes <paramref name="slot"/>.</summary>
    internal void PositionMoved(Entity entity, int p, int slot)
    {
        int row = RowOf(entity.idx);
        if (row < 0 || entities[row] != entity)
        {
            return;
        }

        componentIdxList[(row * nComponents) + Array.IndexOf(componentPoolIdxMap, p)] = slot;
    }

    /// <summary>The row of an entity of slot <paramref name="entityIdx"/> (current or destroyed meanwhile), or -1 when none has one.</summary>
    /// <remarks>The map answers 0 for slot indices it never held, so the row is confirmed against the table.</remarks>
    internal int RowOf(int entityIdx)
    {
        int row = entityOrderMap.Get(entityIdx);
        return (uint)row < (uint)nEntities && entities[row].idx == entityIdx ? row : -1;
    }

    internal int GetComponentIdx(int entityOrder, int componentOrder) => componentIdxList[componentOrder + (entityOrder * nComponents)];
}
