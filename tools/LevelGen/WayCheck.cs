using Engine;
using Engine.Physics;
using Splines;
using ZelvoGame.Authoring;

namespace LevelGen;

/// <summary>
/// Makes sure a person can steer through a level: all along the road there must be a way past everything that knocks
/// the player over (candy blocks and syrup pools, with the whole of a moving one's sweep) at least
/// <see cref="NarrowestWay"/> wide, on the road's bed or hanging a little over its kerbs, and no paint gate may lie
/// under one of them.
/// </summary>
public sealed class WayCheck(SplinePath road, float width)
{
    /// <summary>The narrowest way a level may leave (world units): the cylinder's length at the start and room to steer.</summary>
    public const float NarrowestWay = 1.5f;

    /// <summary>How far over a kerb the cylinder's end may hang (world units).</summary>
    public const float Overhang = 0.25f;

    /// <summary>Distance between the places along the road that are checked (world units).</summary>
    public const float Spacing = 0.25f;

    /// <summary>
    /// How much narrower than <see cref="NarrowestWay"/> a way may measure (world units). A block on a bend stands
    /// along the road's direction at its middle, so its corners reach a few millimetres further across than at a
    /// straight; a way laid out at exactly the narrowest width should pass.
    /// </summary>
    public const float Tolerance = 0.01f;

    private readonly List<(float from, float to, float left, float right, string what)> blocks = new();

    private readonly List<(float from, float to, float left, float right, string what)> gates = new();

    /// <summary>Notes what of <paramref name="copy"/> stands in the player's way, and where a paint gate lies.</summary>
    public void Add(SceneObject copy, RoadThing thing)
    {
        bool gate = thing.kind is RoadThingKind.PinkGate or RoadThingKind.MintGate or RoadThingKind.LemonGate;
        if (!gate && thing.kind is not (RoadThingKind.Obstacle or RoadThingKind.Hazard))
            return;
        var box = copy.GetComponent<BoxCollider>();
        if (box is null)
            return;
        var t = copy.Transform;
        var half = box.Size / 2f;
        float from = float.MaxValue, to = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var corner = t.TransformPoint(box.Center + new Vec3(half.X * sx, 0f, half.Z * sz));
                var sample = road.Project(corner);
                float along = road.CalculateLength(0.0, sample.percent);
                float across = Vec3.Dot(corner - sample.position, sample.Right);
                from = MathF.Min(from, along);
                to = MathF.Max(to, along);
                left = MathF.Min(left, across);
                right = MathF.Max(right, across);
            }
        }
        // A moving thing covers the whole of its sweep.
        from -= MathF.Abs(thing.slide);
        to += MathF.Abs(thing.slide);
        left -= MathF.Abs(thing.sway);
        right += MathF.Abs(thing.sway);
        (gate ? gates : blocks).Add((from, to, left, right, $"{thing.kind} at {road.CalculateLength(0.0, road.Project(t.Position).percent):0.#}"));
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> at the first paint gate that lies under a block or a pool (its colour
    /// would lead the player into it), or at the first place where the way past is too narrow.
    /// </summary>
    public void Check()
    {
        foreach (var g in gates)
        {
            foreach (var b in blocks)
            {
                if (g.from < b.to && b.from < g.to && g.left < b.right && b.left < g.right)
                    throw new InvalidDataException($"things: the {g.what} lies under the {b.what}: its paint would lead the player into it.");
            }
        }

        float edge = width / 2f + Overhang;
        var here = new List<(float left, float right, string what)>();
        float length = road.CalculateLength();
        for (float d = 0f; d <= length; d += Spacing)
        {
            here.Clear();
            foreach (var b in blocks)
            {
                if (b.from <= d && d <= b.to)
                    here.Add((b.left, b.right, b.what));
            }
            if (here.Count == 0)
                continue;
            here.Sort((a, b) => a.left.CompareTo(b.left));
            float widest = 0f, at = -edge;
            foreach (var (left, right, _) in here)
            {
                widest = MathF.Max(widest, MathF.Min(left, edge) - at);
                at = MathF.Max(at, right);
            }
            widest = MathF.Max(widest, edge - at);
            if (widest < NarrowestWay - Tolerance)
                throw new InvalidDataException($"things: at {d:0.#} units along, the widest way past {string.Join(" and ", here.Select(h => h.what))} is {MathF.Max(widest, 0f):0.###} wide; a player needs {NarrowestWay}.");
        }
    }
}
