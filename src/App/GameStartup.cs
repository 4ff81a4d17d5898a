using Engine;
using Engine.Content;

namespace Zelvo.App;

/// <summary>Builds the first scene of a run.</summary>
public static class GameStartup
{
    /// <summary>The scene a run opens when the command line names none: the first level.</summary>
    public const string FirstLevel = "levels/Level1";

    /// <summary>
    /// Reads and checks the scene file <paramref name="name"/> of the content folder without building it: null when
    /// it can be loaded, else one line saying why not (no such file, not a scene, or its problems).
    /// </summary>
    public static string? CheckScene(EngineContext context, string name) =>
        ContentService.Of(context).LoadFile(name, ContentKind.Scene, out var problem) is null ? $"--scene {name}: {problem}" : null;

    /// <summary>
    /// Builds the first scene: the demo, or the scene file that <see cref="AppOptions.Scene"/> names in the content
    /// folder (see <see cref="CheckScene"/>), <see cref="FirstLevel"/> when it names none. Returns null when it is
    /// built, else one line saying why not (the problems are in the log too).
    /// </summary>
    public static string? Build(EngineContext context, AppOptions options)
    {
        if (options.ShowDemo)
        {
            Demo.DemoScene.Build(context);
            return null;
        }
        var name = options.Scene ?? FirstLevel;
        // Named on the command line or not, the line says which scene could not be opened.
        string what = options.Scene is null ? $"the first level, {name}" : $"--scene {name}";
        if (ContentService.Of(context).LoadFile(name, ContentKind.Scene, out var problem) is null)
            return $"{what}: {problem}";
        return SceneLoader.Of(context).LoadNow(name) is null ? $"{what}: the scene could not be built" : null;
    }
}
