using System.Reflection;

namespace ZelvoLib;

using Zelvo.Ecs;

/// <summary>One tunable field of a running system: the field's description and the system that owns it.</summary>
public readonly struct TunedValue
{
    public readonly FieldInfo fieldInfo;
    public readonly System system;

    public TunedValue(FieldInfo fieldInfo, System system)
    {
        this.fieldInfo = fieldInfo;
        this.system = system;
    }

    /// <summary>The field's current value in its system (boxed).</summary>
    public object? GetValue() => fieldInfo.GetValue(system);

    /// <summary>Writes <paramref name="value"/> into the field of its system.</summary>
    /// <exception cref="ArgumentException">The value does not fit the field's type.</exception>
    public void SetValue(object? value) => fieldInfo.SetValue(system, value);

    public override string ToString() => $"{system.GetType().Name}.{fieldInfo.Name}";
}
