using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The mesh colliders' own build of the physics library's triangle mesh must give what the library's indexed
/// constructor gives, to the bit: the edge filter reads the neighbours and normals, so any difference changes contacts.
/// Each case is built by both; one builder serves every case in turn, so leftovers of a bigger mesh in its buffers
/// would show in the smaller ones after it.
/// </summary>
public sealed class TriangleMeshBuilderTests
{
    public static TheoryData<string> Cases => new(Fixtures.Keys);

    private static readonly Dictionary<string, Func<(JVector[] vertices, int[] indices)>> Fixtures = new()
    {
        ["tube with split corners, a closing seam and capped ends"] = () => Tube(rings: 40, sides: 12, split: true),
        ["tube, one vertex per corner"] = () => Tube(rings: 6, sides: 5, split: false),
        ["signed zeros, NaN and unused vertices"] = SignedZeros,
        ["degenerate triangles"] = Degenerate,
        ["edges shared by three triangles, doubled and flipped triangles"] = NonManifold,
        ["large grid with scattered copies of its vertices"] = () => Grid(150, 110, seed: 3),
        ["small grid after the large one"] = () => Grid(4, 3, seed: 5),
    };

    private delegate TriangleMesh BuildMesh(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices);

    // The builder is the engine's own (internal) one; one instance, used one case at a time.
    private static readonly object Builder = Activator.CreateInstance(typeof(MeshCollider).Assembly.GetType("Engine.Physics.TriangleMeshBuilder", throwOnError: true)!, nonPublic: true)!;
    private static readonly BuildMesh Build = Builder.GetType().GetMethod("Build")!.CreateDelegate<BuildMesh>(Builder);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Build_AnyMesh_EqualsTheLibrarysIndexedConstruction(string name)
    {
        var (vertices, indices) = Fixtures[name]();
        var expected = new TriangleMesh(vertices, indices, true);
        TriangleMesh actual;
        lock (Builder)
            actual = Build(vertices, indices);

        Assert.Equal(Bits(expected.Vertices), Bits(actual.Vertices));
        Assert.Equal(expected.Indices.Length, actual.Indices.Length);
        for (int i = 0; i < expected.Indices.Length; i++)
        {
            var e = expected.Indices[i];
            var a = actual.Indices[i];
            Assert.True(
                (e.IndexA, e.IndexB, e.IndexC, e.NeighborA, e.NeighborB, e.NeighborC) == (a.IndexA, a.IndexB, a.IndexC, a.NeighborA, a.NeighborB, a.NeighborC)
                && Bits(e.Normal) == Bits(a.Normal),
                $"{name}: triangle {i} is {Describe(a)}, the library makes {Describe(e)}");
        }
        // The shapes on it see the same triangle as on the library's mesh.
        for (int i = 0; i < expected.Indices.Length; i += Math.Max(1, expected.Indices.Length / 50))
            Assert.Equal(Bits(new TriangleShape(expected, i).WorldBoundingBox.Max), Bits(new TriangleShape(actual, i).WorldBoundingBox.Max));
    }

    private static string Describe(in TriangleMesh.Triangle t) =>
        $"({t.IndexA}, {t.IndexB}, {t.IndexC}) next to ({t.NeighborA}, {t.NeighborB}, {t.NeighborC}) facing {t.Normal}";

    private static (uint, uint, uint) Bits(JVector v) =>
        (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));

    private static (uint, uint, uint)[] Bits(ReadOnlySpan<JVector> vertices)
    {
        var bits = new (uint, uint, uint)[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            bits[i] = Bits(vertices[i]);
        return bits;
    }

    // Rings of a tube along +Z; with `split` every corner is there twice (as where normals split), the last ring
    // copies the first's positions one turn on, and each end has a fan cap on copies of its ring.
    private static (JVector[], int[]) Tube(int rings, int sides, bool split)
    {
        int copies = split ? 2 : 1;
        var vertices = new List<JVector>();
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s <= sides; s++)
            {
                float angle = 2f * MathF.PI * (s % sides) / sides;
                var p = new JVector(MathF.Cos(angle), MathF.Sin(angle), 0.7f * r);
                for (int c = 0; c < copies; c++)
                    vertices.Add(p);
            }
        int perRing = (sides + 1) * copies;
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                int a = r * perRing + s * copies, b = a + copies, c = a + perRing, d = b + perRing;
                indices.AddRange([a, b, c, b, d, c]);
            }
        foreach (int ring in new[] { 0, rings - 1 })
        {
            int centre = vertices.Count;
            vertices.Add(new JVector(0f, 0f, 0.7f * ring));
            for (int s = 0; s < sides; s++)
            {
                int a = ring * perRing + s * copies + copies - 1, b = a + copies;
                if (ring == 0)
                    indices.AddRange([centre, b, a]);
                else
                    indices.AddRange([centre, a, b]);
            }
        }
        return ([.. vertices], [.. indices]);
    }

    private static (JVector[], int[]) SignedZeros()
    {
        JVector[] vertices =
        [
            new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(-0f, -0f, 0f), new(1f, -0f, -0f), new(1f, 1f, 0f),
            new(float.NaN, 0f, 0f), new(float.NaN, 0f, 0f), new(5f, 5f, 5f), new(0f, 1f, -0f), new(-0f, 1f, 1f),
        ];
        int[] indices = [0, 1, 2, 4, 5, 2, 3, 9, 10, 1, 3, 10];
        return (vertices, indices);
    }

    private static (JVector[], int[]) Degenerate()
    {
        JVector[] vertices =
        [
            new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, 1f), new(2f, 0f, 0f), new(1f, 0f, 0f),
            new(0f, 0f, 1e-7f), new(1e-7f, 0f, 0f), new(1f, 0f, 1f),
        ];
        // A proper triangle, one on a repeated index, one on two equal positions, a collinear one, a tiny one, and a
        // proper one next to the first.
        int[] indices = [0, 2, 1, 0, 0, 1, 1, 4, 2, 0, 1, 3, 0, 5, 6, 1, 2, 7];
        return (vertices, indices);
    }

    private static (JVector[], int[]) NonManifold()
    {
        JVector[] vertices =
        [
            new(0f, 0f, 0f), new(1f, 0f, 0f), new(0.5f, 1f, 0f), new(0.5f, -1f, 0f), new(0.5f, 0f, 1f), new(0.5f, 0f, -1f),
            new(1f, 0f, 0f), new(0f, 0f, 0f),
        ];
        int[] indices = [0, 1, 2, 1, 0, 3, 6, 7, 4, 0, 5, 1, 0, 1, 2, 2, 1, 0, 7, 6, 5];
        return (vertices, indices);
    }

    // A bumpy grid of quads in two triangles each, every vertex once, then some of them copied to the end and used there
    // by some of the triangles instead of the original.
    private static (JVector[], int[]) Grid(int columns, int rows, int seed)
    {
        var random = new Random(seed);
        var vertices = new List<JVector>();
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
                vertices.Add(new JVector(c * 0.5f, MathF.Sin(c * 0.3f) * MathF.Cos(r * 0.2f), r * 0.5f));
        int Pick(int v)
        {
            if (random.Next(4) != 0)
                return v;
            vertices.Add(vertices[v]);
            return vertices.Count - 1;
        }
        var indices = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                indices.AddRange([Pick(a), Pick(d), Pick(b), Pick(b), Pick(d), Pick(e)]);
            }
        return ([.. vertices], [.. indices]);
    }
}
