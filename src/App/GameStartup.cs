using Engine;
using Engine.Content;
using Game;

namespace Zelvo.App;

/// <summary>Builds the first scene of a run.</summary>
public static class GameStartup
{
    /// <summary>
    /// Reads and checks the scene file <paramref name="name"/> of the content folder without building it: null when
    /// it can be loaded, else one line saying why not (no such file, not a scene, or its problems).
    /// </summary>
    public static string? CheckScene(EngineContext context, string name) =>
        ContentService.Of(context).LoadFile(name, ContentKind.Scene, out var problem) is null ? $"--scene {name}: {problem}" : null;

    /// <summary>
    /// Builds the first scene: the demo, the scene file that <see cref="AppOptions.Scene"/> names in the content
    /// folder (see <see cref="CheckScene"/>), or the game's start-up scene, which loads the level reached (or the
    /// level <see cref="AppOptions.Level"/> names). Returns null when it is built, else one line saying why not (the
    /// problems are in the log too).
    /// </summary>
    public static string? Build(EngineContext context, AppOptions options) => Build(context, options, options.Scene, options.Level);

    /// <summary>
    /// As <see cref="Build(EngineContext, AppOptions)"/>, with the scene file <paramref name="scene"/> and the start
    /// level <paramref name="level"/> in place of the command line's (a replay gives those of its recording).
    /// </summary>
    public static string? Build(EngineContext context, AppOptions options, string? scene, int? level)
    {
        if (options.ShowDemo)
        {
            Showcase.EngineShowcase.Build(context);
            return null;
        }
        // Read by the start-up scene when it comes up; a replay also gives it when it starts with a level scene.
        Preload.StartLevel = level;
        if (scene is { } name)
        {
            if (CheckScene(context, name) is { } problem)
                return problem;
            return SceneLoader.Of(context).LoadNow(name, out var problems) is null ? $"--scene {name}: {SceneLoader.Describe(problems)}" : null;
        }
        if (ContentService.Of(context).LoadFile(ResourcesPath.StartupScene, ContentKind.Scene, out var startupProblem) is null)
            return $"the content folder has no usable start-up scene '{ResourcesPath.StartupScene}': {startupProblem}";
        return SceneLoader.Of(context).LoadNow(ResourcesPath.StartupScene, out var startupProblems) is null
            ? $"the start-up scene '{ResourcesPath.StartupScene}' cannot be loaded: {SceneLoader.Describe(startupProblems)}"
            : null;
    }
}
