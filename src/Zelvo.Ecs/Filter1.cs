using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zelvo.Ecs;

/// <summary>Filter over the entities that have a <typeparamref name="T1"/>; see <see cref="Filter"/>.</summary>
/// <remarks>
/// <para>Declare it as a field of a system; the system manager fills it with the world's one filter of this exact type.</para>
/// <para>
/// Two ways to loop: by row number, <c>foreach (int i in filter) { ref var c = ref filter.Get1(i); }</c>, or through
/// <see cref="Rows"/>, <c>foreach (var row in filter.Rows) { ref var c = ref row.Get1(); }</c>, which keeps the
/// storage it reads in registers and is the faster form for large loops. Both hold back the filter's changes the same way.
/// </para>
/// </remarks>
/// <typeparam name="T1">Included component type 1.</typeparam>
public class Filter<T1> : Filter
    where T1 : struct
{
    /// <summary>The world's pool of <typeparamref name="T1"/>.</summary>
    public readonly ComponentPool<T1> pool1;

    // Storage of each pool, reloaded whenever a pool's storage moves.
    private T1[] items1;

    /// <summary>Builds the filter; called through <see cref="World.GetFilter(Type)"/>, which registers it.</summary>
    /// <param name="world">Owning world.</param>
    /// <param name="filterIdx">Position in the world's filter list.</param>
    protected Filter(World world, int filterIdx)
        : base(world, filterIdx, new FilterMask().Include<T1>())
    {
        pool1 = world.GetComponentPool<T1>();
        items1 = pool1.items;
        pool1.AddStorageUser(this);
    }

    /// <summary>The rows of the filter for a <c>foreach</c> loop; each row reads its components without a lookup.</summary>
    public RowEnumerable Rows => new(this);

    /// <summary>The <typeparamref name="T1"/> of the member at row <paramref name="i"/>.</summary>
    /// <param name="i">Row below <see cref="Filter.NumberOfEntities"/>; checked builds reject other rows.</param>
    /// <returns>Reference to the component; valid until the next component of type <typeparamref name="T1"/> is created in this world.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T1 Get1(int i)
    {
        DebugCheckRow(i, nameof(Get1), typeof(T1));
        return ref Read(items1, pool1, PositionAt(i));
    }

    /// <inheritdoc />
    private protected override void RefreshStorage()
    {
        items1 = pool1.items;
    }

    private static ref T StorageOf<T>(T[] storage, ComponentPool<T> pool)
        where T : struct =>
        ref ComponentPool<T>.DataLess ? ref pool.ignoreData : ref MemoryMarshal.GetArrayDataReference(storage);

    /// <summary>The same filter, except for entities that have a <typeparamref name="X1"/>.</summary>
    /// <typeparam name="X1">Excluded component type.</typeparam>
    public class Exclude<X1> : Filter<T1>
        where X1 : struct
    {
        /// <summary>Builds the filter; called through <see cref="World.GetFilter(Type)"/>, which registers it.</summary>
        /// <param name="world">Owning world.</param>
        /// <param name="filterIdx">Position in the world's filter list.</param>
        protected Exclude(World world, int filterIdx)
            : base(world, filterIdx) => filterMask.Exclude<X1>();
    }

    /// <summary>The same filter, except for entities that have a <typeparamref name="X1"/> or a <typeparamref name="X2"/>.</summary>
    /// <typeparam name="X1">First excluded component type.</typeparam>
    /// <typeparam name="X2">Second excluded component type.</typeparam>
    public class Exclude<X1, X2> : Filter<T1>
        where X1 : struct
        where X2 : struct
    {
        /// <summary>Builds the filter; called through <see cref="World.GetFilter(Type)"/>, which registers it.</summary>
        /// <param name="world">Owning world.</param>
        /// <param name="filterIdx">Position in the world's filter list.</param>
        protected Exclude(World world, int filterIdx)
            : base(world, filterIdx) => filterMask.Exclude<X1>().Exclude<X2>();
    }

    /// <summary>The rows of a filter as a <c>foreach</c> source.</summary>
    /// <param name="filter">The filter.</param>
    public readonly struct RowEnumerable(Filter<T1> filter)
    {
        /// <summary>Starts an iteration over the current rows; the end of the <c>foreach</c> ends it.</summary>
        public RowEnumerator GetEnumerator() => new(filter);
    }

    /// <summary>
    /// Iteration over the rows of a filter that were there when it began; like the row-number iteration it holds
    /// back the filter's joins and leaves until the outermost iteration ends.
    /// </summary>
    public ref struct RowEnumerator
    {
        private readonly Filter<T1> filter;
        private readonly int count;
        private ref int positions;
        private ref T1 storage1;
        private int row;
        private int version;

        internal RowEnumerator(Filter<T1> filter)
        {
            this.filter = filter;
            filter.iteratorLock++;
            count = filter.componentSortedList.nEntities;
            row = -1;
            Reload();
        }

        /// <summary>The current row.</summary>
        public readonly Row Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new(ref Unsafe.Add(ref positions, row * 1), ref storage1, filter, row, version);
        }

        /// <summary>Moves to the next row, first reloading the storage if a pool of the filter moved meanwhile.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (filter.storageVersion != version)
            {
                Reload();
            }

            return ++row < count;
        }

        /// <summary>Ends the iteration; the held-back changes apply when the outermost iteration ends.</summary>
        public readonly void Dispose() => filter.Unlock();

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Reload()
        {
            version = filter.storageVersion;
            positions = ref MemoryMarshal.GetArrayDataReference(filter.rows);
            storage1 = ref StorageOf(filter.items1, filter.pool1);
        }
    }

    /// <summary>
    /// One row of a filter during an iteration over <see cref="Rows"/>. Valid for the current step of the loop; its
    /// references follow the rule of <see cref="World.GetComponent{T}(Entity)"/> (valid until the next component of
    /// that type is created in this world).
    /// </summary>
    public readonly ref struct Row
    {
        private readonly ref int positions;
        private readonly ref T1 storage1;
        private readonly Filter<T1> filter;
        private readonly int version;

        internal Row(ref int positions, ref T1 storage1, Filter<T1> filter, int index, int version)
        {
            this.positions = ref positions;
            this.storage1 = ref storage1;
            this.filter = filter;
            Index = index;
            this.version = version;
        }

        /// <summary>The row number, as <c>foreach (int i in filter)</c> would give it.</summary>
        public int Index { get; }

        /// <summary>The member of the row.</summary>
        public Entity Entity => filter.GetEntity(Index);

        /// <summary>The row's <typeparamref name="T1"/>.</summary>
        /// <returns>Reference to the component; valid until the next component of type <typeparamref name="T1"/> is created in this world.</returns>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ref T1 Get1()
        {
            DebugCheck(nameof(Get1), typeof(T1));
            return ref ComponentPool<T1>.DataLess ? ref storage1 : ref Unsafe.Add(ref storage1, Unsafe.Add(ref positions, 0));
        }

        [Conditional("DEBUG")]
        private void DebugCheck(string operation, Type componentType) =>
            filter.DebugCheckRowView(Index, version, operation, componentType);
    }
}
