using Engine;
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

    /// <summary>The smallest playable frame of a level: a straight road and the level controller.</summary>
    private static void BuildEmptyLevel()
    {
        var road = new SceneObject("Road") { Tag = LevelController.RoadTag };
        road.AddComponent<SplinePath>().SetPoints([new SplinePoint(Vec3.Zero), new SplinePoint(new Vec3(0f, 0f, 50f))]);
        var holder = new SceneObject("LevelController");
        holder.SetActive(false);
        var templates = holder.AddComponent<TemplateReferences>();
        holder.AddComponent<LevelController>().templateReferences = templates;
        holder.SetActive(true);
    }
}
