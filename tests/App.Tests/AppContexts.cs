using Engine;
using Zelvo.App;

namespace App.Tests;

/// <summary>
/// The one place this project's tests make an engine context in the test process: named as the app, made current on
/// this thread and the caller's to dispose.
/// </summary>
internal static class AppContexts
{
    /// <summary>
    /// A context whose random generator starts from <paramref name="seed"/> (from the clock when null), whose persistent
    /// data go to <paramref name="dataDir"/> and whose content folder is <paramref name="contentRoot"/> (the default
    /// folder when null). An exception in a behaviour callback is logged and the frame goes on, as in the app, unless
    /// <paramref name="rethrow"/> is set; with <paramref name="registerGame"/> content files may name the game's types.
    /// </summary>
    public static EngineContext New(int? seed, string dataDir, string? contentRoot = null, bool rethrow = false, bool registerGame = true)
    {
        var context = new EngineContext(new EngineOptions
        {
            ProductName = Program.ProductName,
            RandomSeed = seed,
            RethrowCallbackExceptions = rethrow,
            PersistentDataPath = dataDir,
            ContentRoot = contentRoot,
        });
        if (contentRoot is not null)
            context.Content.Root = contentRoot;
        if (registerGame)
            ZelvoGame.GameContent.Register(context);
        return context;
    }

    /// <summary>A context that only reaches the store in <paramref name="dataDir"/>: to seed a data folder or read one back.</summary>
    public static EngineContext Store(string dataDir) => New(seed: null, dataDir, registerGame: false);
}
