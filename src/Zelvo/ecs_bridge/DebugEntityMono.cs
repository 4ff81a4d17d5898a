using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Holds an entity for inspection in debugging tools; the game never sets it.</summary>
public sealed class DebugEntityMono : Behaviour
{
    [NonSerialized] public Entity entity = Entity.Null;
}
