using Engine;

namespace ZelvoGame;

/// <summary>A rail beside the road; authoring data of the road pieces, not read while the game runs.</summary>
public sealed class RailMono : Behaviour
{
    /// <summary>The pipe model the rail is built from.</summary>
    public SceneObject? pipe;

    /// <summary>Number of pipes along the rail.</summary>
    public int nPipes;

    /// <summary>Pipe radius (world units).</summary>
    public float radius = 0.25f;
}
