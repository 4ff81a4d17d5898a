using Engine;

namespace ZelvoGame;

/// <summary>Marks a wall piece of the road; authoring data only.</summary>
public sealed class WallMono : Behaviour
{
}
