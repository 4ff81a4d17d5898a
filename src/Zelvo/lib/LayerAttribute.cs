namespace ZelvoLib;

/// <summary>Marks an integer field as a physics layer number (0 to 31) for the authoring tool; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class LayerAttribute : Attribute
{
}
