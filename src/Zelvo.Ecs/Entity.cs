namespace Zelvo.Ecs;

/// <summary>
/// Value handle of an entity: slot index, generation of the slot when the handle was made, and the owning world.
/// Copy it freely; once its entity is destroyed the handle stays dead for good, even after the slot is reused.
/// </summary>
/// <remarks>
/// Every operation forwards to <see cref="world"/>. Equality compares index and generation only, not the world.
/// A handle made with no arguments (index 0, generation 0, no world) is null and never alive.
/// </remarks>
public readonly struct Entity : IEquatable<Entity>
{
    /// <summary>The handle of no entity: index -1, generation -1, no world.</summary>
    public static readonly Entity Null = new(-1, -1, null);

    /// <summary>Slot index in the world's entity records.</summary>
    public readonly int idx;

    /// <summary>Generation of the slot when this handle was made.</summary>
    public readonly int generationId;

    /// <summary>The world that made the handle (not owned); null for a null handle.</summary>
    public readonly World? world;

    internal Entity(int idx, int generationId, World? world)
    {
        this.idx = idx;
        this.generationId = generationId;
        this.world = world;
    }

    /// <summary>Equal handles: same index and generation (the world is not compared).</summary>
    public static bool operator ==(Entity left, Entity right) => left.Equals(right);

    /// <summary>Handles that differ in index or generation.</summary>
    public static bool operator !=(Entity left, Entity right) => !left.Equals(right);

    /// <summary>Destroys the entity; silent when it is already dead.</summary>
    public void Destroy() => Owner.DestroyEntity(this);

    /// <summary>True when the handle has a world and its entity is still alive there.</summary>
    public bool IsAlive() => world is not null && world.IsEntityAlive(this);

    /// <summary>True exactly when the handle has no world.</summary>
    public bool IsNull() => world is null;

    /// <summary>Removes every component; the entity stays alive.</summary>
    public void RemoveAllComponents() => Owner.RemoveAllComponents(this);

    /// <summary>Adds a component <typeparamref name="T"/>, or returns the existing one unchanged.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <returns>Reference to the component; valid until the next component of type <typeparamref name="T"/> is created in this world (for a type owned by a <see cref="PackedFilter"/>, see <see cref="World.AddComponent{T}(Entity)"/>).</returns>
    public ref T AddComponent<T>()
        where T : struct => ref Owner.AddComponent<T>(this);

    /// <summary>The entity's component <typeparamref name="T"/>; the entity must have it.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    /// <returns>Reference to the component; valid until the next component of type <typeparamref name="T"/> is created in this world (for a type owned by a <see cref="PackedFilter"/>, see <see cref="World.AddComponent{T}(Entity)"/>).</returns>
    public ref T GetComponent<T>()
        where T : struct => ref Owner.GetComponent<T>(this);

    /// <summary>True when the entity has a component <typeparamref name="T"/>.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    public bool HasComponent<T>()
        where T : struct => Owner.HasComponent<T>(this);

    /// <summary>Removes the component <typeparamref name="T"/> (its reset hook runs); silent when the entity lacks it.</summary>
    /// <typeparam name="T">Component type.</typeparam>
    public void RemoveComponent<T>()
        where T : struct => Owner.RemoveComponent<T>(this);

    /// <summary>Stores <paramref name="name"/> in the entity's <see cref="DebugNameComp"/>, adding it when missing.</summary>
    /// <param name="name">Name shown in debug output and in misuse errors.</param>
    public void SetName(string name) => AddComponent<DebugNameComp>().name = name;

    /// <inheritdoc />
    public bool Equals(Entity other) => idx == other.idx && generationId == other.generationId;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Entity other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => unchecked(idx * 397) ^ idx;

    /// <summary>"Entity " followed by the index, ", " and the generation, e.g. "Entity 3, 2".</summary>
    public override string ToString() => $"Entity {idx}, {generationId}";

    private World Owner
    {
        get
        {
            World? owner = world;
            if (owner is null)
            {
                ThrowNoWorld();
            }

            return owner;
        }
    }

    [global::System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowNoWorld() =>
        throw new InvalidOperationException($"{this} is a null handle: it has no world (Entity.Null or a handle made with no arguments).");
}
