using Engine;
using Engine.Content;
using Engine.Rendering;
using Splines;
using ZelvoGame.Authoring;

namespace LevelGen;

/// <summary>
/// Scatters a level's scenery off its road. Scenery has no collider, so nothing of it can touch the player; and it is
/// kept clear of the road so that it never covers the way either: seen from above, no part of a copy (the box round
/// everything it draws) comes within <see cref="Clearance"/> of the road's kerbs anywhere along the road, on a bend
/// that swings back towards it as much as beside the place it was meant for. A spot that would is left empty.
/// </summary>
public sealed class Scenery
{
    /// <summary>Least distance, across the ground, from any part of a copy to the outer edge of the road's kerbs (world units).</summary>
    public const float Clearance = 1.5f;

    /// <summary>Distance between the points of the road the clearance is measured against (world units).</summary>
    public const float Spacing = 0.5f;

    private readonly List<Vec2> line = new();
    private readonly float halfWidth;

    /// <summary>The clearance rule for <paramref name="road"/>, whose bed is <paramref name="width"/> wide.</summary>
    public Scenery(SplinePath road, float width)
    {
        float length = road.CalculateLength();
        for (float d = 0f; d <= length; d += Spacing)
        {
            var p = road.EvaluatePosition(road.Travel(0.0, d));
            line.Add(new Vec2(p.X, p.Z));
        }
        // The kerbs stand a little beyond the bed; things may hang over them by BeyondEdge.
        halfWidth = width / 2f + LevelScene.BeyondEdge;
    }

    /// <summary>
    /// How far <paramref name="box"/> (world space) stays from the road's edge across the ground: the least distance
    /// from the road's centre line to the box seen from above, less half the road's width; negative when it overlaps.
    /// </summary>
    public float Gap(Bounds box)
    {
        var min = new Vec2(box.Min.X, box.Min.Z);
        var max = new Vec2(box.Max.X, box.Max.Z);
        float nearest = float.PositiveInfinity;
        foreach (var p in line)
        {
            var outside = Vec2.Max(Vec2.Max(min - p, p - max), Vec2.Zero);
            nearest = MathF.Min(nearest, outside.Length());
        }
        return nearest - halfWidth;
    }

    /// <summary>True when <paramref name="box"/> keeps the <see cref="Clearance"/> from every part of the road.</summary>
    public bool IsClear(Bounds box) => Gap(box) >= Clearance;

    /// <summary>The box round everything <paramref name="copy"/> draws, in world space.</summary>
    public static Bounds DrawnBounds(SceneObject copy)
    {
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Count == 0)
            return new Bounds(copy.Transform.Position, Vec3.Zero);
        var box = renderers[0].WorldBounds;
        foreach (var r in renderers)
            box.Encapsulate(r.WorldBounds);
        return box;
    }

    /// <summary>
    /// Places the copies <paramref name="level"/>'s scenery asks for under <paramref name="staging"/> and returns them,
    /// leaving out every one that would come too close to the road. Standing scenery (trees, lollipops) stands on the
    /// ground, scaled so that its top reaches the row's height above the road beside it; clouds float at that height.
    /// </summary>
    public List<SceneObject> Place(SceneObject staging, LevelDescription level, SplinePath road)
    {
        var placed = new List<SceneObject>();
        float length = road.CalculateLength();
        // The level's own fixed sequence, from its summary: the same description always gives the same file, and two
        // levels with alike roads still get their scenery in different places.
        uint seed = 2166136261u;
        foreach (char c in level.summary)
            seed = (seed ^ c) * 16777619u;
        var random = new Random((int)(seed & int.MaxValue));
        for (int i = 0; i < level.scenery.Count; i++)
        {
            var row = level.scenery[i];
            bool standing = row.kind != SceneryKind.Cloud;
            if (standing && level.ground == GroundKind.Void)
                throw new InvalidDataException($"scenery[{i}]: a {row.kind} stands on the ground, and this level's ground is {GroundKind.Void}: use clouds.");
            if (!(row.every > 0f) || !(row.far >= row.near) || !float.IsFinite(row.near) || !float.IsFinite(row.far))
                throw new InvalidDataException($"scenery[{i}]: every must be more than 0 and far at least near.");
            var template = Resources.Load<SceneObject>(TemplateOf(row.kind))
                ?? throw new InvalidOperationException($"The template '{TemplateOf(row.kind)}' did not load.");
            float to = MathF.Min(row.to, length);
            int side = row.side < 0 ? -1 : 1;
            for (float along = row.from; along <= to; along += row.every, side = -side)
            {
                var sample = road.Evaluate(road.Travel(0.0, along));
                var flatRight = Vec3.Normalize(new Vec3(sample.Right.X, 0f, sample.Right.Z));
                var copy = EngineObject.Instantiate(template, staging.Transform);
                copy.Transform.Rotation = Rotations.Euler(0f, (float)random.NextDouble() * 360f, 0f);
                if (standing)
                {
                    // Authored standing on its foot at the origin: scaled to reach from the ground to the height asked.
                    var own = DrawnBounds(copy);
                    float reach = sample.position.Y + row.height - LevelScene.GroundTop;
                    if (own.Max.Y > 0f && reach > 0f)
                        copy.Transform.LocalScale = Vec3.One * (reach / own.Max.Y);
                }
                // Put the copy's centre out from the road, then push it out by its own half width, so its side is at
                // the distance drawn.
                float half = MathF.Max(DrawnBounds(copy).extents.X, DrawnBounds(copy).extents.Z);
                float outFromEdge = row.near + (float)random.NextDouble() * (row.far - row.near);
                float across = side * (halfWidth + MathF.Max(outFromEdge, Clearance) + half);
                var at = sample.position + flatRight * across;
                copy.Transform.Position = standing
                    ? new Vec3(at.X, LevelScene.GroundTop, at.Z)
                    : new Vec3(at.X, sample.position.Y + row.height, at.Z);
                if (IsClear(DrawnBounds(copy)))
                    placed.Add(copy);
                else
                    EngineObject.DestroyImmediate(copy);
            }
        }
        return placed;
    }

    private static string TemplateOf(SceneryKind kind) => kind switch
    {
        SceneryKind.CandyTree => "templates/scenery/candy_tree",
        SceneryKind.Lollipop => "templates/scenery/lollipop",
        SceneryKind.Cloud => "templates/scenery/cloud",
        _ => throw new InvalidDataException($"'{kind}' is no kind of scenery."),
    };
}
