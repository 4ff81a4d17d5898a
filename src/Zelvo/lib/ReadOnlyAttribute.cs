namespace ZelvoLib;

/// <summary>Marks a field as shown read-only in the authoring tool; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class ReadOnlyAttribute : Attribute
{
}
