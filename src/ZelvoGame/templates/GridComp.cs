using Engine;
using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoGame.Templates;

/// <summary>
/// A rectangular grid of <see cref="sizeX"/> by <see cref="sizeZ"/> cells on the local X–Z plane of
/// <see cref="transform"/>, centred on its origin at local height 0, each cell holding at most one entity. Every
/// operation taking a cell as (x, z) also takes a <see cref="Vector2i"/> whose y is the cell's z.
/// </summary>
public struct GridComp
{
    /// <summary>Number of cells along local X.</summary>
    public int sizeX;

    /// <summary>Number of cells along local Z.</summary>
    public int sizeZ;

    /// <summary>Cell width along X (x) and along Z (y), in the grid's local units.</summary>
    public Vec2 cellSize;

    /// <summary>The occupant of each cell, [x, z]; <see cref="Entity.Null"/> when empty. Shared by every copy of this value.</summary>
    [NonSerialized] public Entity[,] cells;

    /// <summary>The grid object's transform.</summary>
    [NonSerialized] public Transform transform;

    /// <summary>What <see cref="RayCast"/> found: the occupant and its cell.</summary>
    public struct HitInfo
    {
        public Entity entity;
        public Vector2i pos;
    }

    /// <summary>The centre of cell (x, z) in the grid's local space; centres are symmetric about the origin.</summary>
    public readonly Vec3 GridPosToLocalPos(int x, int z) => new(
        cellSize.X * x - (cellSize.X * sizeX * 0.5f - cellSize.X * 0.5f),
        0f,
        cellSize.Y * z - (cellSize.Y * sizeZ * 0.5f - cellSize.Y * 0.5f));

    public readonly Vec3 GridPosToLocalPos(Vector2i pos) => GridPosToLocalPos(pos.x, pos.y);

    /// <summary>The centre of cell (x, z) in world space.</summary>
    public readonly Vec3 GridPosToWorldPos(int x, int z) => transform.TransformPoint(GridPosToLocalPos(x, z));

    public readonly Vec3 GridPosToWorldPos(Vector2i pos) => GridPosToWorldPos(pos.x, pos.y);

    /// <summary>The cell whose centre is nearest to a local point (halves to the even cell); not clamped to the grid.</summary>
    public readonly Vector2i LocalPosToGridPos(Vec3 localPos) => new(
        (int)MathF.Round(localPos.X / cellSize.X + (sizeX - 1) * 0.5f),
        (int)MathF.Round(localPos.Z / cellSize.Y + (sizeZ - 1) * 0.5f));

    public readonly Vector2i WorldPosToGridPos(Vec3 worldPos) => LocalPosToGridPos(transform.InverseTransformPoint(worldPos));

    /// <summary>The centre of the cell nearest to a local point, the cell clamped into the grid.</summary>
    public readonly Vec3 SnapLocalPos(Vec3 localPos)
    {
        var cell = LocalPosToGridPos(localPos);
        return GridPosToLocalPos(Math.Clamp(cell.x, 0, sizeX - 1), Math.Clamp(cell.y, 0, sizeZ - 1));
    }

    /// <summary>The world centre of the grid cell nearest to a world point, the cell clamped into the grid.</summary>
    public readonly Vec3 SnapWorldPos(Vec3 pos) => transform.TransformPoint(SnapLocalPos(transform.InverseTransformPoint(pos)));

    public readonly bool IsOutOfBounds(int x, int z) => x < 0 || z < 0 || x >= sizeX || z >= sizeZ;

    public readonly bool IsOutOfBounds(Vector2i pos) => IsOutOfBounds(pos.x, pos.y);

    /// <summary>The occupant of a cell; <see cref="Entity.Null"/> for an empty cell or one outside the grid.</summary>
    public readonly Entity GetCell(int x, int z) => IsOutOfBounds(x, z) ? Entity.Null : cells[x, z];

    public readonly Entity GetCell(Vector2i pos) => GetCell(pos.x, pos.y);

    /// <summary>Puts <paramref name="entity"/> into a cell inside the grid.</summary>
    /// <exception cref="IndexOutOfRangeException">The cell is outside the grid.</exception>
    public readonly void SetCell(int x, int z, Entity entity) => cells[x, z] = entity;

    public readonly void SetCell(Vector2i pos, Entity entity) => SetCell(pos.x, pos.y, entity);

    /// <summary>Empties a cell inside the grid.</summary>
    public readonly void SetEmpty(int x, int z) => cells[x, z] = Entity.Null;

    public readonly void SetEmpty(Vector2i pos) => SetEmpty(pos.x, pos.y);

    /// <summary>True for an empty cell; cells outside the grid count as empty.</summary>
    public readonly bool IsEmpty(int x, int z) => GetCell(x, z).IsNull();

    public readonly bool IsEmpty(Vector2i pos) => IsEmpty(pos.x, pos.y);

    /// <summary>
    /// Steps from <paramref name="startPos"/> by <paramref name="dir"/> (one step before looking when
    /// <paramref name="ignoreStartPos"/>) to the first occupied cell; false, with a null entity and cell (0, 0), once
    /// the steps leave the grid.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="dir"/> is (0, 0).</exception>
    public readonly bool RayCast(Vector2i startPos, Vector2i dir, out HitInfo hitInfo, bool ignoreStartPos = true)
    {
        if (dir == Vector2i.Zero)
            throw new ArgumentException("A grid ray needs a direction other than (0, 0).", nameof(dir));
        var pos = ignoreStartPos ? startPos + dir : startPos;
        while (!IsOutOfBounds(pos))
        {
            var occupant = cells[pos.x, pos.y];
            if (!occupant.IsNull())
            {
                hitInfo = new HitInfo { entity = occupant, pos = pos };
                return true;
            }
            pos += dir;
        }
        hitInfo = new HitInfo { entity = Entity.Null, pos = Vector2i.Zero };
        return false;
    }

    /// <summary>Writes the 4 side neighbours of a cell: left, up (z + 1), right, down; <see cref="Entity.Null"/> outside the grid.</summary>
    public readonly void GetNeighbors(Vector2i pos, Entity[] results)
    {
        results[0] = GetCell(pos.x - 1, pos.y);
        results[1] = GetCell(pos.x, pos.y + 1);
        results[2] = GetCell(pos.x + 1, pos.y);
        results[3] = GetCell(pos.x, pos.y - 1);
    }

    /// <summary>
    /// Writes the 8 neighbours of a cell clockwise from the left: left, left-up, up, right-up, right, right-down, down,
    /// down-left; <see cref="Entity.Null"/> outside the grid.
    /// </summary>
    public readonly void GetNeighborsAll(Vector2i pos, Entity[] results)
    {
        results[0] = GetCell(pos.x - 1, pos.y);
        results[1] = GetCell(pos.x - 1, pos.y + 1);
        results[2] = GetCell(pos.x, pos.y + 1);
        results[3] = GetCell(pos.x + 1, pos.y + 1);
        results[4] = GetCell(pos.x + 1, pos.y);
        results[5] = GetCell(pos.x + 1, pos.y - 1);
        results[6] = GetCell(pos.x, pos.y - 1);
        results[7] = GetCell(pos.x - 1, pos.y - 1);
    }
}
