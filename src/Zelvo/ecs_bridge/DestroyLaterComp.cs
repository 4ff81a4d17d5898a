using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Seconds left before the destroy system destroys the entity.</summary>
public struct DestroyLaterComp
{
    public float lifeTime;
}
