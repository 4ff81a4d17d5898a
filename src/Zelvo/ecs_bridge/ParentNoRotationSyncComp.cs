using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Position-only following; declared for level controllers that add their own system for it.</summary>
public struct ParentNoRotationSyncComp
{
    public Entity parentEntity;
    public Vec3 localPosition;
}
