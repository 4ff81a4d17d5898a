using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, in this order: left, right, bottom, top, near, far.
/// Every normal points into the volume, so a point p is on the inner side of plane i when
/// <c>Plane.DotCoordinate(this[i], p) ≥ 0</c>. A value copy: valid for the camera pose it was taken from.
/// </summary>
public readonly struct Frustum
{
    public const int PlaneCount = 6;

    private readonly Plane left, right, bottom, top, near, far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>Plane <paramref name="index"/> (0 left, 1 right, 2 bottom, 3 top, 4 near, 5 far).</summary>
    public Plane this[int index] => index switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A frustum has planes 0 to 5."),
    };

    /// <summary>
    /// The planes of the volume that <paramref name="viewProjection"/> (world to clip space, row vectors, clip depth
    /// -w..w) maps into the clip cube.
    /// </summary>
    public static Frustum FromViewProjection(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Column j of a row-vector matrix gives clip coordinate j of a point; the cube's faces are w ± x, w ± y, w ± z.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c4 + c3), Make(c4 - c3));
    }

    /// <summary>Copies the six planes into <paramref name="planes"/> (at least 6 long), in the documented order.</summary>
    public void CopyTo(Span<Plane> planes)
    {
        if (planes.Length < PlaneCount)
            throw new ArgumentException($"Need room for {PlaneCount} planes, got {planes.Length}.", nameof(planes));
        planes[0] = left;
        planes[1] = right;
        planes[2] = bottom;
        planes[3] = top;
        planes[4] = near;
        planes[5] = far;
    }

    /// <summary>True when <paramref name="point"/> lies on the inner side of (or on) every plane.</summary>
    public bool Contains(Vec3 point) =>
        Inside(left, point) && Inside(right, point) && Inside(bottom, point) &&
        Inside(top, point) && Inside(near, point) && Inside(far, point);

    /// <summary>
    /// True when <paramref name="box"/> intersects the volume or lies inside it. The test is conservative: a box near
    /// an edge of the volume but outside it may still report true; a box reported false is certainly outside.
    /// </summary>
    public bool TestBox(Bounds box) =>
        BoxInside(left, box) && BoxInside(right, box) && BoxInside(bottom, box) &&
        BoxInside(top, box) && BoxInside(near, box) && BoxInside(far, box);

    private static bool Inside(Plane p, Vec3 point) => Plane.DotCoordinate(p, point) >= 0f;

    private static bool BoxInside(Plane p, Bounds box)
    {
        // The corner farthest along the normal; if even it is behind the plane, the whole box is.
        var e = box.extents;
        var n = p.Normal;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Plane.DotCoordinate(p, box.center) + reach >= 0f;
    }

    private static Plane Make(Vector4 v)
    {
        var n = new Vec3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 0f ? new Plane(n / len, v.W / len) : new Plane(n, v.W);
    }
}
