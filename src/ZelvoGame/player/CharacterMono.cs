using Engine;

namespace ZelvoGame;

/// <summary>Marks the figure that rides on the player's cylinder; authoring data only.</summary>
public sealed class CharacterMono : Behaviour
{
}
