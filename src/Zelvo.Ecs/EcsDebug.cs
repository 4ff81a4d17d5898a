namespace Zelvo.Ecs;

/// <summary>Shared pieces of the core's debug-only misuse errors.</summary>
internal static class EcsDebug
{
#if DEBUG
    /// <summary>True in builds that check handles and components.</summary>
    internal const bool ChecksEnabled = true;
#else
    /// <summary>True in builds that check handles and components.</summary>
    internal const bool ChecksEnabled = false;
#endif

    /// <summary>Readable name of a type, with generic arguments and nesting: Filter&lt;A, B&gt;.Exclude&lt;C&gt;.</summary>
    internal static string TypeName(Type type) => TypeNames.Of(type);

    /// <summary>" in SomeSystem.Update" while a system hook runs, else empty.</summary>
    internal static string Where() => EcsDebugContext.Describe();
}
