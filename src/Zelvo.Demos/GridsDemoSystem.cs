/*
 * Init finds the grid's entity and lays one tile object per cell; without a usable grid, Update
 * does nothing. Each Update turns keys and clicks into a new cursor, a placed or removed piece, or
 * an overlay, and these steps only record state and raise a flag. When the flag is up, Paint
 * redraws all tiles from that state and ShowState writes the text, in that order because Paint
 * fetches the neighbours that ShowState counts. Cells are addressed as (x, y), where y is the
 * grid's z index.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using ZelvoEcsIntegration;
using ZelvoGame;
using ZelvoGame.Templates;
using ZelvoLib;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the grid demo after the grid system has filed the authored pieces: draws a tile per cell, moves the picked
/// cell with the arrow keys or the pointer, puts pieces into cells and takes them out (keeping the grid's cells in
/// step), and shows a grid ray (the cells it passes in blue, the piece it hits in mint) or the cell's eight
/// neighbours (lilac).
/// </summary>
public sealed class GridsDemoSystem : System
{
    /// <summary>Height (world units) the picked cell's tile rises.</summary>
    public const float PickLift = 0.14f;

    public Filter<GridComp, TransformComp> grids = null!;
    public Filter<GridPositionComp, TransformComp> pieces = null!;
    public Filter<RawInputComp> rawInputs = null!;

    public GridsDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>The picked cell.</summary>
    public Vector2i cursor;

    private enum Overlay
    {
        None,
        Ray,
        Neighbours,
    }

    private static readonly Color TileA = DemoPalette.Cream;
    private static readonly Color TileB = new(1f, 0.86f, 0.93f);

    /// <summary>
    /// Null marks a failed setup, and Update checks it before touching the grid.
    /// </summary>
    private Entity gridEntity = Entity.Null;
    private Transform[,] tiles = new Transform[0, 0];
    /// <summary>
    /// Filled by Paint while the neighbour overlay is on and read by ShowState right after; at
    /// other times the contents may be out of date.
    /// </summary>
    private readonly Entity[] neighbours = new Entity[8];
    /// <summary>
    /// Follows the last arrow pressed, even when the cursor could not move because it stood at the
    /// edge. That lets a ray be aimed outwards from a border cell; before any arrow it points
    /// right.
    /// </summary>
    private Vector2i lastDirection = Vector2i.Right;
    private Overlay overlay;
    private bool rayHit;
    /// <summary>
    /// Holds a hit only while rayHit is true.
    /// </summary>
    private Vector2i rayHitCell;
    private bool changed = true;

    public override void Init()
    {
        gridEntity = demo.grid?.SceneObject.GetComponent<SceneObjectEntity>()?.entity ?? Entity.Null;
        if (gridEntity.IsNull() || !gridEntity.HasComponent<GridComp>())
        {
            Log.Error($"GridsDemo on '{demo.Name}': grid: needs an object with a SceneObjectEntity and a GridSerialized.");
            // An entity that exists but lacks GridComp would pass the null check in Update, so it
            // is dropped here.
            gridEntity = Entity.Null;
            return;
        }
        ref var grid = ref gridEntity.GetComponent<GridComp>();
        tiles = new Transform[grid.sizeX, grid.sizeZ];
        // One mesh serves all tiles, while Place gives each its own material so that they can be
        // coloured separately. The factor 0.94 leaves a gap: cells 1 unit wide get tiles 0.94
        // wide, 0.06 apart.
        var tile = MeshPrimitives.Box(new Vec3(grid.cellSize.X * 0.94f, 0.12f, grid.cellSize.Y * 0.94f), name: "Grid tile");
        for (int x = 0; x < grid.sizeX; x++)
        {
            for (int z = 0; z < grid.sizeZ; z++)
            {
                var o = DemoShapes.Place("Grid tile", tile, TileA, Vec3.Zero, grid.transform);
                // Replaces the world position given to Place. The 0.06 is half the tile's
                // thickness, which brings the top of a centred box level with the cell position.
                o.Transform.LocalPosition = grid.GridPosToLocalPos(x, z) - new Vec3(0f, 0.06f, 0f);
                tiles[x, z] = o.Transform;
            }
        }
        // Integer division picks the middle cell, or the upper of the two middle ones when the
        // size is even: 5 gives 2, 4 also gives 2.
        cursor = new Vector2i(grid.sizeX / 2, grid.sizeZ / 2);
        Paint();
    }

    public override void Update()
    {
        if (gridEntity.IsNull())
            return;
        ref var grid = ref gridEntity.GetComponent<GridComp>();
        foreach (var (key, dir) in Arrows)
        {
            if (Input.GetKeyDown(key))
            {
                lastDirection = dir;
                Pick(cursor + dir, ref grid);
            }
        }
        // A single flag gathers Space and the click, so both in one frame toggle the cell once and
        // not back again.
        bool toggle = Input.GetKeyDown(KeyCode.Space);
        if (!rawInputs.IsEmpty() && Camera.Main is not null && rawInputs.Get1(0).isFingerDownThisFrameNoUI)
        {
            // A click outside the interface picks the cell under the pointer and puts a piece on or takes it off.
            var cell = grid.WorldPosToGridPos(rawInputs.Get1(0).InputRayAtY(grid.transform.Position.Y));
            if (!grid.IsOutOfBounds(cell))
            {
                // Pick returns early when the clicked cell is already the picked one, but the
                // toggle still happens.
                Pick(cell, ref grid);
                toggle = true;
            }
        }
        if (toggle)
            Toggle(ref grid);
        if (Input.GetKeyDown(KeyCode.R))
        {
            overlay = Overlay.Ray;
            rayHit = grid.RayCast(cursor, lastDirection, out var hit);
            rayHitCell = hit.pos;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.N))
        {
            overlay = Overlay.Neighbours;
            changed = true;
        }
        // Runs after all input, so several keys in one frame cost one redraw. Each step that
        // raises the flag also sets the overlay, so a ray is not redrawn with a direction newer
        // than its cast.
        if (changed)
        {
            changed = false;
            Paint();
            ShowState(ref grid);
        }
    }

    private static readonly (KeyCode key, Vector2i dir)[] Arrows =
    [
        (KeyCode.LeftArrow, Vector2i.Left),
        (KeyCode.RightArrow, Vector2i.Right),
        (KeyCode.UpArrow, Vector2i.Up),
        (KeyCode.DownArrow, Vector2i.Down),
    ];

    private void Pick(Vector2i cell, ref GridComp grid)
    {
        // Leaving the grid is refused here, which keeps the cursor a valid index for the cells and
        // tiles.
        if (grid.IsOutOfBounds(cell) || cell == cursor)
            return;
        cursor = cell;
        // The overlay was worked out from the old cell, so it goes when the cursor moves.
        overlay = Overlay.None;
        changed = true;
    }

    private void Toggle(ref GridComp grid)
    {
        var occupant = grid.GetCell(cursor);
        if (!occupant.IsNull())
        {
            // The cell is emptied before the entity is destroyed, so the grid does not keep a
            // reference to a dead entity.
            grid.SetEmpty(cursor);
            occupant.Destroy();
        }
        else if (demo.pieceTemplate is { } template)
        {
            var e = SceneObjectEntity.CreateEntity(world, template, grid.GridPosToWorldPos(cursor), grid.transform.Rotation);
            var t = e.GetComponent<TransformComp>().transform!;
            t.SetParent(grid.transform, worldPositionStays: true);
            t.SceneObject.SetActive(true);
            // The colour depends on the cell alone, so a piece put back on the same cell looks the
            // same. Cell (3, 1) gives 3 + 2 = 5, wrapped to the palette's length.
            DemoShapes.Tint(t.SceneObject, DemoPalette.Bodies[(cursor.x + 2 * cursor.y) % DemoPalette.Bodies.Length]);
            ref var position = ref e.AddComponent<GridPositionComp>();
            position.grid = gridEntity;
            position.gridPos = cursor;
            // The position component and the grid's cell record the same fact and must be written
            // together: the ray, the neighbours and the toggle read the cells, while the piece
            // count comes from the component.
            grid.SetCell(cursor, e);
        }
        overlay = Overlay.None;
        changed = true;
    }

    private void Paint()
    {
        ref var grid = ref gridEntity.GetComponent<GridComp>();
        if (overlay == Overlay.Neighbours)
            grid.GetNeighborsAll(cursor, neighbours);
        for (int x = 0; x < grid.sizeX; x++)
        {
            for (int z = 0; z < grid.sizeZ; z++)
            {
                var cell = new Vector2i(x, z);
                var color = (x + z) % 2 == 0 ? TileA : TileB;
                if (overlay == Overlay.Ray && OnRay(cell))
                    color = rayHit && cell == rayHitCell ? DemoPalette.Mint : DemoPalette.Sky;
                else if (overlay == Overlay.Neighbours && IsNeighbour(cell))
                    color = DemoPalette.Lilac;
                bool picked = cell == cursor;
                // Set last, so the cursor's colour wins over the checker and any overlay.
                if (picked)
                    color = DemoPalette.Lemon;
                var tile = tiles[x, z];
                DemoShapes.Tint(tile.SceneObject, color);
                // Worked out afresh for each tile, so the previously picked one drops back without
                // being remembered. The picked tile sits at 0.14 - 0.06 = 0.08 above the cell
                // position.
                tile.LocalPosition = grid.GridPosToLocalPos(x, z) + new Vec3(0f, picked ? PickLift - 0.06f : -0.06f, 0f);
            }
        }
    }

    // The cells the last ray passed over, up to and including the one it hit.
    private bool OnRay(Vector2i cell)
    {
        var d = cell - cursor;
        // Counts cells along the ray, positive ahead of the cursor. From (2, 1) facing left (-1,
        // 0), cell (0, 1) gives -2 * -1 = 2. This needs a direction along one axis only.
        int steps = lastDirection.x != 0 ? d.x * lastDirection.x : d.y * lastDirection.y;
        bool inLine = lastDirection.x != 0 ? d.y == 0 : d.x == 0;
        if (!inLine || steps <= 0)
            return false;
        // Without a hit the ray lights every cell ahead up to the edge.
        if (!rayHit)
            return true;
        var toHit = rayHitCell - cursor;
        int hitSteps = lastDirection.x != 0 ? toHit.x * lastDirection.x : toHit.y * lastDirection.y;
        // With the hit at (1, 1) in that example hitSteps is 1, so the cell two steps away stays
        // unlit.
        return steps <= hitSteps;
    }

    private bool IsNeighbour(Vector2i cell)
    {
        var d = cell - cursor;
        // Diagonals count, since each axis may differ by one: from (2, 1), cell (3, 2) is a
        // neighbour and (4, 1) is not.
        return cell != cursor && Math.Abs(d.x) <= 1 && Math.Abs(d.y) <= 1;
    }

    private void ShowState(ref GridComp grid)
    {
        var occupant = grid.GetCell(cursor);
        string held = occupant.IsNull() ? "empty" : $"a piece (entity {occupant.idx})";
        string detail = "";
        if (overlay == Overlay.Ray)
        {
            detail = rayHit
                ? string.Create(CultureInfo.InvariantCulture, $"Ray {DirectionName(lastDirection)}: hits the piece on ({rayHitCell.x}, {rayHitCell.y})")
                : $"Ray {DirectionName(lastDirection)}: leaves the grid without a hit";
        }
        else if (overlay == Overlay.Neighbours)
        {
            int occupied = 0;
            foreach (var n in neighbours)
            {
                if (!n.IsNull())
                    occupied++;
            }
            detail = string.Create(CultureInfo.InvariantCulture, $"Neighbours: {occupied} of 8 hold a piece");
        }
        else
        {
            detail = string.Create(CultureInfo.InvariantCulture, $"Pieces on the grid: {pieces.NumberOfEntities}");
        }
        panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
            $"Cell ({cursor.x}, {cursor.y}) of {grid.sizeX} x {grid.sizeZ}: {held}\n{detail}"));
    }

    private static string DirectionName(Vector2i dir) =>
        dir == Vector2i.Left ? "left" : dir == Vector2i.Right ? "right" : dir == Vector2i.Up ? "up" : "down";
}
