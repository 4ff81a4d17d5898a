using System.Text;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoGame;

namespace LevelBuild;

/// <summary>
/// Turns a <see cref="LevelLayout"/> into the text of a scene file, the way a level designer builds a level by hand:
/// copies of the content's templates placed along a live road and dropped onto it with their own authoring commands
/// (<see cref="CutterSerialized.Snap"/>, <see cref="PaintSerialized.Snap"/>, <see cref="SplineUtils.Snap"/>,
/// <see cref="GoalSerialized.UpdatePosition"/>), the player where the level start puts it, the follower camera at
/// its template's offset behind the player, a sun, the ground, the level's settings, the in-game bar and, last, its
/// controller.
/// </summary>
/// <remarks>
/// Runs inside an engine context whose content root is the content folder. The copies that go into the file are
/// built under an inactive holder, so none of them wakes (no meshes are generated, no world starts) and the file
/// holds exactly their authored fields.
/// </remarks>
public static class LevelBuilder
{
    /// <summary>Height of the ground's top: well below 0, so that a player who falls off is lost in mid-air and lands after.</summary>
    public const float GroundTop = -4f;

    /// <summary>The text of the scene file of <paramref name="layout"/>.</summary>
    public static byte[] Build(EngineContext context, LevelLayout layout)
    {
        var staging = new SceneObject("Staging");
        staging.SetActive(false);
        var measure = EngineObject.Instantiate(Template("templates/road"));
        try
        {
            ConfigureRoad(measure, layout);
            measure.GetComponent<RoadMeshGenerator>()!.Rebuild();
            // The road's collider joins the physics world in a frame; the snapping rays need it.
            context.RunFrame(context.Time.FixedDeltaTime);
            var road = measure.GetComponent<SplinePath>()!;

            var roots = new List<SceneObject>
            {
                Sun(staging, layout.Palette),
                Ground(staging, layout),
            };
            var roadCopy = EngineObject.Instantiate(Template("templates/road"), staging.Transform);
            ConfigureRoad(roadCopy, layout);
            roots.Add(roadCopy);
            foreach (var scenery in layout.Scenery)
                roots.Add(PlaceScenery(staging, scenery));
            foreach (var item in layout.Items.OrderBy(i => i.Placing == Placing.Goal ? float.MaxValue : i.At))
                roots.Add(PlaceItem(staging, road, item));
            var (player, camera) = PlayerAndCamera(staging, road, layout.Palette);
            roots.Add(player);
            roots.Add(camera);
            roots.Add(Settings(staging, layout.Palette));
            var bar = EngineObject.Instantiate(Template("templates/GameUI"), staging.Transform);
            roots.Add(bar);
            // Last, so that every other object of the level has woken when the controller turns them into entities.
            roots.Add(Controller(staging, bar.GetComponent<ZelvoGame.Mono.GameUIMono>()));

            var scene = ContentWriter.WriteScene(roots, layout.Name + ".json");
            return [.. Header(layout), .. scene];
        }
        finally
        {
            EngineObject.DestroyImmediate(measure);
            EngineObject.DestroyImmediate(staging);
        }
    }

    private static byte[] Header(LevelLayout layout)
    {
        var text = new StringBuilder();
        foreach (var line in layout.Description.Split('\n'))
            text.Append("// ").Append(line.TrimEnd()).Append('\n');
        text.Append("// Written by tools/LevelBuild from its layout of this level: change the layout and run it again\n");
        text.Append("// (dotnet run --project tools/LevelBuild -- content) rather than editing this file.\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static SceneObject Template(string name) =>
        Resources.Load<SceneObject>(name) ?? throw new InvalidOperationException($"The template '{name}' did not load.");

    private static void ConfigureRoad(SceneObject road, LevelLayout layout)
    {
        road.Name = "Road";
        road.GetComponent<SplinePath>()!.SetPoints(layout.RoadPoints.Select(p => new SplinePoint(p)));
        var generator = road.GetComponent<RoadMeshGenerator>()!;
        generator.width = layout.RoadWidth;
        generator.edgeHeight = layout.EdgeHeight;
        generator.edgeRadius = layout.EdgeRadius;
        generator.roadColor = layout.Palette.Road;
        generator.stripeColor = layout.Palette.Stripe;
        generator.edgeColor = layout.Palette.Edge;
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

    private static SceneObject Sun(SceneObject staging, Palette palette)
    {
        var sun = NewObject(staging, "Sun");
        // From above and a little in front of the player, so the faces towards the camera are lit.
        sun.Transform.Rotation = Rotations.Euler(55f, 160f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = palette.Light;
        light.ambientColor = palette.Ambient;
        return sun;
    }

    private static SceneObject Ground(SceneObject staging, LevelLayout layout)
    {
        // A wide field under the road: cut pieces, the rider and a player who fell off land on it.
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var p in layout.RoadPoints)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }
        var centre = (min + max) / 2f;
        var size = new Vec3(max.X - min.X + 1200f, 1f, max.Z - min.Z + 1200f);
        var ground = NewObject(staging, "Ground");
        ground.Transform.Position = new Vec3(centre.X, GroundTop, centre.Z);
        ground.AddComponent<MeshFilter>().sharedMesh = ProceduralMesh.Plane(size.X, size.Z, 1, Color.White);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(layout.Palette.Ground) { Name = "Ground" };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vec3(0f, -size.Y / 2f, 0f);
        return ground;
    }

    private static SceneObject PlaceScenery(SceneObject staging, Scenery scenery)
    {
        var copy = EngineObject.Instantiate(Template(scenery.Template), staging.Transform);
        copy.Transform.SetPositionAndRotation(scenery.Position, Rotations.Euler(0f, scenery.Yaw, 0f));
        copy.Transform.LocalScale = new Vec3(scenery.Scale);
        return copy;
    }

    private static SceneObject PlaceItem(SceneObject staging, SplinePath road, Item item)
    {
        var copy = EngineObject.Instantiate(Template(item.Template), staging.Transform);
        if (item.Name is not null)
            copy.Name = item.Name;
        if (item.Placing == Placing.Goal)
        {
            var goal = copy.GetComponent<GoalSerialized>() ?? throw new InvalidOperationException($"{item.Template} has no GoalSerialized.");
            goal.UpdatePosition();
            return copy;
        }
        float length = road.CalculateLength();
        if (item.At < 0f || item.At > length)
            throw new InvalidOperationException($"{item.Template} at {item.At} is off the road, which is {length:0.#} units long.");
        var sample = road.Evaluate(road.Travel(0.0, item.At));
        copy.Transform.SetPositionAndRotation(sample.position + sample.Right * item.Across, sample.Rotation);
        bool snapped = copy.GetComponent<CutterSerialized>() is { } saw ? saw.Snap()
            : copy.GetComponent<PaintSerialized>() is { } gate ? gate.Snap()
            : SplineUtils.Snap(copy.Transform, rotate: true);
        if (!snapped)
            throw new InvalidOperationException($"{item.Template} at {item.At}, {item.Across} across, has no road below it.");
        if (item.Turn != 0f)
            copy.Transform.Rotation *= Rotations.AngleAxis(item.Turn, Vec3.UnitY);
        if (item.Scale is { } scale)
            copy.Transform.LocalScale = scale;
        return copy;
    }

    /// <summary>
    /// The player where the level start puts it (half a unit past the road's first point, on the road, facing along
    /// it), and the follower camera at its template's offset, which is authored for a player at the origin facing +z.
    /// </summary>
    private static (SceneObject player, SceneObject camera) PlayerAndCamera(SceneObject staging, SplinePath road, Palette palette)
    {
        var p0 = road.GetPoint(0).position;
        var p1 = road.GetPoint(1).position;
        var start = p0 + Vec3.Normalize(p1 - p0) * LevelStartSystem.StartOffset;
        if (!Physics.Raycast(start + new Vec3(0f, 10f, 0f), -Vec3.UnitY, out var hit, 20f, LayerMask.FromLayer(Layers.Default), QueryTriggerInteraction.Ignore))
            throw new InvalidOperationException($"There is no road below the start at {start}.");
        var heading = p1 - hit.Point;
        if (MathF.Abs(heading.X) > 1e-3f * heading.Length())
            throw new InvalidOperationException("The road must start heading along +z: the camera's offset is authored for that.");

        var player = EngineObject.Instantiate(Template("templates/Player"), staging.Transform);
        player.Transform.SetPositionAndRotation(hit.Point, Quat.Identity);
        var cameraTemplate = Template("templates/FollowerCamera");
        var camera = EngineObject.Instantiate(cameraTemplate, staging.Transform);
        camera.Transform.SetPositionAndRotation(hit.Point + cameraTemplate.Transform.Position, cameraTemplate.Transform.Rotation);
        camera.GetComponent<Camera>()!.backgroundColor = palette.Sky;
        // The level's own sky: its colour overhead, paler towards the horizon.
        camera.GetComponent<SkyGradient>()?.SetColors(palette.Sky, Color.Lerp(palette.Sky, Color.White, 0.7f), Color.Lerp(palette.Sky, Color.White, 0.4f));
        return (player, camera);
    }

    private static SceneObject Settings(SceneObject staging, Palette palette)
    {
        var o = NewObject(staging, "LevelSettings");
        var settings = o.AddComponent<LevelSettingsMono>();
        // The sky's three first, as the level start reads them (LevelPalette): the same sky as the camera's.
        settings.levelSettings.levelColors = [palette.Sky, Color.Lerp(palette.Sky, Color.White, 0.7f), Color.Lerp(palette.Sky, Color.White, 0.4f),
            palette.Road, palette.Stripe, palette.Edge, palette.Ground, palette.Light, palette.Ambient];
        return o;
    }

    private static SceneObject Controller(SceneObject staging, ZelvoGame.Mono.GameUIMono? bar)
    {
        var o = NewObject(staging, "LevelController");
        var templates = o.AddComponent<TemplateReferences>();
        templates.levelCompletePopupTemplate = Template("templates/popupLevelComplete");
        templates.levelFailedPopupTemplate = Template("templates/popupLevelFailed");
        var controller = o.AddComponent<LevelController>();
        controller.templateReferences = templates;
        controller.gameUIMono = bar ?? throw new InvalidOperationException("templates/GameUI has no GameUIMono.");
        return o;
    }
}
