using Engine;
using ZelvoGame;

namespace Zelvo.Demos;

/// <summary>
/// The demonstration scenes' registration point for content: the game's types (<see cref="GameContent"/>) and the
/// demos' own components, which the scene files under "demos/" name. The app calls it once for its context, in place
/// of <see cref="GameContent.Register"/>, so that the title scene's demos button leads somewhere.
/// </summary>
public static class DemosContent
{
    /// <summary>Lets the content files of <paramref name="context"/> name the demos', the game's and everything below's types.</summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        GameContent.Register(context);
        context.Content.RegisterAssembly(typeof(DemosContent).Assembly);
    }
}
