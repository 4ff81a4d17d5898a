using System.Diagnostics;

namespace Zelvo.Ecs;

/// <summary>
/// A filter that owns the pools of its included types and keeps them dense in its row order: the components of the
/// member at row <c>i</c> sit in slot <c>i</c> of every owned pool, so a loop over it reads the pools as plain arrays.
/// Obtained and declared like any filter (<see cref="World.GetFilter(Type)"/>, system fields).
/// </summary>
/// <remarks>
/// <para>
/// A pool has one owner, and the owner must be made before any component of its types exists in the world (systems
/// that declare it get it at start-up, before entities are made); otherwise <see cref="World.GetFilter(Type)"/>
/// refuses with the reason. Data-less types have no slots and are included without being owned.
/// </para>
/// <para>
/// A join swaps the entity's components into the slot after the last row; a leave swaps the row's components with
/// those of the last row. Every other filter's cached positions for those types, and the entity records, follow at
/// once. Slots therefore move on the structural changes of entities that have the owned types: a reference to a
/// component of an owned type is valid only until the next component of that type is added or removed, or an entity
/// that has one is destroyed or joins or leaves this filter. While any filter that includes an owned type is being
/// iterated (this one or another), nothing moves: joins and leaves are held back as for every filter and replayed when
/// the last such iteration ends, so references taken in a loop step stay valid for that step (until a component of
/// that type is created and its pool grows, as for every pool).
/// </para>
/// <para>Checked builds: a row view or a chunk used after the filter's rows moved throws, naming the filter.</para>
/// </remarks>
public abstract class PackedFilter : Filter
{
    /// <summary>Rows per chunk of the span form (the last chunk holds the rest).</summary>
    public const int ChunkSize = 4096;

    // The pools this filter owns, in the order of its included types (data-less types have none).
    private IOwnedPool[] ownedPools = [];

    // Every filter that includes an owned type, this one too: while one of them is being iterated, slots stay put.
    private Filter[] watchers = [];

    /// <summary>Makes an empty filter; the derived constructor then takes ownership of its pools.</summary>
    /// <param name="world">Owning world.</param>
    /// <param name="filterIdx">Position in the world's filter list.</param>
    /// <param name="filterMask">Component sets; the included types must be complete, excluded types may follow.</param>
    private protected PackedFilter(World world, int filterIdx, FilterMask filterMask)
        : base(world, filterIdx, filterMask)
    {
    }

    /// <summary>
    /// Takes the pools of the included types, all or none: refused with the reason when one has an owner already or
    /// a component of its type was ever made.
    /// </summary>
    private protected void OwnPools(params IComponentPool[] pools)
    {
        var claimed = new List<IOwnedPool>(pools.Length);
        foreach (IComponentPool pool in pools)
        {
            var owned = (IOwnedPool)pool;
            if (claimed.Contains(owned))
            {
                continue;
            }

            if (owned.TryOwn(this, out string? refusal))
            {
                claimed.Add(owned);
            }
            else if (refusal is not null)
            {
                throw new InvalidOperationException($"{this} cannot be made: {refusal}.");
            }
        }

        foreach (IOwnedPool owned in claimed)
        {
            owned.Own(this);
            world.AddOwnedTypeToFilters(owned.PoolIdx, owned);
        }

        // World.GetFilter makes this filter, and every later one that includes an owned type, a watcher.

        ownedPools = [.. claimed];
    }

    internal void OnPackedAdd(Entity entity)
    {
        if (IsHeld())
        {
            delayedOperations.Add(new Operation(entity, true));
        }
        else
        {
            Join(entity);
        }
    }

    internal void OnPackedRemove(Entity entity)
    {
        if (IsHeld())
        {
            delayedOperations.Add(new Operation(entity, false));
        }
        else
        {
            Leave(entity);
        }
    }

    /// <inheritdoc />
    private protected override void ReplayHeldBack() => TryReplay();

    /// <summary>
    /// Once neither this filter nor any filter that includes an owned type is being iterated, brings the rows in line
    /// with the world: first every row that no longer holds a whole, current member leaves, then every entity the
    /// world lists as a member and that has no row joins. Replaying the recorded changes one by one would not do: an
    /// entity that joined and was destroyed in the same loop has no components left to swap in.
    /// </summary>
    internal void TryReplay()
    {
        List<Operation> operations = delayedOperations;
        if (operations.Count == 0 || IsHeld())
        {
            return;
        }

        ComponentSortedList table = componentSortedList;
        for (int k = 0; k < operations.Count; k++)
        {
            int row = table.RowOf(operations[k].entity.idx);
            if (row >= 0 && !IsWholeRow(row))
            {
                Leave(table.entities[row]);
            }
        }

        for (int k = 0; k < operations.Count; k++)
        {
            int idx = operations[k].entity.idx;
            if (table.RowOf(idx) < 0 && world.IsListedIn(idx, this))
            {
                Join(new Entity(idx, world.GenerationOf(idx), world));
            }
        }

        operations.Clear();
    }

    /// <summary>
    /// Checks the filter's invariant: every row holds a live member that the world lists, and its components sit in
    /// the row's slot of every owned pool. For tests and inspection tools; costs a pass over the rows.
    /// </summary>
    /// <returns>Null when it holds, else what is wrong.</returns>
    internal string? FindInconsistency()
    {
        ComponentSortedList table = componentSortedList;
        for (int row = 0; row < table.nEntities; row++)
        {
            if (!IsWholeRow(row))
            {
                return $"row {row} of {this} holds {table.entities[row]}, which is not a whole current member";
            }

            foreach (IOwnedPool owned in ownedPools)
            {
                if (world.FindComponentSlot(table.entities[row].idx, owned.PoolIdx) != row)
                {
                    return $"the record of {table.entities[row]} does not point at row {row} of {this}";
                }
            }
        }

        return null;
    }

    /// <summary><paramref name="filter"/> includes an owned type: its iterations hold back this filter's changes.</summary>
    internal void Watch(Filter filter)
    {
        if (Array.IndexOf(watchers, filter) < 0)
        {
            watchers = [.. watchers, filter];
        }
    }

    // Held back while this filter or any filter that includes an owned type is being iterated.
    private bool IsHeld()
    {
        if (iteratorLock > 0)
        {
            return true;
        }

        Filter[] others = watchers;
        for (int k = 0; k < others.Length; k++)
        {
            if (others[k].iteratorLock > 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsWholeRow(int row)
    {
        Entity member = componentSortedList.entities[row];
        if (world.GenerationOf(member.idx) != member.generationId || !world.IsListedIn(member.idx, this))
        {
            return false;
        }

        foreach (IOwnedPool owned in ownedPools)
        {
            if (owned.SlotOwner(row) != member.idx)
            {
                return false;
            }
        }

        return true;
    }

    // The entity's components of every owned type move into the slot after the last row, which becomes its row.
    private void Join(Entity entity)
    {
        ComponentSortedList table = componentSortedList;
        int row = table.nEntities;
        foreach (IOwnedPool owned in ownedPools)
        {
            int slot = world.FindComponentSlot(entity.idx, owned.PoolIdx);
            Debug.Assert(slot >= row, "A joining entity's component sits among the rows.");
            if (slot != row)
            {
                Move(owned, slot, row);
            }
        }

        table.AddEntity(entity);
        rows = table.componentIdxList;
    }

    // The last row's components take the leaving row's slots; the leaving entity's end up just past the rows.
    private void Leave(Entity entity)
    {
        ComponentSortedList table = componentSortedList;
        int row = table.RowOf(entity.idx);
        int last = table.nEntities - 1;
        if (row != last)
        {
            foreach (IOwnedPool owned in ownedPools)
            {
                Move(owned, row, last);
            }
        }

        table.RemoveEntity(entity);
    }

    private void Move(IOwnedPool owned, int a, int b)
    {
        owned.Swap(a, b, out int nowAtA, out int nowAtB);
        int p = owned.PoolIdx;
        if (nowAtA >= 0)
        {
            world.ComponentSlotMoved(nowAtA, p, a);
        }

        if (nowAtB >= 0)
        {
            world.ComponentSlotMoved(nowAtB, p, b);
        }

        // Row views and chunks taken before now point at other entities' components.
        storageVersion++;
    }

    /// <summary>Checked builds: a chunk's spans are used while the rows are where they were when the chunk was read.</summary>
    [Conditional("DEBUG")]
    internal void DebugCheckChunk(int start, int viewVersion, string operation, Type componentType)
    {
        if (storageVersion != viewVersion)
        {
            throw new InvalidOperationException(
                $"{operation} of the chunk at row {start} of {this}: the filter's rows moved since the chunk was read (a " +
                $"component of its types was created and its pool grew, or an entity joined or left), so its spans of " +
                $"{EcsDebug.TypeName(componentType)} no longer reach the rows; create such components after the loop{EcsDebug.Where()}.");
        }
    }
}
