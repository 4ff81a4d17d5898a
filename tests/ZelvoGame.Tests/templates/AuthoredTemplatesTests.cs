/*
 * Reads a scene from text in the form a level author writes, builds its objects and lets the
 * game's systems run on them. One test carries the whole chain: the text becomes scene objects,
 * Init starts the world, and timed passes move the swing. It then checks the grid, swing, spline
 * and path, and last that no error was logged on the way.
 */
using Engine;
using Engine.Content;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;
using ZelvoLib;

namespace ZelvoGame.Tests.Templates;

/// <summary>The motion templates as a level author writes them in a scene file, read, built and started.</summary>
public class AuthoredTemplatesTests
{
    private const string Scene = """
    {
      "kind": "scene",
      "objects": [
        { "id": 1, "name": "Board", "position": [0, 1, 0],
          "components": [
            { "type": "SceneObjectEntity" },
            { "type": "GridSerialized", "fields": { "grid": { "sizeX": 3, "sizeZ": 2, "cellSize": [2, 1] } } } ] },
        { "id": 2, "name": "Piece", "position": [2.3, 4, 0.4],
          "components": [
            { "type": "SceneObjectEntity" },
            { "type": "GridPositionSerialized", "fields": { "owner": { "ref": 1 } } } ] },
        { "id": 3, "name": "Swing", "position": [0, 0, 5],
          "components": [
            { "type": "SceneObjectEntity" },
            { "type": "PeriodicTranslateSerialized", "fields": { "duration": 2, "angle": 90, "distance1": 3, "distance2": 1, "easingFunction": "Linear" } } ] },
        { "id": 4, "name": "Track",
          "components": [
            { "type": "BezierSpline", "fields": { "points": [[0, 0, 0], [1, 0, 0], [2, 0, 0], [3, 0, 0]], "modes": ["Free", "Mirrored"] } },
            { "type": "ZelvoGame.Templates.Path", "fields": { "localPositions": [[0, 0, 0], [0, 0, 2]], "worldPositions": [[0, 0, 0], [0, 0, 2]] } } ] }
      ]
    }
    """;

    [Fact]
    public void SceneFile_BuildsGridSplinePathAndSwing_AndTheSystemsPlayThem()
    {
        // These three systems do the work checked below: the grid takes in its piece and the swing
        // moves. The spline and path need none of them.
        using var fixture = new GameWorldFixture(new LevelLoadingSystem(), new GridSystem(), new PeriodicTransformationSystem());
        var roots = ContentReader.Build(ContentReader.Read("levels/Templates", Scene));
        fixture.Init();

        var board = roots[0];
        var piece = roots[1];
        var gridEntity = board.GetComponent<SceneObjectEntity>()!.entity;
        ref var grid = ref gridEntity.GetComponent<GridComp>();
        Assert.Equal((3, 2, new Vec2(2, 1)), (grid.sizeX, grid.sizeZ, grid.cellSize));
        Assert.Same(board.Transform, piece.Transform.Parent);
        // The cell centres lie at x -2, 0, 2 and z -0.5, 0.5 about the board. The authored x 2.3
        // is 2.3 / 2 + 1 = 2.15, cell 2, and z 0.4 + 0.5 = 0.9 is cell 1. The height 4 gives way
        // to the board's 1.
        Assert.Equal(new Vec3(2, 1, 0.5f), piece.Transform.Position);
        Assert.Equal(piece.GetComponent<SceneObjectEntity>()!.entity, grid.GetCell(new Vector2i(2, 1)));

        // With duration 2, one second brings the swing to distance1, 3 units along +X at angle 90.
        // The next second takes it through its authored place to distance2, 1 unit on the other
        // side.
        fixture.Pass(1f);
        Assert.True(Vec3.Distance(new Vec3(3, 0, 5), roots[2].Transform.Position) < 1e-4f);
        fixture.Pass(1f);
        Assert.True(Vec3.Distance(new Vec3(-1, 0, 5), roots[2].Transform.Position) < 1e-4f);

        var spline = roots[3].GetComponent<BezierSpline>()!;
        Assert.Equal(3f, spline.totalLength, 4);           // measured when it woke; the file carries no lengths
        Assert.Equal((int)MathF.Ceiling(spline.totalLength / BezierSpline.SamplePointGapLength), spline.samplePoints.Length);
        var path = roots[3].GetComponent<ZelvoGame.Templates.Path>()!;
        Assert.Equal(2f, PathMath.GetLength(path.worldPositions));
        Assert.Equal(0, fixture.Context.Log.ErrorCount);
    }
}
