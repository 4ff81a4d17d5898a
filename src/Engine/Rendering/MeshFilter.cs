namespace Engine.Rendering;

/// <summary>
/// The mesh slot of a scene object: the mesh its <see cref="MeshRenderer"/> draws. <see cref="sharedMesh"/> may be
/// shared by many objects (a template's mesh); <see cref="Mesh"/> gives this object a copy of its own the first
/// time it is read, so edits through it touch no other object.
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh drawn; possibly shared with other objects. Null draws nothing.</summary>
    public Mesh? sharedMesh;

    private Mesh? ownMesh;

    /// <summary>
    /// This object's own mesh: on first read a copy of <see cref="sharedMesh"/> (or a new empty mesh when there is
    /// none) that then becomes the shared mesh of this slot. Setting it makes the given mesh this slot's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (ownMesh is null || !ReferenceEquals(ownMesh, sharedMesh))
            {
                ownMesh = sharedMesh is null ? new Mesh(Name) : sharedMesh.Clone(sharedMesh.Name + " (own)");
                sharedMesh = ownMesh;
            }
            return ownMesh;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ownMesh = value;
            sharedMesh = value;
        }
    }
}
