using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame.Templates;

/// <summary>Makes its object a grid: adds a <see cref="GridComp"/> with the authored size and cell size, every cell empty.</summary>
public sealed class GridSerialized : SerializedComponent
{
    /// <summary>The grid as authored: size and cell size (its cells and transform are filled when it is added).</summary>
    public GridComp grid = new() { sizeX = 5, sizeZ = 5, cellSize = Vec2.One };

    public override void AddComponent(Entity entity, World world)
    {
        if (!IsValid())
            return;
        ref var comp = ref entity.AddComponent<GridComp>();
        comp.sizeX = grid.sizeX;
        comp.sizeZ = grid.sizeZ;
        comp.cellSize = grid.cellSize;
        var cells = new Entity[grid.sizeX, grid.sizeZ];
        for (int x = 0; x < grid.sizeX; x++)
        {
            for (int z = 0; z < grid.sizeZ; z++)
                cells[x, z] = Entity.Null;
        }
        comp.cells = cells;
        comp.transform = Transform;
    }

    /// <summary>Editor aid: the world centre of the cell of this grid nearest to <paramref name="pos"/>.</summary>
    public Vec3 SnapPosition(Vec3 pos)
    {
        var g = grid;
        g.transform = Transform;
        return g.SnapWorldPos(pos);
    }

    private bool IsValid()
    {
        if (grid.sizeX > 0 && grid.sizeZ > 0 && grid.cellSize.X > 0f && grid.cellSize.Y > 0f)
            return true;
        Log.Error($"GridSerialized on '{Name}': grid: needs at least one cell each way and a positive cell size; " +
            $"has {grid.sizeX} x {grid.sizeZ} cells of {grid.cellSize}. No grid is added.");
        return false;
    }
}
