using Engine;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoGame;

namespace Zelvo.App;

/// <summary>Builds the first scene of a run.</summary>
public static class GameStartup
{
    public static void Build(EngineContext context, AppOptions options)
    {
        if (options.Scene == Demo.DemoScene.Name)
        {
            Demo.DemoScene.Build(context);
            return;
        }
        var scene = context.Scenes.CreateScene(options.Scene ?? "Level");
        context.Scenes.SetActiveScene(scene);
        BuildEmptyLevel();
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
