using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>Marks a box of <see cref="boxSize"/> centred on this object's world position as a framing target.</summary>
public sealed class CamPosAdjustTargetSerialized : SerializedComponent
{
    /// <summary>Size of the box (world units).</summary>
    public Vec3 boxSize = new(10f, 3f, 10f);

    public override void AddComponent(Entity entity, World world) =>
        entity.AddComponent<CamPosAdjustTargetComp>().bounds = new Bounds(Transform.Position, boxSize);
}
