using System.Globalization;
using System.Text;

namespace Zelvo.Ecs;

/// <summary>Readable names of types, for the core's misuse errors and for inspection tools.</summary>
public static class TypeNames
{
    /// <summary>
    /// The name of <paramref name="type"/> as code writes it, without namespaces: generic arguments, nesting and
    /// arrays, as in <c>Filter&lt;A, B&gt;.Exclude&lt;C&gt;</c> or <c>Vec3[]</c>. Builds a new string on every call.
    /// </summary>
    public static string Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var text = new StringBuilder();
        Append(text, type);
        return text.ToString();
    }

    private static void Append(StringBuilder text, Type type)
    {
        if (type.IsArray)
        {
            Append(text, type.GetElementType()!);
            text.Append("[]");
            return;
        }

        Type[] arguments = type.GetGenericArguments();
        Append(text, type, arguments, arguments.Length);
    }

    // Nested generic types carry their outer type's arguments first; each level takes its own share.
    private static void Append(StringBuilder text, Type type, Type[] arguments, int end)
    {
        int own = 0;
        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            own = int.Parse(name.AsSpan(tick + 1), CultureInfo.InvariantCulture);
            name = name[..tick];
        }

        if (type.IsNested && !type.IsGenericParameter)
        {
            Append(text, type.DeclaringType!, arguments, end - own);
            text.Append('.');
        }

        text.Append(name);
        if (own <= 0)
        {
            return;
        }

        text.Append('<');
        for (int i = end - own; i < end; i++)
        {
            if (i > end - own)
            {
                text.Append(", ");
            }

            Append(text, arguments[i]);
        }

        text.Append('>');
    }
}
