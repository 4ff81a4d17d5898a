/*
 * Checks the generated box, plane, sphere and cylinder for winding, unit normals and size, and
 * that the two ways of computing smooth normals agree. Make turns each name in Primitives into a
 * mesh for the winding test.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshPrimitivesTests
{
    public static TheoryData<string> Primitives => new() { "box", "plane", "sphere", "cylinder" };

    /// <summary>
    /// Any name without an arm of its own gives a cylinder, so a new entry in Primitives needs an
    /// arm here or it would test the cylinder twice.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshPrimitives.Box(new Vec3(2, 1, 3), Color.Red),
        "plane" => MeshPrimitives.Plane(4, 6, 3, Color.Green),
        "sphere" => MeshPrimitives.Sphere(1.5f, 8, 12),
        _ => MeshPrimitives.Cylinder(0.5f, 2f, 10),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Triangles_AreWoundClockwiseFromOutside(string kind)
    {
        using var engine = new TestEngine();
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var n = mesh.Normals;
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with two corners in the same place has no area, so its cross product is
            // near zero and has no facing to test.
            if (face.LengthSquared() < 1e-12f)
                continue; // a pole of the sphere
            // The front normal (B-A)x(C-A) agrees with the outward vertex normals.
            var outward = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vec3.Dot(face, outward) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
        foreach (var normal in n)
            Assert.Equal(1f, normal.Length(), 4);
    }

    [Fact]
    public void Box_HasSharpFacesAndTheGivenSize()
    {
        var mesh = MeshPrimitives.Box(new Vec3(2, 1, 3), Color.Blue);
        // Six faces with 4 corners each make 24 vertices, not 8, because corners are not shared
        // between faces; two triangles a face make 6 * 2 * 3 = 36 indices.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.IndexCount);
        Assert.Equal(new Vec3(2, 1, 3), mesh.Bounds.Size);
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.Blue, c));
    }

    [Fact]
    public void ComputeSmoothNormals_MatchesRecalculateNormals()
    {
        var mesh = MeshPrimitives.Sphere(1f, 6, 8);
        var normals = new Vec3[mesh.VertexCount];
        // The result goes into a separate array, so it can be compared with what the mesh then
        // computes for itself.
        Mesh.ComputeSmoothNormals(mesh.Vertices, mesh.Triangles, normals);
        mesh.RecalculateNormals();
        for (int i = 0; i < normals.Length; i++)
            Assert.True(Vec3.Distance(normals[i], mesh.Normals[i]) < 1e-6f);
    }
}
