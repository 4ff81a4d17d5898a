namespace Zelvo.Ecs;

/// <summary>
/// The side of a component pool that a packed filter works through when it owns the pool: the slot of each member
/// sits at the member's row, and joins and leaves swap slots to keep it so.
/// </summary>
internal interface IOwnedPool
{
    /// <summary>The owning packed filter, or null while the pool is not owned.</summary>
    PackedFilter? Owner { get; }

    /// <summary>Pool index of the pool's component type.</summary>
    int PoolIdx { get; }

    /// <summary>
    /// True when <paramref name="filter"/> may own the pool; false with a null <paramref name="refusal"/> for a
    /// data-less pool, which has no slots to order and stays unowned.
    /// </summary>
    bool TryOwn(PackedFilter filter, out string? refusal);

    /// <summary>Makes <paramref name="filter"/> the owner; <see cref="TryOwn"/> said yes.</summary>
    void Own(PackedFilter filter);

    /// <summary>Entity index whose component is in <paramref name="slot"/>, or -1 when the slot is free.</summary>
    int SlotOwner(int slot);

    /// <summary>Exchanges the contents of two slots (free slots keep their place in the free stack) and tells who now sits where.</summary>
    void Swap(int a, int b, out int ownerNowAtA, out int ownerNowAtB);
}
