/*
 * Stores a box as centre and half-size, and computes the corners and full size from those two
 * fields on each read. Growing runs the other way: the corners are taken, widened, then turned
 * back into centre and half-size. The containment and overlap tests include the border and expect
 * half-sizes of zero or more.
 */
namespace Engine;

/// <summary>Axis-aligned box given by its centre and half-size, in whatever space its user states.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vec3 center;
    public Vec3 extents;

    public Bounds(Vec3 center, Vec3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vec3 Size
    {
        readonly get => extents * 2f;
        // Resizes about the fixed centre, so both faces on an axis move.
        set => extents = value * 0.5f;
    }

    public readonly Vec3 Min => center - extents;

    public readonly Vec3 Max => center + extents;

    public static Bounds FromMinMax(Vec3 min, Vec3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vec3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes meet on an axis when their centres are no further apart than the summed half-sizes.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>Grows the box to contain <paramref name="p"/>.</summary>
    public void Encapsulate(Vec3 p)
    {
        // Both corners must be read before center changes, since Min and Max derive from it. X
        // from -1 to 1, grown to 3, gives centre 1, half-size 2.
        var min = Vec3.Min(Min, p);
        var max = Vec3.Max(Max, p);
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    /// <summary>Grows the box to contain all of <paramref name="bounds"/>.</summary>
    public void Encapsulate(Bounds bounds)
    {
        var min = Vec3.Min(Min, bounds.Min);
        var max = Vec3.Max(Max, bounds.Max);
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {Size})";
}
