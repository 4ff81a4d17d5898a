/*
 * Re-poses each follower from its parent's current world pose, entity parents first, then bare
 * transforms. A follower whose parent is gone has its own entity destroyed, and the reset of
 * TransformComp then pools or destroys the bound scene object. Chains are not sorted, so a
 * follower visited before its parent is moved takes that parent's earlier pose.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Keeps objects at a fixed offset from another entity's object or from a transform.</summary>
public sealed class ParentSystem : System
{
    public Filter<ParentComp, TransformComp> parentFilter = null!;
    public Filter<ParentTransformComp, TransformComp> parentTransformFilter = null!;

    public override void Update()
    {
        foreach (int i in parentFilter)
        {
            ref var p = ref parentFilter.Get1(i);
            var parent = p.parentEntity;
            var child = parentFilter.Get2(i).transform;
            // The null test must come first, since liveness is asked of the parent's own world.
            if (parent.world is null || !parent.world.IsEntityAlive(parent) || child is null)
            {
                parentFilter.GetEntity(i).Destroy();
                continue;
            }
            var pt = parent.GetComponent<TransformComp>().transform;
            if (pt is null || pt.IsDestroyed)
            {
                parentFilter.GetEntity(i).Destroy();
                continue;
            }
            child.SetPositionAndRotation(pt.TransformPoint(p.localPosition), pt.Rotation * p.localRotation);
        }
        foreach (int i in parentTransformFilter)
        {
            ref var p = ref parentTransformFilter.Get1(i);
            var child = parentTransformFilter.Get2(i).transform;
            var pt = p.parentTransform;
            // With no parent entity to query, the transform itself tells whether the parent still
            // exists.
            if (pt is null || pt.IsDestroyed || child is null)
            {
                parentTransformFilter.GetEntity(i).Destroy();
                continue;
            }
            child.SetPositionAndRotation(pt.TransformPoint(p.localPosition), pt.Rotation * p.localRotation);
        }
    }
}
