using Engine;

namespace Engine.Raylib.Tests;

/// <summary>
/// The one place this project makes an engine context in its own process (the tests and the window probe): made
/// current on this thread and the caller's to dispose.
/// </summary>
internal static class WindowContexts
{
    /// <summary>
    /// A context whose random generator starts from <paramref name="seed"/> (from the clock when null), whose persistent
    /// data go to <paramref name="dataDir"/> (the engine's default folder when null) and whose content folder is
    /// <paramref name="contentRoot"/> (the default folder when null). An exception in a behaviour callback is logged
    /// and the frame goes on, as in a window run, unless <paramref name="rethrow"/> is set; with
    /// <paramref name="registerGame"/> content files may name the game's types. <paramref name="windowTitle"/> names a
    /// window the context opens (the product's name when null).
    /// </summary>
    public static EngineContext New(int? seed, string? dataDir, string? contentRoot = null, bool rethrow = false, bool registerGame = false, string? windowTitle = null)
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = dataDir, WindowTitle = windowTitle });
        if (registerGame)
            ZelvoGame.GameContent.Register(context);
        if (contentRoot is not null)
            context.Content.Root = contentRoot;
        return context;
    }
}
