using Engine;
using ZelvoGame.Mono;

namespace Game;

public static partial class CustomSceneManager
{
    [ThreadStatic]
    private static LevelLoadFailure? levelLoadFailure;

    [ThreadStatic]
    private static EngineContext? levelLoadFailureContext;

    /// <summary>
    /// The level requested last when it could not be loaded (its scene missing or refused, or no scene named for
    /// it); null while it loads and once it has loaded. Per engine context.
    /// </summary>
    public static LevelLoadFailure? LevelLoadFailure =>
        ReferenceEquals(levelLoadFailureContext, EngineContext.CurrentOrNull) ? levelLoadFailure : null;

    private static void LevelLoadStarted() => levelLoadFailure = null;

    /// <summary>
    /// Records that level <paramref name="level"/> could not be loaded and shows the line on screen with the way
    /// back to the menu. The reason is already in the log (one error line), where a headless run shows it.
    /// </summary>
    private static void LevelLoadFailed(int level, string scene, string problem)
    {
        levelLoadFailure = new LevelLoadFailure(level, scene, problem);
        levelLoadFailureContext = EngineContext.Current;
        LevelLoadNotice.Show(levelLoadFailure.ToString());
    }
}
