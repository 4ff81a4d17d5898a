using Engine;

namespace Packages;

/// <summary>The packages' registration point for content: the spline, haptics and analytics types that files may name.</summary>
public static class PackagesContent
{
    /// <summary>Lets the content files of <paramref name="context"/> name the component and asset types of the packages.</summary>
    public static void Register(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Content.RegisterAssembly(typeof(PackagesContent).Assembly);
    }
}
