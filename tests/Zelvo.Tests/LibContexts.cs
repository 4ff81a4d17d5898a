using Engine;

namespace Zelvo.Tests;

/// <summary>
/// The one place this project's tests and fixtures make an engine context. The context is made current on this thread
/// and is the caller's to dispose.
/// </summary>
internal static class LibContexts
{
    /// <summary>
    /// A context whose random generator starts from <paramref name="seed"/> (from the clock when null), whose persistent
    /// data go to <paramref name="dataDir"/> (the temporary folder when null) and whose content folder is
    /// <paramref name="contentRoot"/> (the game's project settings copied beside the tests when null). With
    /// <paramref name="rethrow"/> an exception in a behaviour callback fails the test instead of being logged; with
    /// <paramref name="registerFramework"/> content files may name the framework's types and this test assembly's.
    /// </summary>
    public static EngineContext New(int? seed, string? dataDir = null, string? contentRoot = null, bool rethrow = true, bool registerFramework = true)
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = dataDir ?? Path.GetTempPath() });
        if (registerFramework)
        {
            ZelvoLib.ZelvoContent.Register(context);
            context.Content.RegisterAssembly(typeof(LibContexts).Assembly);
        }
        if (contentRoot is not null)
            context.Content.Root = contentRoot;
        return context;
    }
}
