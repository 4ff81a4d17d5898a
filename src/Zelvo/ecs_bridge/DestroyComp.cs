using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Destroy the entity at the next update of the destroy system.</summary>
public struct DestroyComp : IComponentIgnoreData
{
}
