using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>
/// Copies of one kind of scenery every <see cref="every"/> units along the road from <see cref="from"/> to
/// <see cref="to"/>, on alternate sides, each between <see cref="near"/> and <see cref="far"/> units out from the
/// road's edge (drawn from the level's own fixed sequence, so the file comes out the same every time). A copy that
/// would come closer to any part of the road than its clearance is left out.
/// </summary>
public sealed class SceneryRow
{
    public SceneryKind kind;

    /// <summary>Distance along the road of the first copy (world units).</summary>
    public float from = 4f;

    /// <summary>Distance along the road after which no copy stands (world units; Infinity: the road's end).</summary>
    public float to = float.PositiveInfinity;

    /// <summary>Distance along the road between copies (world units).</summary>
    public float every = 12f;

    /// <summary>Nearest a copy's side stands to the road's edge (world units); never nearer than the placement's clearance.</summary>
    public float near = 2f;

    /// <summary>Farthest a copy's side stands from the road's edge (world units).</summary>
    public float far = 10f;

    /// <summary>
    /// Standing scenery: how far its top reaches above the road beside it (world units; it is scaled to reach).
    /// Clouds: how far above the road they float (negative: below).
    /// </summary>
    public float height = 2f;

    /// <summary>Which side the first copy stands on: 1 right, -1 left; later copies alternate.</summary>
    public int side = 1;
}
