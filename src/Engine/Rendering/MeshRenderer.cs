using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material, lit by the scene's directional light,
/// in every camera whose culling mask holds the object's layer. Drawn while enabled and its object is active.
/// </summary>
public sealed class MeshRenderer : Component, ILiveListItem
{
    /// <summary>The material drawn; possibly shared with other objects. Null draws with plain white.</summary>
    public Material? sharedMaterial;

    private Material? ownMaterial;
    private MeshFilter? filter;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>
    /// This object's own material: on first read a copy of <see cref="sharedMaterial"/> (or a new white material)
    /// that then becomes this renderer's shared material, so colour changes touch no other object.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial is null ? new Material { Name = Name } : new Material(sharedMaterial) { Name = sharedMaterial.Name + " (own)" };
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ownMaterial = value;
            sharedMaterial = value;
        }
    }

    /// <summary>The mesh this renderer draws now (the shared mesh of the object's mesh slot), or null.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
                filter = SceneObject.GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    /// <summary>World-space box around the drawn mesh (the mesh's local bounds carried through the transform).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = DrawnMesh;
            var m = Transform.LocalToWorldMatrix;
            return mesh is null ? new Bounds(Transform.Position, Vec3.Zero) : TransformBounds(mesh.Bounds, m);
        }
    }

    /// <summary>The axis-aligned box around <paramref name="local"/> after <paramref name="m"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var c = Vec3.Transform(local.center, m);
        var e = local.extents;
        var ex = new Vec3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ex };
    }

    protected internal override void OnEnableInternal() => RenderRegistry.Of(Context).renderers.Add(this);

    protected internal override void OnDisableInternal() => RenderRegistry.Of(Context).renderers.Remove(this);
}
