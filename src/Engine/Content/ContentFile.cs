namespace Engine.Content;

/// <summary>What a content file holds.</summary>
public enum ContentKind
{
    /// <summary>A list of root objects: a scene that replaces the current one when loaded.</summary>
    Scene,

    /// <summary>One root object that is instantiated (an object template).</summary>
    Template,

    /// <summary>A data asset: a type derived from <see cref="Asset"/> and its authored fields (level list, material).</summary>
    Asset,

    /// <summary>A procedural mesh: a generator name and its parameters.</summary>
    Mesh,
}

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

/// <summary>One object of a file as read: header, components and children.</summary>
internal sealed class ObjectDescription
{
    public required string Name { get; init; }

    public required string Path { get; init; }

    public int Index { get; init; }

    public string Tag { get; set; } = SceneObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vec3 Position { get; set; }

    public Quat Rotation { get; set; } = Quat.Identity;

    public Vec3 Scale { get; set; } = Vec3.One;

    public List<ComponentDescription> Components { get; } = new();

    public List<ObjectDescription> Children { get; } = new();
}

/// <summary>One component of an object as read: its type, enabled flag and field values.</summary>
internal sealed class ComponentDescription
{
    public required Type Type { get; init; }

    public required TypeShape Shape { get; init; }

    public int Index { get; init; }

    public bool Enabled { get; set; } = true;

    public List<FieldValue> Values { get; } = new();
}
