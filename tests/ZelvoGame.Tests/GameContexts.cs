using Engine;

namespace ZelvoGame.Tests;

/// <summary>
/// The one place this project's tests and kits make an engine context. The context is made current on this thread and
/// is the caller's to dispose.
/// </summary>
internal static class GameContexts
{
    /// <summary>
    /// A context whose random generator starts from <paramref name="seed"/> (from the clock when null), whose persistent
    /// data go to <paramref name="dataDir"/> (the temporary folder when null) and whose content folder is
    /// <paramref name="contentRoot"/> (the content copied beside the tests when null). With <paramref name="rethrow"/>
    /// an exception in a behaviour callback fails the test instead of being logged; with
    /// <paramref name="registerGame"/> content files may name the game's, the framework's and the packages' types.
    /// </summary>
    public static EngineContext New(int? seed, string? dataDir = null, string? contentRoot = null, bool rethrow = true, bool registerGame = true)
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = dataDir ?? Path.GetTempPath() });
        if (registerGame)
            GameContent.Register(context);
        if (contentRoot is not null)
            context.Content.Root = contentRoot;
        return context;
    }
}
