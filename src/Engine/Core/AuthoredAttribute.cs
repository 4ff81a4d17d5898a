namespace Engine;

/// <summary>
/// Marks a non-public field as authored content: scene and template files read and write it, and instantiation
/// copies it. Public instance fields are authored without the mark; <see cref="NonSerializedAttribute"/> opts a
/// public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
