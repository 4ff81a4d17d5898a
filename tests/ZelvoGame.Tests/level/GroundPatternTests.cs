namespace ZelvoGame.Tests.Level;

/// <summary>The marks laid over a level's ground: which cells each pattern marks, all flat and facing up.</summary>
public class GroundPatternTests
{
    [Theory]
    [InlineData(GroundPatternKind.Stripes, 3)]   // rows 0, 2 and 4 of 5, each one quad the full width
    [InlineData(GroundPatternKind.Checker, 13)]  // every other of 5 x 5 cells, starting with the corner
    [InlineData(GroundPatternKind.Glints, 13)]   // one glint in each of those cells
    public void Build_MarksTheCellsOfItsPattern_FlatAndFacingUp(GroundPatternKind pattern, int marks)
    {
        var mesh = GroundPatternMono.Build(new Vec2(50f, 50f), 10f, pattern);

        Assert.Equal(marks * 4, mesh.VertexCount);
        Assert.Equal(marks * 6, mesh.Triangles.Length);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Clockwise seen from above: the cross product of the edges points up.
            var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Y > 0f && face.X == 0f && face.Z == 0f, $"triangle {i / 3} faces {face}");
        }
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(0f, v[i].Y);
            Assert.InRange(v[i].X, -25f, 25f);
            Assert.InRange(v[i].Z, -25f, 25f);
        }
    }

    [Fact]
    public void Build_NoArea_GivesAnEmptyMesh()
    {
        Assert.Equal(0, GroundPatternMono.Build(new Vec2(0f, 50f), 10f, GroundPatternKind.Checker).VertexCount);
        Assert.Equal(0, GroundPatternMono.Build(new Vec2(50f, 50f), 0f, GroundPatternKind.Stripes).VertexCount);
    }
}
