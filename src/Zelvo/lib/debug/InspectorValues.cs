using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Zelvo.Ecs;

namespace ZelvoLib.DebugUtils;

/// <summary>
/// Turns component values into inspector text: the fields of a component type (read once per type by reflection,
/// only while the inspector is open) and each value as one short line, in the invariant culture.
/// </summary>
public static class InspectorValues
{
    /// <summary>Longest text shown for one value; the rest is cut with an ellipsis.</summary>
    public const int MaxLength = 80;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, string> NamesByType = new();
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The instance fields of <paramref name="type"/> that hold its state, in declaration order.</summary>
    public static FieldInfo[] FieldsOf(Type type) =>
        FieldsByType.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));

    /// <summary>The field's name as the code writes it (an automatic property's backing field under the property's name).</summary>
    public static string DisplayName(FieldInfo field)
    {
        string name = field.Name;
        if (name.Length > 2 && name[0] == '<')
        {
            int end = name.IndexOf('>', StringComparison.Ordinal);
            if (end > 1)
                return name[1..end];
        }
        return name;
    }

    /// <summary>Readable name of a type with its generic arguments: Filter&lt;PlayerComp, TransformComp&gt;.</summary>
    public static string TypeName(Type type) => NamesByType.GetOrAdd(type, TypeNames.Of);

    /// <summary>One line for <paramref name="value"/>: numbers, vectors, engine objects by type and name, collections by count, records by their fields.</summary>
    public static string Format(object? value) => Cut(FormatCore(value, 0));

    private static string FormatCore(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case float f:
                return f.ToString("G5", Inv);
            case double d:
                return d.ToString("G6", Inv);
            case bool b:
                return b ? "true" : "false";
            case Enum e:
                return e.ToString();
            case Vec2 v:
                return string.Format(Inv, "({0:0.###}, {1:0.###})", v.X, v.Y);
            case Vec3 v:
                return string.Format(Inv, "({0:0.###}, {1:0.###}, {2:0.###})", v.X, v.Y, v.Z);
            case System.Numerics.Vector4 v:
                return string.Format(Inv, "({0:0.###}, {1:0.###}, {2:0.###}, {3:0.###})", v.X, v.Y, v.Z, v.W);
            case Quat q:
                var euler = Rotations.ToEuler(q);
                return string.Format(Inv, "euler ({0:0.#}, {1:0.#}, {2:0.#})", euler.X, euler.Y, euler.Z);
            case Color c:
                return string.Format(Inv, "rgba({0:0.##}, {1:0.##}, {2:0.##}, {3:0.##})", c.r, c.g, c.b, c.a);
            case Entity entity:
                return entity.IsNull() ? "Entity.Null" : entity.ToString();
            case EngineObject o:
                return o.IsDestroyed ? $"{TypeName(o.GetType())} (destroyed)" : $"{TypeName(o.GetType())} \"{o.Name}\"";
            case Delegate del:
                return $"{TypeName(del.GetType())} → {del.Method.Name}";
            case IFormattable formattable when value.GetType().IsPrimitive || value is decimal:
                return formattable.ToString(null, Inv);
            case ICollection collection:
                return $"{TypeName(value.GetType())} [{collection.Count}]";
        }

        var type = value.GetType();
        if (type.IsValueType && depth == 0 && !OverridesToString(type))
        {
            var text = new StringBuilder("{");
            var fields = FieldsOf(type);
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0)
                    text.Append(", ");
                text.Append(DisplayName(fields[i])).Append('=').Append(FormatCore(fields[i].GetValue(value), depth + 1));
                if (text.Length > MaxLength)
                    break;
            }
            return text.Append('}').ToString();
        }
        return OverridesToString(type) ? value.ToString() ?? TypeName(type) : TypeName(type);
    }

    private static bool OverridesToString(Type type)
    {
        var method = type.GetMethod(nameof(ToString), BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(object) && method.DeclaringType != typeof(ValueType);
    }

    private static string Cut(string text) => text.Length <= MaxLength ? text : string.Concat(text.AsSpan(0, MaxLength - 1), "…");
}
