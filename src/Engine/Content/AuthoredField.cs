using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Content;

/// <summary>One authored field: public instance fields and non-public ones marked <see cref="AuthoredAttribute"/>.</summary>
internal sealed class AuthoredField
{
    public AuthoredField(string name, FieldInfo info)
    {
        Name = name;
        Info = info;
        Range = info.GetCustomAttribute<AuthoredRangeAttribute>();
    }

    /// <summary>The bounds of a physical value (see <see cref="AuthoredRangeAttribute"/>); null for a field without them.</summary>
    public AuthoredRangeAttribute? Range { get; }

    /// <summary>The key in files (the field name; an auto-property's backing field goes by the property's name).</summary>
    public string Name { get; }


    public FieldInfo Info { get; }

    public TypeShape Shape { get; internal set; } = null!;

    private Func<object, object?>? getter;
    private Action<object, object?>? setter;

    /// <summary>Reads the field of <paramref name="owner"/> (boxed for value types).</summary>
    public object? Get(object owner) => (getter ??= MakeGetter())(owner);

    /// <summary>Writes the field of <paramref name="owner"/>; for a boxed struct, the box is changed.</summary>
    public void Set(object owner, object? value)
    {
        if (Info.DeclaringType!.IsValueType)
            Info.SetValue(owner, value);
        else
            (setter ??= MakeSetter())(owner, value);
    }

    // Compiled once per field: loading and instantiation set thousands of fields, and a compiled access is many times
    // quicker than a reflective one. Two threads racing here compile the same code twice, which is harmless.
    private Func<object, object?> MakeGetter()
    {
        var owner = Expression.Parameter(typeof(object), "owner");
        var declaring = Info.DeclaringType!;
        Expression instance = declaring.IsValueType ? Expression.Unbox(owner, declaring) : Expression.Convert(owner, declaring);
        var body = Expression.Convert(Expression.Field(instance, Info), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, owner).Compile();
    }

    private Action<object, object?> MakeSetter()
    {
        var owner = Expression.Parameter(typeof(object), "owner");
        var value = Expression.Parameter(typeof(object), "value");
        var field = Expression.Field(Expression.Convert(owner, Info.DeclaringType!), Info);
        var assign = Expression.Assign(field, Expression.Convert(value, Info.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, owner, value).Compile();
    }
}
