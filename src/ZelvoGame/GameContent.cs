using Engine;
using ZelvoLib;

namespace ZelvoGame;

/// <summary>
/// The game's registration point for content: every component and asset type of the game that scenes, templates and
/// assets may name, with the framework and packages the game builds on, and the rules a level must pass
/// (<see cref="LevelRules"/>). The app calls it once for its context.
/// </summary>
public static class GameContent
{
    /// <summary>Lets the content files of <paramref name="context"/> name the game's, the framework's and the packages' types.</summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ZelvoContent.Register(context);
        context.Content.RegisterAssembly(typeof(GameContent).Assembly);
        LevelRules.Register(context);
    }
}
