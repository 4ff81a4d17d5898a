using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Destroy the entity once a box of <see cref="boundSize"/> centred on its object is wholly outside the main camera's view.</summary>
public struct DestroyOutOfScreenComp
{
    public Vec3 boundSize;
}
