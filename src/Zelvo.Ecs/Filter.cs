using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Zelvo.Ecs;

/// <summary>
/// A live query: the entities of one world that have every included component type and none of the excluded ones,
/// kept in a dense table of rows. Each filter type exists once per world (<see cref="World.GetFilter(Type)"/>);
/// systems receive it in their filter fields.
/// </summary>
/// <remarks>
/// <para>Iterate by row: <c>foreach (int i in filter) { ref var a = ref filter.Get1(i); Entity e = filter.GetEntity(i); }</c>.</para>
/// <para>
/// While an iteration is open, joins and leaves caused by structural changes are held back and applied in order when
/// the outermost iteration of this filter ends (normally, by an early exit or by an error). The rows seen by an
/// iteration are fixed when it begins. The world's own bookkeeping is never deferred: a component removed inside the
/// loop is reset at once, and a destroyed entity's row stays visible until the loop ends but its components must not
/// be read any more (their positions may already belong to another entity).
/// </para>
/// <para>A new filter starts empty: entities that already match join only when their component set next changes.</para>
/// </remarks>
public abstract class Filter
{
    /// <summary>The filter's component sets.</summary>
    public readonly FilterMask filterMask;

    /// <summary>The filter's position in its world's filter list.</summary>
    public readonly int filterIdx;

    /// <summary>The world the filter belongs to.</summary>
    public readonly World world;

    internal readonly ComponentSortedList componentSortedList;

    // The member table's component positions, refreshed whenever the table grows, so that row reads skip one indirection.
    internal int[] rows;
    internal readonly List<Operation> delayedOperations = new(10);

    // Number of iterations of this filter in progress.
    internal int iteratorLock;

    // This filter as a packed one, else null: joins and leaves take the packed path after one test, not a virtual call.
    private readonly PackedFilter? packed;

    // Packed filters that own one of the included types: they hold back their joins and leaves while this filter is
    // being iterated (so that its loop's references stay put), and replay them when its last iteration ends.
    private PackedFilter[] ownersToRelease = [];

    // Grows each time the storage of one of the filter's pools moves.
    internal int storageVersion;

    /// <summary>Makes an empty filter with room for 32 rows.</summary>
    /// <param name="world">Owning world.</param>
    /// <param name="filterIdx">Position in the world's filter list.</param>
    /// <param name="filterMask">Component sets; the included types must be complete, excluded types may follow.</param>
    protected Filter(World world, int filterIdx, FilterMask filterMask)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(filterMask);
        this.world = world;
        this.filterIdx = filterIdx;
        this.filterMask = filterMask;
        componentSortedList = new ComponentSortedList(world, 32, filterMask);
        rows = componentSortedList.componentIdxList;
        packed = this as PackedFilter;
    }

    /// <summary>Current member count.</summary>
    public int NumberOfEntities => componentSortedList.nEntities;

    /// <summary>True when the filter has no members.</summary>
    public bool IsEmpty() => componentSortedList.nEntities == 0;

    /// <summary>The member at row <paramref name="i"/>. Outside an iteration, reading a row takes no lock.</summary>
    /// <param name="i">Row below <see cref="NumberOfEntities"/>.</param>
    public Entity GetEntity(int i)
    {
        DebugCheckRow(i, nameof(GetEntity));
        return componentSortedList.entities[i];
    }

    /// <summary>True when an entity with <paramref name="componentMask"/> belongs in this filter.</summary>
    /// <param name="componentMask">An entity's component mask.</param>
    public bool IsEntityCompatible(BitSet componentMask) => filterMask.CompareCompMask(componentMask);

    /// <summary>Pool position of the component of order <paramref name="componentOrder"/> at row <paramref name="i"/> (-1 for a data-less type).</summary>
    /// <param name="i">Row.</param>
    /// <param name="componentOrder">Position of the included type in the filter's declaration (0 for the first).</param>
    public int GetComponentIdx(int i, int componentOrder) => componentSortedList.GetComponentIdx(i, componentOrder);

    /// <summary>Starts an iteration over the current rows; disposing the enumerator ends it (foreach does so).</summary>
    public Enumerator GetEnumerator()
    {
        Lock();
        return new Enumerator(this);
    }

    /// <summary>Readable name of the filter type, e.g. Filter&lt;A, B&gt;.Exclude&lt;C&gt;.</summary>
    public override string ToString() => EcsDebug.TypeName(GetType());

    /// <summary>Opens an iteration: joins and leaves are held back, and so are those of a packed filter that owns one of the included types.</summary>
    /// <remarks>
    /// Only the count: a call here, before the loop, would make the JIT read the filter's fields afresh on every row
    /// of a loop that reaches the filter through a field (see <see cref="Enumerator.MoveNext"/>).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Lock() => iteratorLock++;

    /// <summary>From now on, the end of this filter's iterations lets the owner of <paramref name="owned"/> replay its held-back changes.</summary>
    internal void AddOwnedType(IOwnedPool owned)
    {
        PackedFilter owner = owned.Owner!;
        owner.Watch(this);
        if (Array.IndexOf(ownersToRelease, owner) < 0)
        {
            ownersToRelease = [.. ownersToRelease, owner];
        }
    }

    internal void OnAddEntity(Entity entity)
    {
        if (packed is not null)
        {
            packed.OnPackedAdd(entity);
        }
        else if (iteratorLock <= 0)
        {
            componentSortedList.AddEntity(entity);
            rows = componentSortedList.componentIdxList;
        }
        else
        {
            delayedOperations.Add(new Operation(entity, true));
        }
    }

    internal void OnRemoveEntity(Entity entity)
    {
        if (packed is not null)
        {
            packed.OnPackedRemove(entity);
        }
        else if (iteratorLock <= 0)
        {
            componentSortedList.RemoveEntity(entity);
        }
        else
        {
            delayedOperations.Add(new Operation(entity, false));
        }
    }

    internal void Unlock()
    {
        iteratorLock--;
        if (iteratorLock > 0)
        {
            return;
        }

        ReplayHeldBack();
        PackedFilter[] owners = ownersToRelease;
        for (int k = 0; k < owners.Length; k++)
        {
            owners[k].TryReplay();
        }
    }

    /// <summary>Applies the held-back joins and leaves in the order they were recorded; the lock is 0.</summary>
    private protected virtual void ReplayHeldBack()
    {
        List<Operation> operations = delayedOperations;
        for (int k = 0; k < operations.Count; k++)
        {
            Operation operation = operations[k];
            if (operation.addOperation)
            {
                componentSortedList.AddEntity(operation.entity);
                rows = componentSortedList.componentIdxList;
            }
            else
            {
                componentSortedList.RemoveEntity(operation.entity);
            }
        }

        operations.Clear();
    }

    /// <summary>The component at pool position <paramref name="position"/> of a row; the shared value for a data-less type.</summary>
    /// <remarks>
    /// An indexed read rather than an unchecked one: the JIT then knows that a write through the returned reference
    /// only touches elements of <paramref name="storage"/>, and so may keep the filter's row table in a register for a
    /// whole loop (see <see cref="Enumerator.MoveNext"/>).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static ref T Read<T>(T[] storage, ComponentPool<T> pool, int position)
        where T : struct
    {
        if (ComponentPool<T>.DataLess)
        {
            return ref pool.ignoreData;
        }

        return ref storage[position];
    }

    /// <summary>Called by a pool of this filter when its storage moved: row views taken before must reload.</summary>
    internal void StorageMoved()
    {
        storageVersion++;
        RefreshStorage();
    }

    /// <summary>Reloads the filter's references to the storage of its pools.</summary>
    private protected virtual void RefreshStorage()
    {
    }

    /// <summary>Checked builds: the row exists and, when a component is read, its entity has not been destroyed meanwhile.</summary>
    [Conditional("DEBUG")]
    internal void DebugCheckRow(int i, string operation, Type? componentType = null)
    {
        ComponentSortedList table = componentSortedList;
        if ((uint)i >= (uint)table.nEntities)
        {
            throw new InvalidOperationException(
                $"{operation} of {this}: row {i} is outside its {table.nEntities} rows{EcsDebug.Where()}.");
        }

        if (componentType is not null && !world.IsEntityAlive(table.entities[i]))
        {
            throw new InvalidOperationException(
                $"{operation} of {this}: row {i} holds {table.entities[i]}, destroyed during this iteration, so its " +
                $"{EcsDebug.TypeName(componentType)} may already belong to another entity{EcsDebug.Where()}.");
        }
    }

    /// <summary>Checked builds: as <see cref="DebugCheckRow"/>, and the storage a row view read is still where it was.</summary>
    [Conditional("DEBUG")]
    internal void DebugCheckRowView(int i, int viewVersion, string operation, Type componentType)
    {
        DebugCheckRow(i, operation, componentType);
        if (storageVersion != viewVersion)
        {
            throw new InvalidOperationException(
                $"{operation} of a row of {this}: the row's components moved since the row was read (a component of the " +
                $"filter's types was created and its pool moved, or an entity joined or left a packed filter); read " +
                $"{EcsDebug.TypeName(componentType)} from the next row or with the filter's Get accessors{EcsDebug.Where()}.");
        }
    }

    /// <summary>Iteration over the rows of a filter: <see cref="Current"/> is a row number.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly Filter filter;
        private readonly int numberOfEntities;
        private int idx;

        internal Enumerator(Filter filter)
        {
            this.filter = filter;
            numberOfEntities = filter.componentSortedList.nEntities;
            idx = -1;
        }

        /// <summary>The current row.</summary>
        public readonly int Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => idx;
        }

        /// <summary>Moves to the next row; the rows are those that existed when the iteration began.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            // The row table is read here, first in every step and before anything that could fail, although only the
            // accessors need it: the JIT may then load it once before the loop and share it with the accessors' reads
            // of the same field, so that Get1(i) costs what a row view's read costs. The table does not change during
            // the iteration (joins are held back); where the loop body could change it, the JIT reloads it.
            _ = filter.rows.Length;
            idx++;
            return idx < numberOfEntities;
        }

        /// <summary>Ends the iteration; the held-back changes apply when the outermost iteration ends.</summary>
        public readonly void Dispose() => filter.Unlock();
    }

    /// <summary>A held-back join (<see cref="addOperation"/> true) or leave.</summary>
    internal readonly struct Operation(Entity entity, bool addOperation)
    {
        public readonly Entity entity = entity;
        public readonly bool addOperation = addOperation;
    }
}
