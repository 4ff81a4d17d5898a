namespace Engine.Content;

/// <summary>
/// A content file that was read and checked completely: every type, field, value and reference in it is valid, so
/// building it cannot fail half-way. Build it with <see cref="ContentReader.Build"/> as often as needed.
/// </summary>
public sealed class ContentFile
{
    internal ContentFile(string name, ContentKind kind)
    {
        Name = name;
        Kind = kind;
    }

    /// <summary>Resource name of the file (its path under content/ without extension).</summary>
    public string Name { get; }

    public ContentKind Kind { get; }

    /// <summary>Number of objects in a scene or template, children included.</summary>
    public int ObjectCount { get; internal set; }

    /// <summary>Number of components in a scene or template (transforms not counted).</summary>
    public int ComponentCount { get; internal set; }

    /// <summary>The asset of an asset or mesh file; null for scenes and templates.</summary>
    public Asset? Asset { get; internal set; }

    internal List<ObjectDescription> Roots { get; } = new();
}
