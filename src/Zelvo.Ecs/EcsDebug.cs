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
    internal static string TypeName(Type type)
    {
        var text = new StringBuilder();
        AppendTypeName(text, type);
        return text.ToString();
    }

    /// <summary>" in SomeSystem.Update" while a system hook runs, else empty.</summary>
    internal static string Where() => EcsDebugContext.Describe();

    private static void AppendTypeName(StringBuilder text, Type type)
    {
        Type[] arguments = type.GetGenericArguments();
        AppendTypeName(text, type, arguments, arguments.Length);
    }

    // Nested generic types carry their outer type's arguments first; hand each level its own share.
    private static void AppendTypeName(StringBuilder text, Type type, Type[] arguments, int end)
    {
        int own = 0;
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            own = int.Parse(name.AsSpan(tick + 1), global::System.Globalization.CultureInfo.InvariantCulture);
            name = name[..tick];
        }

        if (type.IsNested && !type.IsGenericParameter)
        {
            AppendTypeName(text, type.DeclaringType!, arguments, end - own);
            text.Append('.');
        }

        text.Append(name);
        if (own > 0)
        {
            text.Append('<');
            for (int i = end - own; i < end; i++)
            {
                if (i > end - own)
                {
                    text.Append(", ");
                }

                AppendTypeName(text, arguments[i]);
            }

            text.Append('>');
        }
    }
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
