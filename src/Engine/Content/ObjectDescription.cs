/*
 * Holds what ReadSession.ReadObject parsed for one object: name, path and index are fixed at
 * construction, the other values keep their defaults until a valid entry replaces them, and
 * Children nests descriptions into a tree.
 */
namespace Engine.Content;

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
