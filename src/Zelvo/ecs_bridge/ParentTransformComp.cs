using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Follow a transform that belongs to no entity at a fixed local offset.</summary>
public struct ParentTransformComp
{
    public Transform? parentTransform;
    public Vec3 localPosition;
    public Quat localRotation;
}
