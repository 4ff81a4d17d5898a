using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoGame;

namespace Zelvo.App;

/// <summary>Builds the first scene of a run.</summary>
public static class GameStartup
{
    /// <summary>Name of the built-in level's scene, shown when the command line names no scene.</summary>
    public const string BuiltInLevelName = "Level";

    /// <summary>
    /// Reads and checks the scene file <paramref name="name"/> of the content folder without building it: null when
    /// it can be loaded, else one line saying why not (no such file, not a scene, or its problems).
    /// </summary>
    public static string? CheckScene(EngineContext context, string name) =>
        ContentService.Of(context).LoadFile(name, ContentKind.Scene, out var problem) is null ? $"--scene {name}: {problem}" : null;

    /// <summary>
    /// Builds the first scene: the demo, the scene file that <see cref="AppOptions.Scene"/> names in the content
    /// folder (see <see cref="CheckScene"/>), or the built-in level. Returns null when it is built, else one line
    /// saying why not (the problems are in the log too).
    /// </summary>
    public static string? Build(EngineContext context, AppOptions options) => Build(context, options, options.Scene);

    /// <summary>As <see cref="Build(EngineContext, AppOptions)"/>, with the scene file <paramref name="scene"/> in place of the command line's.</summary>
    public static string? Build(EngineContext context, AppOptions options, string? scene)
    {
        if (options.ShowDemo)
        {
            Demo.DemoScene.Build(context);
            return null;
        }
        if (scene is { } name)
        {
            if (CheckScene(context, name) is { } problem)
                return problem;
            return SceneLoader.Of(context).LoadNow(name) is null ? $"--scene {name}: the scene could not be built" : null;
        }
        var builtIn = context.Scenes.CreateScene(BuiltInLevelName);
        context.Scenes.SetActiveScene(builtIn);
        BuildEmptyLevel();
        return null;
    }

    /// <summary>The smallest frame of a level: a camera, a light, a straight road on the ground and the level controller.</summary>
    private static void BuildEmptyLevel()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vec3(0f, 6f, -8f);
        camera.Transform.LookAt(new Vec3(0f, 0f, 10f));
        camera.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = Rotations.Euler(50f, -30f, 0f);

        SceneBuilding.Place("Ground", MeshPrimitives.Plane(60f, 80f, 8, new Color(0.45f, 0.72f, 0.42f)), new Vec3(0f, -0.02f, 25f));
        const float length = 50f;
        var road = SceneBuilding.Place("Road", MeshPrimitives.Box(new Vec3(4f, 0.3f, length), new Color(0.98f, 0.62f, 0.78f)), new Vec3(0f, -0.15f, length / 2f));
        road.Tag = LevelController.RoadTag;
        road.AddComponent<BoxCollider>().Size = new Vec3(4f, 0.3f, length);
        // The spline lives in the road's local space, from one end of the box to the other along its top.
        road.AddComponent<SplinePath>().SetPoints([new SplinePoint(new Vec3(0f, 0.15f, -length / 2f)), new SplinePoint(new Vec3(0f, 0.15f, length / 2f))]);
        var holder = new SceneObject("LevelController");
        holder.SetActive(false);
        var templates = holder.AddComponent<TemplateReferences>();
        holder.AddComponent<LevelController>().templateReferences = templates;
        holder.SetActive(true);
    }
}
