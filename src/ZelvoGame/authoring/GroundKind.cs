using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>What lies under a level's road.</summary>
public enum GroundKind
{
    /// <summary>A meadow, mown in broad stripes of two greens.</summary>
    Grass,

    /// <summary>Calm water with glints of light on it.</summary>
    Water,

    /// <summary>A floor of candy tiles in two colours.</summary>
    Candy,

    /// <summary>Nothing to see: the road hangs in the sky (the ground still catches what falls, far below the view).</summary>
    Void,
}
