using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Follow the object of another entity at a fixed local offset.</summary>
public struct ParentComp
{
    public Entity parentEntity;
    public Vec3 localPosition;
    public Quat localRotation;
}
