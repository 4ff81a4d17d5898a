using Engine;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Turns every active bound object of the freshly loaded level into an entity, once, at start-up.</summary>
public sealed class LevelLoadingSystem : System
{
    public override void Init()
    {
        var bindings = SceneObject.FindObjectsByType<SceneObjectEntity>();
        // Every entity exists before any description runs, so a description may read another object's entity.
        foreach (var b in bindings)
            b.entity = world.NewEntity();
        foreach (var b in bindings)
            b.CreateEntity(world, b.entity);
    }
}
