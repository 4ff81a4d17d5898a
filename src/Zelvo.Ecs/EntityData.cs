namespace Zelvo.Ecs;

/// <summary>
/// The world's record of one entity slot. Its three containers are created once with the slot and reused by every
/// later entity of that slot.
/// </summary>
public struct EntityData
{
    /// <summary>Its own slot index.</summary>
    public int idx;

    /// <summary>Current generation of the slot: starts at 0, grows by 1 each time an entity in the slot is destroyed.</summary>
    public int generationId;

    /// <summary>The entity's components, unordered, at most one per component type.</summary>
    public DynamicArray<ComponentIdx> components;

    /// <summary>Indices of the filters the entity is currently a member of.</summary>
    public DynamicArray<int> filterIdxList;

    /// <summary>Bit p is set exactly when the entity has a component of pool index p.</summary>
    public BitSet componentMask;

    /// <summary>"Entity " followed by the index, ", " and the generation.</summary>
    public override readonly string ToString() => $"Entity {idx}, {generationId}";
}
