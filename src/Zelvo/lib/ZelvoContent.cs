using Engine;
using Packages;

namespace ZelvoLib;

/// <summary>
/// The framework's registration point for content: the bridge's descriptions and behaviours, the tween and library
/// types that files may name, with the packages the framework builds on.
/// </summary>
public static class ZelvoContent
{
    /// <summary>Lets the content files of <paramref name="context"/> name the framework's and the packages' component and asset types.</summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        PackagesContent.Register(context);
        context.Content.RegisterAssembly(typeof(ZelvoContent).Assembly);
    }
}
