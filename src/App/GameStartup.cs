using Engine;

namespace Zelvo.App;

/// <summary>Builds the first scene of a run.</summary>
public static class GameStartup
{
    public static void Build(EngineContext context, AppOptions options)
    {
        var scene = context.Scenes.CreateScene(options.Scene ?? "Level");
        context.Scenes.SetActiveScene(scene);
        _ = new SceneObject("Level");
    }
}
