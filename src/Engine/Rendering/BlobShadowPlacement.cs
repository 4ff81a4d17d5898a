using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where a <see cref="BlobShadow"/>'s disc lies in one frame.</summary>
/// <param name="Visible">False when nothing lies below within reach (or the shadow has faded out): nothing is drawn.</param>
/// <param name="Position">Centre of the disc, on the surface plus the shadow's surface offset.</param>
/// <param name="Normal">The surface's normal there: the disc faces it.</param>
/// <param name="Right">Unit direction of the disc's width (the object's X laid onto the surface).</param>
/// <param name="Forward">Unit direction of its depth, across <paramref name="Right"/> on the surface.</param>
/// <param name="Size">Diameters along <paramref name="Right"/> and <paramref name="Forward"/>, after the height's scaling.</param>
/// <param name="Opacity">Opacity of the centre, after the height's fading.</param>
/// <param name="Height">Height of the cast point above the surface.</param>
public readonly record struct BlobShadowPlacement(bool Visible, Vec3 Position, Vec3 Normal, Vec3 Right, Vec3 Forward, Vec2 Size, float Opacity, float Height)
{
    /// <summary>Maps the unit disc of <see cref="BlobShadow.CreateDiscMesh"/> onto the surface (row vectors).</summary>
    public Matrix4x4 DiscMatrix
    {
        get
        {
            var x = Right * (Size.X * 0.5f);
            var z = Forward * (Size.Y * 0.5f);
            return new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                Normal.X, Normal.Y, Normal.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                Position.X, Position.Y, Position.Z, 1f);
        }
    }
}
