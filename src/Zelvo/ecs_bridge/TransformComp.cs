using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>
/// The scene object of an entity: first component of every bound entity. When it leaves the entity (removal or the
/// entity's destruction), a pooled object goes back to its pool and any other bound object is destroyed.
/// </summary>
public struct TransformComp : IComponentCustomReset<TransformComp>
{
    /// <summary>The object's transform.</summary>
    public Transform? transform;

    /// <summary>The binding behaviour; null for objects that only lend their transform (effects).</summary>
    public SceneObjectEntity? sceneObjectEntity;

    public static void CustomReset(ref TransformComp comp)
    {
        var binding = comp.sceneObjectEntity;
        if (binding is not null)
        {
            if (binding.owner is not null)
            {
                binding.entity = Entity.Null;
                binding.owner.ReleaseView(binding);
            }
            else
            {
                EngineObject.Destroy(binding.SceneObject);
            }
        }
        comp.transform = null;
        comp.sceneObjectEntity = null;
    }
}
