using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zelvo.Ecs;

/// <summary>
/// The components of one type in one world, stored by value in a contiguous array; a component is identified by its
/// position. Freed positions are reused last in, first out.
/// </summary>
/// <remarks>
/// <para>
/// A reference returned by <see cref="GetComponent"/> stays valid until the next component of this type is created
/// (the storage may grow and move); use it at once and do not hold it across such calls.
/// </para>
/// <para>
/// A pool owned by a packed filter (<see cref="Owner"/>) also moves components between slots when an entity joins or
/// leaves that filter, so there a reference is valid only until the next structural change (a component added or
/// removed, an entity destroyed) of an entity that has this type, or of one that joins or leaves the owner.
/// </para>
/// </remarks>
/// <typeparam name="T">Component type.</typeparam>
public sealed class ComponentPool<T> : IComponentPool, IOwnedPool
    where T : struct
{
    /// <summary>Initial capacity of the value array and of the free-position stack.</summary>
    public const int InitialCapacity = 64;

    /// <summary>The one value shared by every entity that has a data-less component of this type.</summary>
    public T ignoreData;

    // The type's tag marker, fixed per type so that optimised code drops the data-less branches.
    internal static readonly bool DataLess = typeof(IComponentIgnoreData).IsAssignableFrom(typeof(T));

    // Null for a data-less pool.
    internal readonly DynamicArray<T>? components;

    // The storage of components, refreshed whenever it grows.
    internal T[] items = [];

    // Filters that keep their own reference to the storage and must hear when it moves.
    private readonly List<Filter> storageUsers = new();
    internal readonly DynamicArray<int>? freeComponentIndices;

    private readonly RefAction<T>? customReset;
    private readonly RefAction<T>? customCreate;

    // Owned pools only (null otherwise): the entity index whose component sits in each slot, -1 for a free slot,
    // and for a free slot its position in freeComponentIndices, so that a free slot can move with a swap.
    private int[]? slotOwners;
    private int[]? freeAt;

    /// <summary>Creates the pool, binding the hooks that <typeparamref name="T"/> implements.</summary>
    public ComponentPool()
    {
        IsDataIgnored = DataLess;
        if (IsDataIgnored)
        {
            return;
        }

        components = new DynamicArray<T>(InitialCapacity);
        items = components.items;
        freeComponentIndices = new DynamicArray<int>(InitialCapacity);
        if (typeof(IComponentCustomReset<T>).IsAssignableFrom(typeof(T)))
        {
            customReset = BindHook(nameof(HookCalls.Reset));
        }

        if (typeof(IComponentCustomCreate<T>).IsAssignableFrom(typeof(T)))
        {
            customCreate = BindHook(nameof(HookCalls.Create));
        }
    }

    /// <inheritdoc />
    public bool IsDataIgnored { get; }

    /// <summary>Number of slots that exist (in use or free); 0 for a data-less pool.</summary>
    public int SlotCount => components?.numberOfItems ?? 0;

    /// <summary>
    /// Hands out a slot: the most recently freed one (already reset), else a brand-new one initialised by the create
    /// hook or set to the default value. A data-less pool always answers 0.
    /// </summary>
    /// <returns>The slot's position.</returns>
    /// <exception cref="InvalidOperationException">A packed filter owns the pool: its slots are handed out by <see cref="World.AddComponent{T}(Entity)"/> only.</exception>
    public int NewComponent()
    {
        if (slotOwners is not null)
        {
            throw new InvalidOperationException(
                $"The pool of {EcsDebug.TypeName(typeof(T))} is owned by {owner} and hands out slots to entities only; add the component with World.AddComponent.");
        }

        return NewSlot();
    }

    /// <summary>The packed filter that owns this pool and keeps it in its row order, or null.</summary>
    public Filter? Owner => owner;

    /// <inheritdoc />
    PackedFilter? IOwnedPool.Owner => owner;

    /// <inheritdoc />
    int IOwnedPool.PoolIdx => ComponentPoolIdx<T>.PoolIdx;

    internal PackedFilter? owner;

    /// <summary>A slot for the entity of index <paramref name="entityIdx"/>, recorded as its owner when the pool is owned.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int NewComponent(int entityIdx)
    {
        int slot = NewSlot();
        if (slotOwners is not null)
        {
            RecordOwner(slot, entityIdx);
        }

        return slot;
    }

    private int NewSlot()
    {
        if (components is null)
        {
            return 0;
        }

        DynamicArray<int> free = freeComponentIndices!;
        if (free.numberOfItems > 0)
        {
            return free.Pop();
        }

        int idx = components.numberOfItems;
        ref T slot = ref components.Add();
        if (items != components.items)
        {
            StorageMoved();
        }

        slot = default;
        customCreate?.Invoke(ref slot);
        return idx;
    }

    /// <summary>Reference to slot <paramref name="i"/>; for a data-less pool, the shared <see cref="ignoreData"/> whatever i is.</summary>
    /// <param name="i">Slot position.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetComponent(int i)
    {
        if (components is null)
        {
            return ref ignoreData;
        }

        return ref components.items[i];
    }

    /// <inheritdoc />
    public void RecycleComp(int idx)
    {
        if (components is null)
        {
            return;
        }

        ref T slot = ref components.items[idx];
        if (customReset is not null)
        {
            customReset(ref slot);
        }
        else
        {
            slot = default;
        }

        DynamicArray<int> free = freeComponentIndices!;
        if (slotOwners is not null)
        {
            slotOwners[idx] = -1;
            freeAt![idx] = free.numberOfItems;
        }

        free.Push() = idx;
    }

    /// <inheritdoc />
    public object DebugGetComponent(int idx) => GetComponent(idx);

    /// <inheritdoc />
    public void DebugSetComponent(int idx, object value)
    {
        if (components is null)
        {
            throw new InvalidOperationException($"The pool of {typeof(T).Name} is data-less and keeps no values to overwrite.");
        }

        if (value is not T typed)
        {
            throw new ArgumentException(
                $"The pool of {typeof(T).Name} cannot store a value of type {value?.GetType().Name ?? "null"}.", nameof(value));
        }

        components.items[idx] = typed;
    }

    /// <summary>
    /// Makes sure at least <paramref name="slots"/> slots exist, each made by the create hook and free, so that that
    /// many components can be held at once without the pool allocating: for components that come and go during play
    /// (one-pass events, a saw's lock), reserved while a level loads. Slots already made count; nothing is taken back.
    /// </summary>
    /// <param name="slots">Slots wanted.</param>
    public void Reserve(int slots)
    {
        // A packed filter's pool keeps its slots in the filter's row order and grows with its rows: nothing is reserved there.
        if (components is null || slotOwners is not null)
        {
            return;
        }

        int made = components.numberOfItems;
        if (made >= slots)
        {
            return;
        }

        int first = made;
        for (int i = made; i < slots; i++)
        {
            _ = NewComponent();
        }

        // New slots come from the end, and freed ones are handed out again before any new one is made.
        for (int i = slots - 1; i >= first; i--)
        {
            RecycleComp(i);
        }
    }

    /// <inheritdoc />
    bool IOwnedPool.TryOwn(PackedFilter filter, out string? refusal)
    {
        refusal = null;
        if (components is null)
        {
            return false;
        }

        if (owner is not null)
        {
            refusal = $"the pool of {EcsDebug.TypeName(typeof(T))} is owned by {owner} already, and a pool has one owner";
        }
        else if (components.numberOfItems > 0)
        {
            refusal = $"{components.numberOfItems} component(s) of {EcsDebug.TypeName(typeof(T))} exist(ed) in this world already, " +
                      "and a packed filter must be made before any component of its types (declare it in a system, so that " +
                      "the system manager makes it at start-up)";
        }

        return refusal is null;
    }

    /// <inheritdoc />
    void IOwnedPool.Own(PackedFilter filter)
    {
        owner = filter;
        slotOwners = new int[items.Length];
        freeAt = new int[items.Length];
    }

    /// <inheritdoc />
    int IOwnedPool.SlotOwner(int slot) => slotOwners![slot];

    /// <inheritdoc />
    void IOwnedPool.Swap(int a, int b, out int ownerNowAtA, out int ownerNowAtB)
    {
        T[] storage = items;
        (storage[a], storage[b]) = (storage[b], storage[a]);
        int[] owners = slotOwners!;
        int[] positions = freeAt!;
        int wasAtA = owners[a];
        int wasAtB = owners[b];
        owners[a] = wasAtB;
        owners[b] = wasAtA;

        // A free slot keeps its place in the free stack under its new position.
        int freeA = positions[a];
        int freeB = positions[b];
        int[] free = freeComponentIndices!.items;
        if (wasAtA < 0)
        {
            free[freeA] = b;
            positions[b] = freeA;
        }

        if (wasAtB < 0)
        {
            free[freeB] = a;
            positions[a] = freeB;
        }

        ownerNowAtA = wasAtB;
        ownerNowAtB = wasAtA;
    }

    private void RecordOwner(int slot, int entityIdx)
    {
        if (slot >= slotOwners!.Length)
        {
            Array.Resize(ref slotOwners, items.Length);
            Array.Resize(ref freeAt, items.Length);
        }

        slotOwners[slot] = entityIdx;
    }

    /// <summary>Registers a filter whose <see cref="Filter.StorageMoved"/> runs whenever this pool's storage moves.</summary>
    internal void AddStorageUser(Filter filter) => storageUsers.Add(filter);

    private void StorageMoved()
    {
        items = components!.items;
        foreach (Filter filter in storageUsers)
        {
            filter.StorageMoved();
        }
    }

    private static RefAction<T> BindHook(string name) =>
        typeof(HookCalls)
            .GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(typeof(T))
            .CreateDelegate<RefAction<T>>();
}
