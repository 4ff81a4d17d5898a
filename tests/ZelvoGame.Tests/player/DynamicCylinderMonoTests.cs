/*
 * Exercises the cylinder mesh directly, without a level or frames: building, painting, settling,
 * cutting and duplicating. Body rings come first in the vertex arrays, followed by a start-cap and
 * an end-cap block of V + 1 vertices each. Paint writes colours and a pending swelling,
 * CompletePaint commits that swelling, and SmoothMesh wears it down and turns it into length.
 * UpdateMesh must run before the vertices reflect the current length and swelling, so tests that
 * read or cut them call it first.
 */
using Engine;
using ZelvoGame;

namespace ZelvoGame.Tests.Player;

public sealed class DynamicCylinderMonoTests : IDisposable
{
    /// <summary>
    /// Vertices per ring of the default cylinder. The first and last share a position, which leaves
    /// 49 steps around the ring.
    /// </summary>
    private const int V = 50;
    private readonly CylinderKit kit = new();

    public void Dispose() => kit.Dispose();

    private static Color Base => new(193f / 255f, 122f / 255f, 99f / 255f);

    /// <summary>
    /// An odd loop count is raised to the next even one. With n loops of p vertices there are (n +
    /// 2) * p + 2 vertices and 6 * n * p indices: 25 becomes 26, giving 28 * 50 + 2 = 1402 and
    /// 7800.
    /// </summary>
    [Theory]
    [InlineData(25, 50, 26, 1402, 7800)]
    [InlineData(24, 50, 24, 1302, 7200)]
    [InlineData(3, 8, 4, 50, 192)]
    public void Create_BuildsRingsAndCaps_WithAnEvenLoopCount(int authoredLoops, int perLoop, int loops, int vertexCount, int indexCount)
    {
        var m = CylinderKit.Cylinder(authoredLoops, perLoop);
        var mesh = m.meshFilter!.sharedMesh!;
        Assert.Equal(loops, m.nLoops);
        Assert.Equal(vertexCount, mesh.VertexCount);
        Assert.Equal(indexCount, mesh.IndexCount);
        Assert.Equal(vertexCount, m.vertices.Length);
        Assert.Equal(vertexCount, m.inflateAmounts.Length);
        // Painting keeps one progress value per loop, not per vertex.
        Assert.Equal(loops, m.paintStartedOffset.Length);
        Assert.Equal(m.radius, m.currentRadius);
        Assert.Equal(m.length, m.currentLength);
    }

    [Fact]
    public void Create_Geometry_SeamsCapsColoursAndOutwardFaces()
    {
        var m = CylinderKit.Cylinder();
        int n = m.nLoops;
        var v = m.verticesInitial;
        for (int k = 0; k < n; k++)
        {
            // The seam vertex is stored twice at one position.
            Assert.Equal(v[k * V], v[k * V + V - 1], new Vec3Comparer(1e-6f));
            // Rings are 1/25 apart for 26 loops, so they span exactly the unit length centred on
            // the origin.
            Assert.Equal(new Vec3(-0.5f + k / 25f, 0f, -0.05f), v[k * V], new Vec3Comparer(1e-6f));
        }
        Assert.All(m.colors, c => Assert.Equal(Base, c));

        var mesh = m.meshFilter!.sharedMesh!;
        var t = mesh.Triangles;
        // Indices are ordered body, start cap, end cap. The body has (n - 1) * V quads of six
        // indices and each cap V triangles.
        int bodyIndices = 6 * (n - 1) * V;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The winding decides which side is shown, so the cross product of the edges must
            // point away from the cylinder.
            var face = Vec3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f)
                continue;   // the seam's and the cap centre's slivers
            // Body faces are compared with the normal of their first vertex, the start cap with -x
            // and the end cap with +x.
            var outward = i < bodyIndices ? m.normalsInitial[t[i]] : (i < bodyIndices + 3 * V ? -Vec3.UnitX : Vec3.UnitX);
            Assert.True(Vec3.Dot(face, outward) > 0f, $"triangle {i / 3} faces inward");
        }

        m.UpdateMesh();
        // The cap blocks start at 1300 and 1351. The extra vertex closing each block shares the
        // place of the block's first one, and the blocks repeat the positions of the outermost
        // body rings.
        int startRing = n * V, endRing = n * V + V + 1;
        Assert.Equal(m.vertices[startRing], m.vertices[startRing + V]);
        Assert.Equal(m.vertices[endRing], m.vertices[endRing + V]);
        Assert.Equal(m.vertices[0], m.vertices[startRing]);
        Assert.Equal(m.vertices[(n - 1) * V + 3], m.vertices[endRing + 3]);
    }

    /// <summary>
    /// Uses one swollen vertex in ring 7 to check stretching and swelling together.
    /// </summary>
    [Fact]
    public void UpdateMesh_StretchesToTheCurrentLength_AndInflatesAlongTheNormals()
    {
        var m = CylinderKit.Cylinder();
        int n = m.nLoops;
        m.currentLength = 1.6f;
        // Ring 7 lies six rings before the fixed ring 13, so it also has to move towards -x.
        int i = 7 * V + 12;
        m.inflateAmounts[i] = 0.02f;
        m.inflateBuffer[i] = 0.01f;
        m.colors[i] = Color.Blue;
        m.UpdateMesh();

        Assert.Equal(1.6f, m.vertices[(n - 1) * V].X - m.vertices[0].X, 4);
        // Ring n / 2 = 13 is the anchor of the stretch and keeps its initial place exactly.
        Assert.Equal(m.verticesInitial[13 * V + 5], m.vertices[13 * V + 5]);
        // Settled and pending swelling add up to 0.03 along the normal. The extra 0.6 of length
        // widens each of the 25 gaps by 0.024, so ring 7 moves by -6 * 0.024 = -0.144.
        var expected = m.verticesInitial[i] + m.normalsInitial[i] * 0.03f + new Vec3(0.6f / 25f * (7 - 13), 0f, 0f);
        Assert.Equal(expected, m.vertices[i], new Vec3Comparer(1e-5f));
        var mesh = m.meshFilter!.sharedMesh!;
        Assert.Equal(m.vertices[i], mesh.Vertices[i]);
        Assert.Equal(Color.Blue, mesh.Colors[i]);
    }

    /// <summary>Roll angles about the cylinder's axis before the first and the second paint of one loop.</summary>
    [Theory]
    [InlineData(0f, 0f, new[] { 37 })]                 // still: the vertex facing down, once
    [InlineData(0f, 30f, new[] { 33, 34, 35, 36, 37 })] // rolled forward: the vertices that passed the bottom
    [InlineData(30f, 0f, null)]                        // rolled back: j … V − 1, 0 … p
    public void Paint_Loop_PaintsWhatPassedTheContactSinceTheLastCall(float firstRoll, float secondRoll, int[]? painted)
    {
        // The first call has no earlier contact and paints one vertex; the second fills in from
        // that vertex to the one now facing down.
        var m = CylinderKit.Cylinder();
        var pink = new Color(1f, 0.5f, 0.7f);
        m.Transform.LocalRotation = Rotations.AngleAxis(firstRoll, Vec3.UnitX);
        m.Paint(4, pink, 0.05f);
        m.Transform.LocalRotation = Rotations.AngleAxis(secondRoll, Vec3.UnitX);
        m.Paint(4, pink, 0.05f);

        // Forward rolling lowers the index of the bottom vertex. Going from 33 to 37 is therefore
        // taken as nearly a full forward turn, down through 0 and on from 49 to 37, which leaves
        // only 34 to 36 unpainted.
        painted ??= [.. Enumerable.Range(37, 13), .. Enumerable.Range(0, 34)];
        var actual = Enumerable.Range(0, V).Where(j => m.colors[4 * V + j] == pink).ToArray();
        Assert.Equal(painted.Order(), actual);
        Assert.All(actual, j => Assert.Equal(0.05f, m.inflateBuffer[4 * V + j]));
        // The stored value is the last bottom index plus one: 37 gives 38 and 33 gives 34. That
        // keeps 0 free for a loop with no paint under way, the value CompletePaint puts back.
        Assert.Equal(secondRoll == 0f ? 38 : 34, m.paintStartedOffset[4]);
        // Vertices of the other loops must keep the base colour.
        Assert.Equal(1300 - actual.Length, m.colors.Take(1300).Count(c => c == Base));
    }

    /// <summary>
    /// The rows agree with (x + 0.5) * 26 rounded to the nearest loop: 0.47 gives 25.22 and loop
    /// 25, 0.49 gives 25.74 and loop 26, and -0.52 gives -0.52 and loop -1. Loops outside 0 to 25
    /// paint nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 13)]
    [InlineData(0.47f, 25)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49f, -1)]    // rounds to loop 26, beyond the last
    [InlineData(-0.52f, -1)]
    public void Paint_WorldPosition_PaintsTheNearestLoopInsideTheBody(float localX, int loop)
    {
        var parent = new SceneObject("Player");
        // An offset parent makes world and local coordinates differ, so a missing conversion would
        // show.
        parent.Transform.Position = new Vec3(3f, 1f, -2f);
        var m = CylinderKit.Cylinder(parent: parent.Transform);
        m.Paint(m.Transform.TransformPoint(new Vec3(localX, 0f, 0f)), Color.Green, 0.05f);
        var painted = Enumerable.Range(0, 1300).Where(i => m.colors[i] == Color.Green).ToArray();
        Assert.Equal(loop < 0 ? [] : new[] { loop * V + 37 }, painted);
    }

    /// <summary>
    /// Takes the whole swelling cycle through direct calls, where CylinderSystemTests reaches it
    /// through frames.
    /// </summary>
    [Fact]
    public void CompletePaintAndSmoothMesh_WholeCylinderPainted_SwellsToAbout0_096AndSettlesInto0_65Length()
    {
        var m = CylinderKit.Cylinder();
        // Steps of 10° up to 400° carry each vertex past the bottom. Some pass it twice, yet the
        // total below stays at 1300 * 0.05 = 65.
        for (int step = 0; step <= 40; step++)
        {
            m.Transform.LocalRotation = Rotations.AngleAxis(step * 10f, Vec3.UnitX);
            for (int k = 0; k < m.nLoops; k++)
                m.Paint(k, Color.Cyan, 0.05f);
        }
        Assert.All(m.colors.Take(1300), c => Assert.Equal(Color.Cyan, c));
        // Commits the pending swelling and ends the stroke, so the next Paint starts from a single
        // vertex again.
        m.CompletePaint();
        Assert.All(m.paintStartedOffset, o => Assert.Equal(0, o));
        Assert.All(m.inflateBuffer, b => Assert.Equal(0f, b));
        Assert.Equal(65f, m.inflateAmounts.Sum(), 3);

        // A step of zero wears nothing off and only derives the radius: the rest radius plus the
        // mean swelling over all 1402 vertices, caps included.
        m.SmoothMesh(0f);
        Assert.Equal(0.05f + 65f / 1402f, m.currentRadius, 5);
        Assert.Equal(0.096f, m.currentRadius, 3);
        Assert.Equal(1f, m.currentLength);

        // 0.2 units per second over 0.02 s steps: 0.05 of swelling is gone after 13 steps (0.26 s).
        for (int step = 0; step < 12; step++)
            m.SmoothMesh(0.004f);
        Assert.True(m.currentRadius > m.radius);
        // The thirteenth step removes the last 0.002 per vertex; only then has the length reached
        // its new value.
        m.SmoothMesh(0.004f);
        Assert.Equal(m.radius, m.currentRadius);
        Assert.Equal(1.65f, m.currentLength, 4);
        // With no swelling left, a further step must not lengthen the cylinder again.
        m.SmoothMesh(0.004f);
        Assert.Equal(1.65f, m.currentLength, 4);
    }

    /// <summary>
    /// A radius without swelling behind it drops straight to rest and earns no length.
    /// </summary>
    [Fact]
    public void SmoothMesh_NothingInflated_KeepsTheLengthAndRestsTheRadius()
    {
        var m = CylinderKit.Cylinder();
        m.currentRadius = 0.2f;
        m.currentLength = 1.3f;
        m.SmoothMesh(0.004f);
        Assert.Equal(1.3f, m.currentLength);
        Assert.Equal(m.radius, m.currentRadius);
    }

    /// <summary>
    /// The cut at x 0.3 lies at 0.8 of the length, and 0.8 * 26 = 20.8 rounds to loop 21, so loops
    /// 21 to 25 leave with the piece.
    /// </summary>
    [Fact]
    public void Cut_WorkedExample_EndPieceOfFiveLoops_AndColoursFromTheFirst80Percent()
    {
        var m = CylinderKit.Cylinder();
        m.UpdateMesh();
        const int f = 1300;
        for (int i = 0; i < m.colors.Length; i++)
            m.colors[i] = new Color(Math.Min(i, f - 1) / (float)f, 0f, 1f);
        // Cut rewrites the cylinder's own vertex array, so the piece has to be compared with a
        // copy taken before.
        var old = (Vec3[])m.vertices.Clone();
        // Runs from the start cap's second vertex to the end cap's last one, which shares the
        // place of that cap's first. The points are one step apart around the rim, so the distance
        // is a hair above 1.
        float measured = Vec3.Distance(m.vertices[f + 1], m.vertices[^1]);

        var result = DynamicCylinderMono.Cut(m, m.vertices, m.colors, m.meshFilter!.sharedMesh, m.meshRenderer!.sharedMaterial,
            m.Transform.TransformPoint(new Vec3(0.3f, 0f, 0f)), m.Transform.TransformDirection(Vec3.UnitX));

        var piece = Assert.IsType<SceneObject>(result.newPiece);
        Assert.Equal("Piece", piece.Name);
        Assert.Null(piece.Transform.Parent);
        Assert.Same(m.meshRenderer.sharedMaterial, piece.GetComponent<Engine.Rendering.MeshRenderer>()!.sharedMaterial);
        var pieceMesh = piece.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh!;
        // Five loops plus two cap rings and two extra vertices make 352.
        Assert.Equal(7 * V + 2, pieceMesh.VertexCount);
        Assert.Equal(6 * 5 * V, pieceMesh.IndexCount);
        // The piece's first ring is old ring 21 and its fifth is old ring 25, with positions
        // unchanged.
        Assert.Equal(old[21 * V + 9], pieceMesh.Vertices[9]);
        Assert.Equal(old[25 * V + 9], pieceMesh.Vertices[4 * V + 9]);

        Assert.Equal(0.8f * measured, result.newLength, 5);
        Assert.Equal(0.8f, result.newLength, 2);
        // The cylinder keeps its 26 loops and vertex count; they are squeezed into the shorter
        // length.
        Assert.Equal(result.newLength, m.vertices[25 * V].X - m.vertices[0].X, 3);
        // Vertex i now shows the mean of the old colours around 0.8·i: a gradient squeezed from the first 80 %.
        for (int i = 0; i < f; i++)
            Assert.True(MathF.Abs(m.colors[i].r - 0.8f * i / f) < 1.5f / f, $"vertex {i}: {m.colors[i].r} for {0.8f * i / f}");
        // Each cap ring takes the colour of the body ring it closes.
        Assert.Equal(m.colors[0], m.colors[f]);
        Assert.Equal(m.colors[25 * V], m.colors[f + V + 1]);
    }

    /// <summary>Cuts across the default cylinder (N 26, length 1) at local x, with the normal along local ±x.</summary>
    [Theory]
    [InlineData(-0.3f, -1f, 6, 0.8f)]     // start side: loops 0 … 5
    [InlineData(-0.49f, -1f, 1, 0.99f)]   // t just above 0: one loop, caps only
    [InlineData(-0.51f, -1f, 1, 1f)]      // t just below 0 still rounds onto loop 0; the length stays whole
    [InlineData(0.46f, 1f, 1, 0.96f)]     // the very end: one loop
    [InlineData(0.49f, 1f, 0, 0f)]        // rounds to loop 26: no loop there
    [InlineData(-0.53f, -1f, 0, 0f)]      // rounds to loop −1
    public void Cut_AtTheEnds_GivesOneLoopPiecesOrNothing(float localX, float normalX, int pieceLoops, float lengthFactor)
    {
        // Without a parent or a rotation, world and local coordinates agree, so the row values can
        // be passed straight to Cut. The normal points to the side that comes off.
        var m = CylinderKit.Cylinder();
        m.UpdateMesh();
        // Copies show whether a refused cut left the cylinder's arrays untouched.
        var colours = (Color[])m.colors.Clone();
        var positions = (Vec3[])m.vertices.Clone();
        float measured = Vec3.Distance(m.vertices[1301], m.vertices[^1]);

        var result = DynamicCylinderMono.Cut(m, m.vertices, m.colors, m.meshFilter!.sharedMesh, m.meshRenderer!.sharedMaterial,
            new Vec3(localX, 0f, 0f), new Vec3(normalX, 0f, 0f));

        // When the cut rounds to a loop outside 0 to 25, the result is empty, the cylinder is
        // unchanged and no piece is left in the scene.
        if (pieceLoops == 0)
        {
            Assert.Null(result.newPiece);
            Assert.Equal(0f, result.newLength);
            Assert.Equal(colours, m.colors);
            Assert.Equal(positions, m.vertices);
            Assert.Null(SceneObject.Find("Piece"));
            return;
        }
        var mesh = result.newPiece!.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh!;
        Assert.Equal((pieceLoops + 2) * V + 2, mesh.VertexCount);
        // A one-loop piece has no body quads: its 6 * 50 = 300 indices are the two caps of 50
        // triangles each.
        Assert.Equal(6 * pieceLoops * V, mesh.IndexCount);
        // The remaining length is the measured length times the kept share: cutting the start side
        // at -0.3 removes 0.2 and keeps 0.8.
        Assert.Equal(lengthFactor * measured, result.newLength, 4);
    }

    /// <summary>
    /// The copy gets a mesh object of its own while the material stays shared.
    /// </summary>
    [Fact]
    public void Duplicate_IsAChildWithACopyOfTheMesh()
    {
        var m = CylinderKit.Cylinder();
        var copy = m.Duplicate();
        Assert.Equal("Duplicate", copy.Name);
        Assert.Same(m.Transform, copy.Transform.Parent);
        var mesh = copy.GetComponent<Engine.Rendering.MeshFilter>()!.sharedMesh!;
        Assert.NotSame(m.meshFilter!.sharedMesh, mesh);
        Assert.Equal(1402, mesh.VertexCount);
        Assert.Same(m.meshRenderer!.sharedMaterial, copy.GetComponent<Engine.Rendering.MeshRenderer>()!.sharedMaterial);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        /// <summary>
        /// A constant hash is the only one that fits equality within a tolerance.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
