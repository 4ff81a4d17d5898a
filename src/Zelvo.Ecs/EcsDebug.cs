using System.Text;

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

/// <summary>Which system and pass are running on this thread, for the checked builds' misuse errors.</summary>
internal static class EcsDebugContext
{
    internal const string DelayedAction = "a delayed action";

    [ThreadStatic]
    private static System? system;

    [ThreadStatic]
    private static string? pass;

    [global::System.Diagnostics.Conditional("DEBUG")]
    internal static void Enter(System running, string runningPass)
    {
        system = running;
        pass = runningPass;
    }

    [global::System.Diagnostics.Conditional("DEBUG")]
    internal static void Leave()
    {
        system = null;
        pass = null;
    }

    internal static string Describe()
    {
        if (system is null)
        {
            return string.Empty;
        }

        string name = EcsDebug.TypeName(system.GetType());
        return pass == DelayedAction ? $" in {DelayedAction} of {name}" : $" in {name}.{pass}";
    }
}
