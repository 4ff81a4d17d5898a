using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// What a baked navigation mesh is made for: the size of the agents that walk it, the ground they may walk on and the
/// resolution of the bake. All lengths are world units, angles degrees.
/// </summary>
/// <remarks>
/// The bake samples the scene in vertical columns of <see cref="CellSize"/> by <see cref="CellSize"/> and heights in
/// steps of <see cref="CellHeight"/>, so every rule holds to within about one cell: walls are kept at least
/// <see cref="AgentRadius"/> and at most <see cref="AgentRadius"/> plus two cells away from the mesh's border.
/// </remarks>
public sealed class NavMeshBuildSettings
{
    /// <summary>Radius of the agents; the mesh keeps this far from walls and drop-offs (default 0.5).</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Head room the agents need; ground under a lower overhang is not walkable (default 2).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable surface in degrees from horizontal, 0 to 89.9 (default 45).</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest step up or down between two neighbouring patches of ground that agents still walk over (default 0.4).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>
    /// Widest gap in the ground that agents step across (default 0.2; 0 bridges nothing). A gap is bridged where
    /// ground of about the same height (within <see cref="StepHeight"/>) lies on both sides of it and nothing stands
    /// in the agent's way above it; the bridge is walkable ground of the mesh like any other.
    /// </summary>
    public float MaxGap { get; set; } = 0.2f;

    /// <summary>Width of a sampling column (default 0.15); smaller is more exact and slower to bake.</summary>
    public float CellSize { get; set; } = 0.15f;

    /// <summary>Height resolution of the samples (default 0.05).</summary>
    public float CellHeight { get; set; } = 0.05f;

    /// <summary>Layers whose colliders take part (default every layer).</summary>
    public LayerMask Layers { get; set; } = LayerMask.All;

    /// <summary>
    /// When set, only geometry inside this world-space box is baked (the rest of the scene is cut off at its sides);
    /// when null the box around every collider taken part is used.
    /// </summary>
    public Bounds? BakeBounds { get; set; }

    /// <summary>Most sampling columns along one side of a polygon (default 32): larger polygons plan with coarser costs.</summary>
    public int MaxPolygonCells { get; set; } = 32;

    /// <summary>Most sampling columns a bake may use (default 16 million), a guard against a tiny cell over a huge scene.</summary>
    public int MaxColumns { get; set; } = 16_000_000;

    /// <summary>A copy of these settings.</summary>
    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();

    /// <summary>Checks every value.</summary>
    /// <exception cref="ArgumentException">A value is out of range; the message names it.</exception>
    public void Validate()
    {
        Positive(AgentRadius, nameof(AgentRadius), allowZero: true);
        Positive(AgentHeight, nameof(AgentHeight), allowZero: false);
        Positive(StepHeight, nameof(StepHeight), allowZero: true);
        Positive(MaxGap, nameof(MaxGap), allowZero: true);
        Positive(CellSize, nameof(CellSize), allowZero: false);
        Positive(CellHeight, nameof(CellHeight), allowZero: false);
        if (!(MaxSlope >= 0f && MaxSlope < 90f))
            throw new ArgumentException($"{nameof(MaxSlope)} must be at least 0 and below 90 degrees, got {MaxSlope}.", nameof(MaxSlope));
        if (MaxPolygonCells < 1)
            throw new ArgumentException($"{nameof(MaxPolygonCells)} must be at least 1, got {MaxPolygonCells}.", nameof(MaxPolygonCells));
        if (MaxColumns < 1)
            throw new ArgumentException($"{nameof(MaxColumns)} must be at least 1, got {MaxColumns}.", nameof(MaxColumns));
        if (BakeBounds is { } b && !(MathX.IsFinite(b.center) && MathX.IsFinite(b.extents) && b.extents.X > 0f && b.extents.Y > 0f && b.extents.Z > 0f))
            throw new ArgumentException($"{nameof(BakeBounds)} must be a finite box with a positive size, got {b}.", nameof(BakeBounds));
    }

    private static void Positive(float value, string name, bool allowZero)
    {
        bool ok = float.IsFinite(value) && (allowZero ? value >= 0f : value > 0f);
        if (!ok)
            throw new ArgumentException($"{name} must be a finite {(allowZero ? "non-negative" : "positive")} length, got {value}.", name);
    }
}
