using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>
/// Carries the figure's <see cref="RagdollMono"/> onto the entity as a <see cref="RagdollComp"/>. Left unset, the
/// reference is the first <see cref="RagdollMono"/> on this object or its descendants, so a figure nested under the
/// player needs no wiring.
/// </summary>
public sealed class RagdollSerialized : SerializedComponent
{
    public RagdollMono? ragdollMono;

    public override void AddComponent(Entity entity, World world)
    {
        ragdollMono ??= SceneObject.GetComponentInChildren<RagdollMono>(includeInactive: true);
        if (ragdollMono is null)
        {
            Log.Error($"RagdollSerialized on '{Name}' finds no RagdollMono on its object or below it; the entity gets no ragdoll.");
            return;
        }
        entity.AddComponent<RagdollComp>().ragdollMono = ragdollMono;
    }
}
