using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame.Templates;

/// <summary>
/// Places its object on the grid <see cref="owner"/>: adds a <see cref="GridPositionComp"/> naming the grid's entity;
/// <see cref="GridSystem"/> files the object into its cell when the level starts.
/// </summary>
public sealed class GridPositionSerialized : SerializedComponent
{
    /// <summary>The grid this object belongs to.</summary>
    public GridSerialized? owner;

    public override void AddComponent(Entity entity, World world)
    {
        // The level loading gives every bound object its entity before any description runs.
        var gridEntity = owner?.SceneObject.GetComponent<SceneObjectEntity>()?.entity ?? Entity.Null;
        if (gridEntity.IsNull())
        {
            Log.Error(owner is null
                ? $"GridPositionSerialized on '{Name}': owner is not set."
                : $"GridPositionSerialized on '{Name}': owner '{owner.Name}' is not bound to an entity (no SceneObjectEntity).");
            return;
        }
        entity.AddComponent<GridPositionComp>().grid = gridEntity;
    }
}
