using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Binding and unbinding of scene objects and entities.</summary>
public static class SceneObjectEntityExtensions
{
    /// <summary>Binds <paramref name="sceneObject"/> to a new entity of <paramref name="world"/>.</summary>
    public static Entity BindToEntity(this SceneObject sceneObject, World world) =>
        SceneObjectEntity.BindSceneObjectToEntity(world, sceneObject);

    /// <summary>
    /// Ends <paramref name="entity"/> but keeps its scene object: the binding behaviour goes, the object stays in the
    /// scene as a plain object with its authored behaviours.
    /// </summary>
    public static void Unbind(this Entity entity)
    {
        ref var transformComp = ref entity.GetComponent<TransformComp>();
        if (transformComp.sceneObjectEntity is { } binding)
            EngineObject.Destroy(binding);
        // Cleared first, so the transform component's reset neither destroys nor pools the object.
        transformComp.sceneObjectEntity = null;
        entity.Destroy();
    }
}
