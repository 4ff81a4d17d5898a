/*
 * Keeps the running system and its pass in per-thread fields, which Enter sets, Leave clears and
 * Describe turns into a message suffix.
 */
namespace Zelvo.Ecs;

/// <summary>Which system and pass are running on this thread, for the checked builds' misuse errors.</summary>
internal static class EcsDebugContext
{
    internal const string DelayedAction = "a delayed action";

    [ThreadStatic]
    private static System? system;

    [ThreadStatic]
    private static string? pass;

    /// <summary>
    /// Callers compiled without DEBUG drop the call. Nothing is stacked: a nested Enter overwrites
    /// the outer pair, and Leave then clears it.
    /// </summary>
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
        // The delayed-action text is no method name, so it reads " in a delayed action of
        // SomeSystem".
        return pass == DelayedAction ? $" in {DelayedAction} of {name}" : $" in {name}.{pass}";
    }
}
