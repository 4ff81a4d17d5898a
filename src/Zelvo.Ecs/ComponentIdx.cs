namespace Zelvo.Ecs;

/// <summary>Where one component of an entity lives: the component type's pool index and the slot in that pool.</summary>
/// <param name="poolIdx">Pool index of the component type (<see cref="ComponentPoolIdx{T}.PoolIdx"/>).</param>
/// <param name="idx">Slot in that type's pool.</param>
public readonly struct ComponentIdx(int poolIdx, int idx)
{
    /// <summary>Pool index of the component type.</summary>
    public readonly int poolIdx = poolIdx;

    /// <summary>Slot in the pool of that type.</summary>
    public readonly int idx = idx;
}
