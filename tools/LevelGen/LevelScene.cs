using System.Text;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoGame;
using ZelvoGame.Authoring;
using ZelvoGame.Templates;

namespace LevelGen;

/// <summary>
/// Writes the scene file of a <see cref="LevelDescription"/> the way a level designer builds a level by hand: copies
/// of the content's templates placed along a live road and dropped onto it with their own authoring commands
/// (<see cref="CutterSerialized"/>' and <see cref="PaintSerialized"/>' Snap, <see cref="SplineUtils.Snap"/>,
/// <see cref="GoalSerialized.UpdatePosition"/>), the player where the level start puts it, the follower camera at its
/// template's offset behind the player, a sun, the ground of the level's theme, the scenery off the road
/// (<see cref="Scenery"/>), the level's settings, the in-game bar and, last, its controller. Paint gates must stand out
/// from the road under them (<see cref="GateContrast"/>) and the start must show something of the level's own.
/// </summary>
/// <remarks>
/// Runs inside an engine context whose content root is the content folder. The copies that go into the file are built
/// under an inactive holder, so none of them wakes and the file holds exactly their authored fields. Problems of a
/// description are thrown as <see cref="InvalidDataException"/> naming the field.
/// </remarks>
public static class LevelScene
{
    /// <summary>Height of the ground's top: well below 0, so that a player who falls off is lost in mid-air and lands after.</summary>
    public const float GroundTop = -4f;

    /// <summary>How far beyond the bed's edge a thing may stand (world units): over the kerb.</summary>
    public const float BeyondEdge = 0.4f;

    /// <summary>
    /// Steepest slope a thing may stand on (degrees). A drop's dive is far steeper: the player flies past it, and a
    /// thing snapped onto it would hang on its face.
    /// </summary>
    public const float SteepestFooting = 15f;

    /// <summary>
    /// How far along the road the start must show something of the level's own (world units): the road the player
    /// covers in its first three seconds and what the camera sees beyond it. A level whose first stretch is plain,
    /// straight road looks like every other one.
    /// </summary>
    public const float StartView = 3f * Constants.PlayerSpeed + 6f;

    /// <summary>Least turn of the road within <see cref="StartView"/> that counts as a bend in view (degrees).</summary>
    public const float StartBend = 10f;

    private const string Author = "tools/LevelGen";

    /// <summary>The text of the scene file <paramref name="scene"/> of <paramref name="level"/>.</summary>
    public static byte[] Build(EngineContext context, LevelDescription level, string scene)
    {
        var points = RoadPlan.Points(level.road);
        var staging = new SceneObject("Staging");
        staging.SetActive(false);
        var measure = EngineObject.Instantiate(Template("templates/road"));
        try
        {
            ConfigureRoad(measure, level, points);
            measure.GetComponent<RoadMeshGenerator>()!.Rebuild();
            // The road's collider joins the physics world in a frame; the snapping rays need it.
            context.RunFrame(context.Time.FixedDeltaTime);
            var road = measure.GetComponent<SplinePath>()!;
            CheckHeights(road);

            var roots = new List<SceneObject> { Sun(staging, level.colors), Ground(staging, level, points) };
            var roadCopy = EngineObject.Instantiate(Template("templates/road"), staging.Transform);
            ConfigureRoad(roadCopy, level, points);
            roots.Add(roadCopy);
            CheckStart(level, road);
            bool moving = false;
            var ways = new WayCheck(road, level.road.width);
            foreach (var (thing, index, along, across) in Things(level, road))
            {
                var copy = Place(staging, road, level.road, thing, index, along, across);
                if (copy.GetComponent<PaintSerialized>() is { } paint && GateContrast.Problem(paint.colors[(int)paint.color], level.colors.road, level.colors.stripe) is { } dull)
                    throw new InvalidDataException($"things[{index}]: the {thing.kind} at {along:0.#} along: {dull}.");
                roots.Add(copy);
                ways.Add(copy, thing);
                moving |= thing.sway != 0f || thing.slide != 0f;
            }
            ways.Check();
            roots.AddRange(new Scenery(road, level.road.width).Place(staging, level, road));
            roots.Add(Goal(staging));
            var (player, camera) = PlayerAndCamera(staging, road, level.colors, RoadPlan.HasDrops(points));
            roots.Add(player);
            roots.Add(camera);
            roots.Add(Settings(staging, level.colors));
            var bar = EngineObject.Instantiate(Template("templates/GameUI"), staging.Transform);
            roots.Add(bar);
            // Last, so that every other object of the level has woken when the controller turns them into entities.
            roots.Add(Controller(staging, bar.GetComponent<ZelvoGame.Mono.GameUIMono>(), moving));
            return [.. Header(level, scene), .. ContentWriter.WriteScene(roots, scene + ".json")];
        }
        finally
        {
            EngineObject.DestroyImmediate(measure);
            EngineObject.DestroyImmediate(staging);
        }
    }

    /// <summary>Every copy the description asks for: the thing, its index in the list, its distance along the road and its offset across.</summary>
    public static IEnumerable<(RoadThing thing, int index, float along, float across)> Things(LevelDescription level, SplinePath road)
    {
        float length = road.CalculateLength();
        for (int i = 0; i < level.things.Count; i++)
        {
            var t = level.things[i];
            bool byDistance = float.IsFinite(t.at), byPercent = float.IsFinite(t.percent);
            if (byDistance == byPercent)
                throw new InvalidDataException($"things[{i}]: give either at (a distance along the road) or percent (0 to 100), not {(byDistance ? "both" : "neither")}.");
            if (t.repeat < 1)
                throw new InvalidDataException($"things[{i}]: repeat: {t.repeat} copies; at least 1.");
            if (!(t.width > 0f))
                throw new InvalidDataException($"things[{i}]: width: must be more than 0, is {t.width}.");
            if ((t.sway != 0f || t.slide != 0f) && !(t.period > 0f))
                throw new InvalidDataException($"things[{i}]: period: a moving thing needs a period of more than 0 seconds, is {t.period}.");
            float first = byDistance ? t.at : t.percent / 100f * length;
            for (int c = 0; c < t.repeat; c++)
            {
                float along = first + c * t.every;
                float across = t.across + c * t.step;
                if (t.zigzag && c % 2 == 1)
                    across = -across;
                if (along < 0f || along > length - GoalSerialized.DistanceFromEnd - 1f)
                    throw new InvalidDataException($"things[{i}]: copy {c} at {along:0.#} units is off the road, whose goal stands at {length - GoalSerialized.DistanceFromEnd:0.#}.");
                if (MathF.Abs(across) > level.road.width / 2f + BeyondEdge)
                    throw new InvalidDataException($"things[{i}]: copy {c} at {across:0.##} across stands off the road, which is {level.road.width} wide.");
                yield return (t, i, along, across);
            }
        }
    }

    /// <summary>Throws unless a thing stands within <see cref="StartView"/> of the start or the road bends there.</summary>
    private static void CheckStart(LevelDescription level, SplinePath road)
    {
        foreach (var (_, _, along, _) in Things(level, road))
        {
            if (along <= StartView)
                return;
        }
        var heading = road.Evaluate(road.Travel(0.0, 0.5f)).forward;
        for (float d = 1f; d <= StartView; d += 1f)
        {
            var f = road.Evaluate(road.Travel(0.0, d)).forward;
            float turn = MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(new Vec3(heading.X, 0f, heading.Z)), Vec3.Normalize(new Vec3(f.X, 0f, f.Z))), -1f, 1f)) * (180f / MathF.PI);
            if (turn >= StartBend)
                return;
        }
        throw new InvalidDataException($"things: nothing stands within the first {StartView:0} units and the road runs straight there: the first three seconds of every level should show something of its own (a bend, a gate, a hazard).");
    }

    private static byte[] Header(LevelDescription level, string scene)
    {
        var text = new StringBuilder();
        foreach (var line in level.summary.Split('\n'))
        {
            if (line.Trim().Length > 0)
                text.Append("// ").Append(line.Trim()).Append('\n');
        }
        text.Append($"// Written by {Author} from levels/descriptions/{System.IO.Path.GetFileName(scene)}: change the description and run it again\n");
        text.Append($"// (dotnet run --project {Author} -- content) rather than editing this file.\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static SceneObject Template(string name) =>
        Resources.Load<SceneObject>(name) ?? throw new InvalidOperationException($"The template '{name}' did not load.");

    private static void ConfigureRoad(SceneObject road, LevelDescription level, List<Vec3> points)
    {
        road.Name = "Road";
        road.GetComponent<SplinePath>()!.SetPoints(points.Select(p => new SplinePoint(p)));
        var generator = road.GetComponent<RoadMeshGenerator>()!;
        generator.width = level.road.width;
        generator.edgeHeight = level.road.edgeHeight;
        generator.edgeRadius = level.road.edgeRadius;
        generator.segmentLength = level.road.segmentLength;
        generator.roundSegments = level.road.kerbSegments;
        generator.roadColor = level.colors.road;
        generator.stripeColor = level.colors.stripe;
        generator.edgeColor = level.colors.edge;
    }

    /// <summary>Throws when some part of the road comes lower than <see cref="RoadPlan.LowestRoad"/>.</summary>
    private static void CheckHeights(SplinePath road)
    {
        float length = road.CalculateLength();
        for (float d = 0f; d <= length; d += 0.5f)
        {
            var p = road.EvaluatePosition(road.Travel(0.0, d));
            if (p.Y < RoadPlan.LowestRoad)
                throw new InvalidDataException($"road: at {d:0.#} units along, the road comes down to {p.Y:0.##}, below {RoadPlan.LowestRoad}: raise its start or lessen its drops.");
        }
    }

    /// <summary>A new, unwoken object under <paramref name="staging"/>.</summary>
    private static SceneObject NewObject(SceneObject staging, string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.SetParent(staging.Transform, worldPositionStays: false);
        o.SetActive(true);
        return o;
    }

    private static SceneObject Sun(SceneObject staging, LevelColors colors)
    {
        var sun = NewObject(staging, "Sun");
        // From above, over the camera's shoulder: it shines down the road (forward and a little to the left), so the
        // faces the camera sees are the lit ones.
        sun.Transform.Rotation = Rotations.Euler(55f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = colors.light;
        light.ambientColor = colors.ambient;
        return sun;
    }

    /// <summary>Side of one cell of the ground's pattern (world units): a few road widths, calm at the camera's height.</summary>
    public const float GroundCell = 9f;

    /// <summary>How far beyond the road's points the ground's pattern reaches (world units); the plain floor goes on to the horizon.</summary>
    public const float PatternMargin = 150f;

    /// <summary>How far above the floor the pattern lies (world units): enough that the two never fight over a pixel at a distance.</summary>
    public const float PatternLift = 0.05f;

    private static SceneObject Ground(SceneObject staging, LevelDescription level, List<Vec3> points)
    {
        // A wide field under the road: cut pieces, the rider and a player who fell off land on it. Over a void it is
        // not drawn; it still catches what falls, far below the view.
        var colors = level.colors;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var p in points)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        var size = new Vec3(max.X - min.X + 1200f, 1f, max.Z - min.Z + 1200f);
        var ground = NewObject(staging, "Ground");
        ground.Transform.Position = new Vec3(centre.X, GroundTop, centre.Z);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vec3(0f, -size.Y / 2f, 0f);
        if (level.ground == GroundKind.Void)
            return ground;
        ground.AddComponent<MeshFilter>().sharedMesh = ProceduralMesh.Plane(size.X, size.Z, 1, Color.White);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(colors.ground) { Name = "Ground" };

        var pattern = new SceneObject("Pattern");
        pattern.SetActive(false);
        pattern.Transform.SetParent(ground.Transform, worldPositionStays: false);
        pattern.Transform.LocalPosition = new Vec3(0f, PatternLift, 0f);
        var filter = pattern.AddComponent<MeshFilter>();
        pattern.AddComponent<MeshRenderer>().sharedMaterial = new Material(colors.groundPattern) { Name = "Ground pattern" };
        var marks = pattern.AddComponent<GroundPatternMono>();
        marks.meshFilter = filter;
        marks.size = new Vec2(max.X - min.X + 2f * PatternMargin, max.Z - min.Z + 2f * PatternMargin);
        marks.cell = GroundCell;
        marks.pattern = level.ground switch
        {
            GroundKind.Water => GroundPatternKind.Glints,
            GroundKind.Candy => GroundPatternKind.Checker,
            _ => GroundPatternKind.Stripes,
        };
        pattern.SetActive(true);
        return ground;
    }

    private static string TemplateOf(RoadThingKind kind) => kind switch
    {
        RoadThingKind.Saw => "templates/saw",
        RoadThingKind.PinkGate => "templates/paint_gate_pink",
        RoadThingKind.MintGate => "templates/paint_gate_mint",
        RoadThingKind.LemonGate => "templates/paint_gate_lemon",
        RoadThingKind.Obstacle => "templates/obstacle",
        RoadThingKind.Hazard => "templates/hazard",
        RoadThingKind.PinkBlob => "templates/candy/jiggle_blob_pink",
        RoadThingKind.MintBlob => "templates/candy/jiggle_blob_mint",
        RoadThingKind.LemonBlob => "templates/candy/jiggle_blob_lemon",
        _ => throw new InvalidDataException($"'{kind}' is no kind of thing on the road."),
    };

    private static SceneObject Place(SceneObject staging, SplinePath road, RoadShape shape, RoadThing thing, int index, float along, float across)
    {
        var sample = road.Evaluate(road.Travel(0.0, along));
        float slope = MathF.Asin(Math.Clamp(MathF.Abs(Vec3.Normalize(sample.forward).Y), 0f, 1f)) * (180f / MathF.PI);
        if (slope > SteepestFooting)
            throw new InvalidDataException($"things[{index}]: the {thing.kind} at {along:0.#} along stands where the road slopes by {slope:0} degrees, down a drop: place it before the lip or after the foot.");
        var copy = EngineObject.Instantiate(Template(TemplateOf(thing.kind)), staging.Transform);
        copy.Transform.SetPositionAndRotation(sample.position + sample.Right * across, sample.Rotation);
        bool snapped = copy.GetComponent<CutterSerialized>() is { } saw ? saw.Snap()
            : copy.GetComponent<PaintSerialized>() is { } gate ? gate.Snap()
            : SplineUtils.Snap(copy.Transform, rotate: true);
        if (!snapped)
            throw new InvalidDataException($"things[{index}]: the {thing.kind} at {along:0.#} along, {across:0.##} across, has no road below it.");
        // Off the bed (over a kerb) a thing stands level with the bed, not on the kerb's slope.
        if (MathF.Abs(across) > shape.width / 2f)
            copy.Transform.Position = new Vec3(copy.Transform.Position.X, sample.position.Y, copy.Transform.Position.Z);
        if (thing.turn != 0f)
            copy.Transform.Rotation *= Rotations.AngleAxis(thing.turn, Vec3.UnitY);
        if (thing.width != 1f)
            copy.Transform.LocalScale = new Vec3(thing.width, 1f, 1f);
        if (thing.sway != 0f || thing.slide != 0f)
            Move(copy, sample, thing);
        return copy;
    }

    /// <summary>Makes <paramref name="copy"/> swing back and forth across and along the road through where it stands.</summary>
    private static void Move(SceneObject copy, SplineSample sample, RoadThing thing)
    {
        var world = sample.Right * thing.sway + sample.forward * thing.slide;
        float reach = world.Length();
        // The way in the object's own space, whose scale stretches it: the authored distances are local units.
        var local = Vec3.Transform(world / reach, Quat.Inverse(copy.Transform.Rotation));
        local = new Vec3(local.X, 0f, local.Z);
        var scale = copy.Transform.LocalScale;
        float stretch = new Vec3(local.X * scale.X, 0f, local.Z * scale.Z).Length() / local.Length();
        if (copy.GetComponent<SceneObjectEntity>() is null)
            copy.AddComponent<SceneObjectEntity>();
        var mover = copy.AddComponent<PeriodicTranslateSerialized>();
        mover.duration = thing.period;
        mover.easingFunction = Easing.EaseEnum.SmoothStart2Stop2;
        mover.angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        mover.angle2 = 0f;
        mover.distance1 = reach / stretch;
        mover.distance2 = reach / stretch;
    }

    private static SceneObject Goal(SceneObject staging)
    {
        var copy = EngineObject.Instantiate(Template("templates/goal"), staging.Transform);
        copy.GetComponent<GoalSerialized>()!.UpdatePosition();
        return copy;
    }

    /// <summary>
    /// The player where the level start puts it (half a unit past the road's first point, on the road, facing along
    /// it), and the follower camera at its template's offset, which is authored for a player at the origin facing +z.
    /// On a road with <paramref name="drops"/> the player's body sweeps its moves.
    /// </summary>
    private static (SceneObject player, SceneObject camera) PlayerAndCamera(SceneObject staging, SplinePath road, LevelColors colors, bool drops)
    {
        var p0 = road.GetPoint(0).position;
        var p1 = road.GetPoint(1).position;
        var start = p0 + Vec3.Normalize(p1 - p0) * LevelStartSystem.StartOffset;
        if (!Physics.Raycast(start + new Vec3(0f, 10f, 0f), -Vec3.UnitY, out var hit, 20f, LayerMask.FromLayer(Layers.Default), QueryTriggerInteraction.Ignore))
            throw new InvalidDataException($"road: there is no road below the start at {start}.");
        var player = EngineObject.Instantiate(Template("templates/Player"), staging.Transform);
        player.Transform.SetPositionAndRotation(hit.Point, Quat.Identity);
        // The cylinder is thin: falling down a drop it would pass through the deck between two steps. The sweeps cost
        // a good part of the physics step, so only levels with drops have them.
        player.GetComponent<Rigidbody>()!.ContinuousCollisionDetection = drops;
        var cameraTemplate = Template("templates/FollowerCamera");
        var camera = EngineObject.Instantiate(cameraTemplate, staging.Transform);
        camera.Transform.SetPositionAndRotation(hit.Point + cameraTemplate.Transform.Position, cameraTemplate.Transform.Rotation);
        camera.GetComponent<Camera>()!.backgroundColor = colors.sky;
        var (top, horizon, below) = LevelPalette.SkyGradientOf(colors.sky);
        camera.GetComponent<SkyGradient>()?.SetColors(top, horizon, below);
        return (player, camera);
    }

    private static SceneObject Settings(SceneObject staging, LevelColors colors)
    {
        var o = NewObject(staging, "LevelSettings");
        var settings = o.AddComponent<LevelSettingsMono>();
        // The sky's three first, as the level start reads them (LevelPalette), then the road's and the ground's.
        var (top, horizon, below) = LevelPalette.SkyGradientOf(colors.sky);
        settings.levelSettings.levelColors = [top, horizon, below, colors.road, colors.stripe, colors.edge, colors.ground];
        return o;
    }

    private static SceneObject Controller(SceneObject staging, ZelvoGame.Mono.GameUIMono? bar, bool moving)
    {
        var o = NewObject(staging, "LevelController");
        var templates = o.AddComponent<TemplateReferences>();
        templates.levelCompletePopupTemplate = Template("templates/popupLevelComplete");
        templates.levelFailedPopupTemplate = Template("templates/popupLevelFailed");
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = templates;
        controller.gameUIMono = bar ?? throw new InvalidOperationException("templates/GameUI has no GameUIMono.");
        if (moving)
            controller.extraSystems.Add(LevelExtraSystem.PeriodicTransformationSystem);
        return o;
    }
}
