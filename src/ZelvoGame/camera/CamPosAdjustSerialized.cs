using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>Marks a camera that <see cref="CameraPositionAdjustmentSystem"/> backs off at start until the framing targets are in view.</summary>
public sealed class CamPosAdjustSerialized : SerializedComponent
{
    /// <summary>Number of distances tried.</summary>
    public int nSteps = 50;

    /// <summary>Farthest distance (world units) the camera backs off.</summary>
    public float maxOffset = 10f;

    public override void AddComponent(Entity entity, World world)
    {
        ref var comp = ref entity.AddComponent<CamPosAdjustComp>();
        comp.nSteps = nSteps;
        comp.maxOffset = maxOffset;
    }
}
