using Engine;
using Engine.Physics;
using Splines;

namespace ZelvoGame.Autoplay;

/// <summary>
/// The bot's closest calls in one level: the least room it left between the player's cylinder and anything that knocks
/// the player over (a syrup pool, a candy block), and between the cylinder's ends and the edges of the road's bed.
/// These are a measure of how hard the level is to play: a level the bot wins with a few centimetres to spare leaves a
/// person little room. The meter reads the level's colliders and the player's capsule; it plays no part in the bot's
/// choices.
/// </summary>
/// <remarks>
/// <see cref="Reset"/> when a level starts, with that level's road; <see cref="Measure"/> every frame of play. The
/// hazards are found once, at the reset (allocating); measuring allocates nothing. Distances in world units.
/// </remarks>
public sealed class CloseCalls
{
    /// <summary>Hazards further than this from the player (centre to centre) are not measured (world units).</summary>
    public const float Reach = 8f;

    /// <summary>The cylinder counts as on the road while its centre is within this height of the road's surface below it.</summary>
    public const float OnRoad = 0.6f;

    /// <summary>Points along the cylinder's axis at which the distance to a hazard is taken.</summary>
    public const int AxisPoints = 9;

    private readonly List<BoxCollider> hazards = new();

    /// <summary>Least distance between the cylinder's surface and a hazard's box; infinity while none came within <see cref="Reach"/>; 0 when one touched.</summary>
    public float Hazard { get; private set; } = float.PositiveInfinity;

    /// <summary>Least distance from an end of the cylinder to the nearer edge of the bed, while on the road; negative when an end hung over the kerb.</summary>
    public float Edge { get; private set; } = float.PositiveInfinity;

    /// <summary>Distance along the road where <see cref="Hazard"/> was taken (world units from the road's start; NaN before).</summary>
    public float HazardAlong { get; private set; } = float.NaN;

    /// <summary>Distance along the road where <see cref="Edge"/> was taken (world units from the road's start; NaN before).</summary>
    public float EdgeAlong { get; private set; } = float.NaN;

    /// <summary>Number of hazards the level has, as found at the last reset.</summary>
    public int HazardCount => hazards.Count;

    /// <summary>
    /// Forgets the last level and finds this one's hazards: every trigger box but the goal's and the player's own, and
    /// every solid box on the layer the level rules look for obstacles on ("Default") that stands on the road (within
    /// a few units of it, so the ground far below is none; paint gates lie on their own layer and are none either).
    /// </summary>
    public void Reset(SplinePath road, float bedWidth)
    {
        Hazard = float.PositiveInfinity;
        Edge = float.PositiveInfinity;
        HazardAlong = EdgeAlong = float.NaN;
        hazards.Clear();
        foreach (var box in SceneObject.FindObjectsByType<BoxCollider>())
        {
            if (box.SceneObject.Tag == Tags.Player || box.SceneObject.GetComponentInParent<GoalSerialized>() is not null)
                continue;
            if (box.IsTrigger)
            {
                hazards.Add(box);
                continue;
            }
            if (box.AttachedRigidbody is not null || box.SceneObject.Layer != Layers.Default)
                continue;
            var centre = box.Transform.TransformPoint(box.Center);
            var onRoad = road.Project(centre);
            var offset = centre - onRoad.position;
            if (MathF.Abs(Vec3.Dot(offset, onRoad.Right)) <= bedWidth / 2f + 2f && MathF.Abs(offset.Y) <= 3f)
                hazards.Add(box);
        }
    }

    /// <summary>
    /// Takes this frame's distances: <paramref name="body"/> is the player's capsule (lying along its object's x),
    /// <paramref name="roadHere"/> the road's sample nearest to the player seen from above, <paramref name="bedWidth"/>
    /// the width of its bed, <paramref name="along"/> its distance along the road.
    /// </summary>
    public void Measure(CapsuleCollider body, in SplineSample roadHere, float bedWidth, float along)
    {
        var t = body.Transform;
        var centre = t.TransformPoint(body.Center);
        var axis = t.Right;
        float half = body.Height / 2f, radius = body.Radius;

        if (MathF.Abs(Vec3.Dot(centre - roadHere.position, roadHere.up)) <= OnRoad + radius)
        {
            float a = Vec3.Dot(centre + axis * half - roadHere.position, roadHere.Right);
            float b = Vec3.Dot(centre - axis * half - roadHere.position, roadHere.Right);
            float edge = bedWidth / 2f - MathF.Max(MathF.Abs(a), MathF.Abs(b));
            if (edge < Edge)
                (Edge, EdgeAlong) = (edge, along);
        }

        float core = MathF.Max(0f, half - radius);
        foreach (var box in hazards)
        {
            if (box.IsDestroyed || !box.Enabled || !box.SceneObject.ActiveInHierarchy)
                continue;
            var bt = box.Transform;
            var boxCentre = bt.TransformPoint(box.Center);
            if (Vec3.DistanceSquared(boxCentre, centre) > Reach * Reach)
                continue;
            var scale = bt.LossyScale;
            var extents = new Vec3(MathF.Abs(box.Size.X * scale.X), MathF.Abs(box.Size.Y * scale.Y), MathF.Abs(box.Size.Z * scale.Z)) / 2f;
            var (right, up, forward) = (bt.Right, bt.Up, bt.Forward);
            float nearest = float.PositiveInfinity;
            for (int i = 0; i < AxisPoints; i++)
            {
                var p = centre + axis * (core * (2f * i / (AxisPoints - 1) - 1f)) - boxCentre;
                float dx = MathF.Max(0f, MathF.Abs(Vec3.Dot(p, right)) - extents.X);
                float dy = MathF.Max(0f, MathF.Abs(Vec3.Dot(p, up)) - extents.Y);
                float dz = MathF.Max(0f, MathF.Abs(Vec3.Dot(p, forward)) - extents.Z);
                nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dy * dy + dz * dz));
            }
            float gap = MathF.Max(0f, nearest - radius);
            if (gap < Hazard)
                (Hazard, HazardAlong) = (gap, along);
        }
    }
}
