/*
 * Pins down the grid's coordinate arithmetic, cell access and ray casts, and how scene objects are
 * filed into a grid. The arithmetic and cell tests work on a GridComp built directly by the Grid
 * helper, without running any system. The filing test describes a board and its elements with
 * serialized components, then calls Init on the fixture, whose loading system and GridSystem build
 * the cells and place the elements. The last test binds faulty descriptions and expects a logged
 * error and no component.
 */
using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;
using ZelvoLib;

namespace ZelvoGame.Tests.Templates;

public sealed class GridTests : IDisposable
{
    /// <summary>
    /// Loading is listed before GridSystem, since elements must be entities before they can be
    /// filed into cells.
    /// </summary>
    private readonly GameWorldFixture fixture = new(new LevelLoadingSystem(), new GridSystem());

    public void Dispose() => fixture.Dispose();

    private static GridComp Grid(int sizeX = 5, int sizeZ = 5, float cellX = 1f, float cellZ = 1f, Transform? transform = null)
    {
        // Filled explicitly, so that an untouched cell equals Entity.Null without relying on what
        // a default Entity is.
        var cells = new Entity[sizeX, sizeZ];
        for (int x = 0; x < sizeX; x++)
        {
            for (int z = 0; z < sizeZ; z++)
                cells[x, z] = Entity.Null;
        }
        return new GridComp
        {
            sizeX = sizeX,
            sizeZ = sizeZ,
            cellSize = new Vec2(cellX, cellZ),
            cells = cells,
            transform = transform ?? GameWorldFixture.Object("Grid").Transform,
        };
    }

    /// <summary>
    /// A centre lies at (index - (size - 1) / 2) * cell: for size 4, index 1 gives 1 - 1.5 = -0.5,
    /// and for size 3 with cells of 2, index 0 gives -2.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 0, -2f)]
    [InlineData(5, 1f, 2, 0f)]
    [InlineData(5, 1f, 4, 2f)]
    [InlineData(4, 1f, 1, -0.5f)]   // an even size puts no centre on the origin
    [InlineData(4, 1f, 2, 0.5f)]
    [InlineData(3, 2f, 0, -2f)]
    public void GridPosToLocalPos_CentresAreSymmetricAboutTheOrigin(int size, float cell, int x, float localX)
    {
        var grid = Grid(size, size, cell, cell);
        Assert.Equal(new Vec3(localX, 0f, localX), grid.GridPosToLocalPos(x, x));
        // The way back from a centre must return the same cell.
        Assert.Equal(new Vector2i(x, x), grid.LocalPosToGridPos(new Vec3(localX, 0f, localX)));
    }

    /// <summary>
    /// With 5 cells the position is shifted by 2 and then rounded, a half going to the even number:
    /// -0.5 becomes 1.5 and so cell 2. A result outside 0 to 4 is returned as it is, so callers
    /// must check the range before indexing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]    // 2.5 rounds to the even cell
    [InlineData(1.5f, 4)]    // 3.5 too
    [InlineData(-0.5f, 2)]
    [InlineData(0.49f, 2)]
    [InlineData(7f, 9)]      // not clamped
    public void LocalPosToGridPos_RoundsHalvesToEven(float localX, int cellX)
    {
        var grid = Grid();
        // The height of 3 has no influence on the cell.
        Assert.Equal(cellX, grid.LocalPosToGridPos(new Vec3(localX, 3f, 0f)).x);
    }

    [Fact]
    public void Snap_FarOutside_GivesTheNearestBorderCentre_InLocalAndWorldSpace()
    {
        var o = GameWorldFixture.Object("Grid", new Vec3(10, 1, 0), Rotations.Euler(0, 90, 0), new Vec3(2, 2, 2));
        var grid = Grid(transform: o.Transform);
        // Snapping does clamp: x = 40 ends at cell 4 and z = -40 at cell 0, whose centre is (2, 0,
        // -2), and the height becomes 0.
        Assert.Equal(new Vec3(2, 0, -2), grid.SnapLocalPos(new Vec3(40, 5, -40)));
        var world = grid.GridPosToWorldPos(new Vector2i(4, 0));
        Assert.True(Vec3.Distance(world, grid.SnapWorldPos(o.Transform.TransformPoint(new Vec3(40, 5, -40)))) < 1e-4f);
        // At scale 2 the 0.4 nudge is 0.2 of a cell along each axis, under the half that would
        // change the cell.
        Assert.Equal(new Vector2i(3, 1), grid.WorldPosToGridPos(grid.GridPosToWorldPos(3, 1) + new Vec3(0.4f, 3f, 0.4f)));
    }

    [Fact]
    public void Cells_OutsideCountAsEmptyAndNull_AndNeighboursAtACornerAreNull()
    {
        var grid = Grid();
        var world = fixture.World;
        var a = world.NewEntity();
        var b = world.NewEntity();
        var c = world.NewEntity();
        grid.SetCell(1, 0, a);
        grid.SetCell(new Vector2i(0, 1), b);
        grid.SetCell(1, 1, c);
        // Reading outside the grid is allowed and counts as empty, whereas writing there throws,
        // as checked below.
        Assert.True(grid.IsEmpty(-1, 0) && grid.IsEmpty(5, 5) && grid.IsEmpty(0, 0));
        Assert.Equal(Entity.Null, grid.GetCell(0, 5));
        Assert.Throws<IndexOutOfRangeException>(() => grid.SetCell(5, 0, a));

        var four = new Entity[4];
        grid.GetNeighbors(new Vector2i(0, 0), four);
        Assert.Equal([Entity.Null, b, a, Entity.Null], four);   // left, up, right, down
        var eight = new Entity[8];
        grid.GetNeighborsAll(new Vector2i(0, 0), eight);
        // The eight slots run clockwise from the left, so up is slot 2, up-right 3 and right 4.
        Assert.Equal([Entity.Null, Entity.Null, b, c, a, Entity.Null, Entity.Null, Entity.Null], eight);
        grid.GetNeighborsAll(new Vector2i(1, 1), eight);
        // The same buffer is reused, so slots without a neighbour must be overwritten with null.
        // The centre's own occupant, c, is not reported.
        Assert.Equal([b, Entity.Null, Entity.Null, Entity.Null, Entity.Null, Entity.Null, a, Entity.Null], eight);

        grid.SetEmpty(1, 1);
        Assert.True(grid.IsEmpty(new Vector2i(1, 1)));
    }

    [Fact]
    public void RayCast_FindsTheFirstOccupant_OrReportsLeavingTheGrid()
    {
        var grid = Grid();
        var e = fixture.World.NewEntity();
        var start = fixture.World.NewEntity();
        grid.SetCell(3, 2, e);
        grid.SetCell(2, 2, start);

        // The starting cell is skipped by default, so its own occupant does not block the ray.
        Assert.True(grid.RayCast(new Vector2i(2, 2), Vector2i.Right, out var hit));
        Assert.Equal((e, new Vector2i(3, 2)), (hit.entity, hit.pos));
        Assert.True(grid.RayCast(new Vector2i(2, 2), Vector2i.Right, out hit, ignoreStartPos: false));
        Assert.Equal((start, new Vector2i(2, 2)), (hit.entity, hit.pos));
        // A diagonal step passes the empty (1, 1) and hits the occupant of (2, 2).
        Assert.True(grid.RayCast(new Vector2i(0, 0), new Vector2i(1, 1), out hit));
        Assert.Equal(start, hit.entity);
        Assert.False(grid.RayCast(new Vector2i(2, 2), Vector2i.Up, out hit));
        // A miss resets the result, so nothing of the previous hit remains in it.
        Assert.Equal((Entity.Null, Vector2i.Zero), (hit.entity, hit.pos));
        // A zero direction would never leave the grid, so it is rejected.
        Assert.Throws<ArgumentException>(() => grid.RayCast(new Vector2i(1, 1), Vector2i.Zero, out _));
    }

    [Fact]
    public void GridSystem_FilesElementsIntoTheirCells_UnderTheGridAtItsHeight()
    {
        var gridObject = GameWorldFixture.Object("Board", new Vec3(10, 2, 3), Rotations.Euler(0, 90, 0));
        gridObject.AddComponent<SceneObjectEntity>();
        var description = gridObject.AddComponent<GridSerialized>();
        description.grid = new GridComp { sizeX = 4, sizeZ = 3, cellSize = new Vec2(1.5f, 1f) };
        // Has no cells; it only converts cell positions to world space, before the real grid has
        // been built.
        var preview = new GridComp { sizeX = 4, sizeZ = 3, cellSize = new Vec2(1.5f, 1f), transform = gridObject.Transform };

        // Places an element near a cell's centre, without a parent; its only link to the board is
        // the owner.
        SceneObject Element(string name, int x, int z, Vec3 nudge)
        {
            var o = GameWorldFixture.Object(name, preview.GridPosToWorldPos(x, z) + nudge);
            o.AddComponent<SceneObjectEntity>();
            o.AddComponent<GridPositionSerialized>().owner = description;
            return o;
        }
        var first = Element("First", 1, 2, new Vec3(0.3f, 0.8f, -0.2f));
        var second = Element("Second", 3, 0, new Vec3(0f, -1f, 0f));
        var later = Element("Later", 3, 0, new Vec3(0.1f, 0f, 0.1f));
        // The board is turned by 90 degrees, so 40 along world z runs along the grid's x axis and
        // far past its edge.
        var outside = Element("Outside", 0, 0, new Vec3(0f, 0f, 40f));
        fixture.Init();

        var gridEntity = gridObject.GetComponent<SceneObjectEntity>()!.entity;
        // Taken by reference, so the checks read the component held by the world.
        ref var grid = ref gridEntity.GetComponent<GridComp>();
        Assert.Equal((4, 3), (grid.cells.GetLength(0), grid.cells.GetLength(1)));
        Assert.Same(gridObject.Transform, grid.transform);
        Entity EntityOf(SceneObject o) => o.GetComponent<SceneObjectEntity>()!.entity;

        Assert.Same(gridObject.Transform, first.Transform.Parent);
        // The nudge is gone: filing moves the element to the exact centre, at the grid's height.
        Assert.Equal(grid.GridPosToLocalPos(1, 2), first.Transform.LocalPosition);
        Assert.Equal(new Vector2i(1, 2), EntityOf(first).GetComponent<GridPositionComp>().gridPos);
        Assert.Equal(EntityOf(first), grid.GetCell(1, 2));
        Assert.Equal(0f, second.Transform.LocalPosition.Y);
        Assert.Equal(EntityOf(later), grid.GetCell(3, 0));      // filed later into the same cell: replaces
        Assert.Equal(gridEntity, EntityOf(later).GetComponent<GridPositionComp>().grid);
        // An element outside is logged and left alone, not clamped to the border.
        Assert.Null(outside.Transform.Parent);
        Assert.True(fixture.LoggedError("'Outside' stands outside its grid"));
        Assert.Equal(preview.GridPosToWorldPos(3, 0), description.SnapPosition(preview.GridPosToWorldPos(3, 0) + new Vec3(0.2f, 5f, 0f)));
    }

    [Fact]
    public void BadGridOrOwner_IsLogged_AndAddsNothing()
    {
        var gridObject = GameWorldFixture.Object("Flat");
        var description = gridObject.AddComponent<GridSerialized>();
        // A grid without columns is invalid, so binding must log it and leave the entity without a
        // GridComp.
        description.grid.sizeX = 0;
        var e = fixture.Bind(gridObject);
        Assert.False(e.HasComponent<GridComp>());
        Assert.True(fixture.LoggedError("GridSerialized on 'Flat': grid"));

        var orphan = GameWorldFixture.Object("Orphan");
        orphan.AddComponent<GridPositionSerialized>();
        Assert.False(fixture.Bind(orphan).HasComponent<GridPositionComp>());
        Assert.True(fixture.LoggedError("GridPositionSerialized on 'Orphan': owner is not set"));
    }
}
