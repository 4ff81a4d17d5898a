using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// World-space triangles of colliders, gathered for a bake. Closed shapes (boxes, spheres, capsules) face outwards;
/// a mesh collider keeps its own winding, the side (B−A)×(C−A) points to being its solid front.
/// </summary>
internal sealed class NavGeometry
{
    // Segments around a sphere or capsule and rings from pole to pole.
    private const int Segments = 12;
    private const int Rings = 8;

    public readonly List<Vec3> vertices = new();
    public readonly List<int> triangles = new();

    /// <summary>Closed shapes: the first index (into <see cref="triangles"/>) of their triangles and the index past the last.</summary>
    public readonly List<(int first, int end)> solids = new();

    public int TriangleCount => triangles.Count / 3;

    public Bounds Bounds
    {
        get
        {
            var min = new Vec3(float.PositiveInfinity);
            var max = new Vec3(float.NegativeInfinity);
            foreach (var v in vertices)
            {
                min = Vec3.Min(min, v);
                max = Vec3.Max(max, v);
            }
            return vertices.Count == 0 ? default : Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Adds the shape of <paramref name="collider"/> at its object's current world pose.</summary>
    public void Add(Collider collider)
    {
        var t = collider.Transform;
        var position = t.Position;
        var rotation = Rotations.NormalizeSafe(t.Rotation);
        var scale = t.LossyScale;
        if (!MathX.IsFinite(position) || !MathX.IsFinite(rotation) || !MathX.IsFinite(scale))
            return;
        switch (collider)
        {
            case BoxCollider box:
                AddBox(position + Vec3.Transform(box.Center * scale, rotation), rotation, box.ScaledSize(scale) * 0.5f);
                break;
            case SphereCollider sphere:
                AddCapsule(position + Vec3.Transform(sphere.Center * scale, rotation), Vec3.UnitY, 0f, sphere.ScaledRadius(scale));
                break;
            case CapsuleCollider capsule:
            {
                var (radius, length) = capsule.ScaledSize(scale);
                var axis = capsule.Direction switch { 0 => Vec3.UnitX, 2 => Vec3.UnitZ, _ => Vec3.UnitY };
                AddCapsule(position + Vec3.Transform(capsule.Center * scale, rotation), Vec3.Transform(axis, rotation), length, radius);
                break;
            }
            case MeshCollider meshCollider when meshCollider.SharedMesh is { } mesh:
                AddMesh(mesh.Vertices, mesh.Triangles, position, rotation, scale);
                break;
        }
    }

    /// <summary>Adds a mesh given in an object's local space, placed at the object's pose and scale.</summary>
    public void AddMesh(ReadOnlySpan<Vec3> local, ReadOnlySpan<int> indices, Vec3 position, Quat rotation, Vec3 scale)
    {
        int first = vertices.Count;
        foreach (var v in local)
            vertices.Add(position + Vec3.Transform(v * scale, rotation));
        // A mirrored object turns the triangles inside out; swapping two corners keeps the front where it was.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)local.Length || (uint)b >= (uint)local.Length || (uint)c >= (uint)local.Length)
                continue;
            if (mirrored)
                (b, c) = (c, b);
            triangles.Add(first + a);
            triangles.Add(first + b);
            triangles.Add(first + c);
        }
    }

    /// <summary>Adds a box of half extents <paramref name="half"/> along the axes of <paramref name="rotation"/>.</summary>
    public void AddBox(Vec3 centre, Quat rotation, Vec3 half)
    {
        int solidStart = triangles.Count;
        int first = vertices.Count;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vec3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            vertices.Add(centre + Vec3.Transform(corner, rotation));
        }
        // Each face as two triangles; OutwardTriangle fixes the winding.
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        for (int f = 0; f < 6; f++)
        {
            int a = first + faces[4 * f], b = first + faces[4 * f + 1], c = first + faces[4 * f + 2], d = first + faces[4 * f + 3];
            OutwardTriangle(a, b, c, centre);
            OutwardTriangle(a, c, d, centre);
        }
        if (triangles.Count > solidStart)
            solids.Add((solidStart, triangles.Count));
    }

    /// <summary>
    /// Adds a capsule: two half spheres of <paramref name="radius"/> joined by a cylinder of <paramref name="length"/>
    /// along <paramref name="axis"/> (a sphere for length 0). The facets are pushed out so that they enclose the shape.
    /// </summary>
    public void AddCapsule(Vec3 centre, Vec3 axis, float length, float radius)
    {
        axis = MathX.NormalizeSafe(axis);
        if (axis == Vec3.Zero)
            axis = Vec3.UnitY;
        var side = MathF.Abs(axis.Y) < 0.9f ? Vec3.Normalize(Vec3.Cross(axis, Vec3.UnitY)) : Vec3.UnitX;
        var other = Vec3.Cross(axis, side);
        // Facets inscribed in a circle of radius r reach only r cos(pi / n) at their middles; enlarge to cover it.
        float grow = 1f / (MathF.Cos(MathF.PI / Segments) * MathF.Cos(MathF.PI / (2 * Rings)));
        float r = radius * grow;
        int solidStart = triangles.Count;
        int first = vertices.Count;
        // Rings from one pole to the other; the first half of them sits on the lower cap.
        for (int ring = 0; ring <= Rings; ring++)
        {
            float polar = MathF.PI * ring / Rings;
            float along = -MathF.Cos(polar) * r + (ring * 2 < Rings ? -length / 2f : ring * 2 > Rings ? length / 2f : 0f);
            float across = MathF.Sin(polar) * r;
            if (ring * 2 == Rings)
            {
                // The equator is doubled: one ring at each end of the cylinder.
                AddRing(centre + axis * (-length / 2f), side, other, across);
                AddRing(centre + axis * (length / 2f), side, other, across);
                continue;
            }
            AddRing(centre + axis * along, side, other, across);
        }
        int rings = Rings + 2;
        for (int ring = 0; ring + 1 < rings; ring++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = first + ring * Segments + s;
                int b = first + ring * Segments + (s + 1) % Segments;
                int c = first + (ring + 1) * Segments + (s + 1) % Segments;
                int d = first + (ring + 1) * Segments + s;
                OutwardTriangle(a, b, c, centre, axis, length);
                OutwardTriangle(a, c, d, centre, axis, length);
            }
        }
        if (triangles.Count > solidStart)
            solids.Add((solidStart, triangles.Count));
    }

    private void AddRing(Vec3 at, Vec3 side, Vec3 other, float across)
    {
        for (int s = 0; s < Segments; s++)
        {
            float angle = 2f * MathF.PI * s / Segments;
            vertices.Add(at + (side * MathF.Cos(angle) + other * MathF.Sin(angle)) * across);
        }
    }

    /// <summary>Adds triangle a, b, c wound so that its front faces away from <paramref name="centre"/>; drops slivers.</summary>
    private void OutwardTriangle(int a, int b, int c, Vec3 centre) => OutwardTriangle(a, b, c, centre, Vec3.Zero, 0f);

    private void OutwardTriangle(int a, int b, int c, Vec3 centre, Vec3 axis, float length)
    {
        Vec3 va = vertices[a], vb = vertices[b], vc = vertices[c];
        var normal = Vec3.Cross(vb - va, vc - va);
        if (normal.LengthSquared() < 1e-14f)
            return;
        var middle = (va + vb + vc) / 3f;
        // Outwards from the nearest point of the shape's core segment.
        float t = Math.Clamp(Vec3.Dot(middle - centre, axis), -length / 2f, length / 2f);
        var core = centre + axis * t;
        if (Vec3.Dot(normal, middle - core) < 0f)
            (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
