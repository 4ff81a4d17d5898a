using Engine;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame.Templates;

using Zelvo.Ecs;

/// <summary>
/// Files every object placed on a grid into its cell once, when the systems start: the object's cell is the one its
/// world position falls in; it is re-parented under the grid keeping its world pose, then put on the cell's centre
/// at the grid's height. A later object filed into an occupied cell replaces the earlier one in the cell.
/// </summary>
public sealed class GridSystem : System
{
    public Filter<GridPositionComp, TransformComp> gridPositionFilter = null!;

    public override void Init()
    {
        foreach (int i in gridPositionFilter)
        {
            ref var position = ref gridPositionFilter.Get1(i);
            var t = gridPositionFilter.Get2(i).transform!;
            var gridEntity = position.grid;
            if (!gridEntity.IsAlive() || !gridEntity.HasComponent<GridComp>())
            {
                Log.Error($"GridSystem: '{t.Name}' names a grid entity that has no grid.");
                continue;
            }
            ref var grid = ref gridEntity.GetComponent<GridComp>();
            var cell = grid.WorldPosToGridPos(t.Position);
            position.gridPos = cell;
            if (grid.IsOutOfBounds(cell))
            {
                Log.Error($"GridSystem: '{t.Name}' stands outside its grid '{grid.transform.Name}' (cell {cell} of {grid.sizeX} x {grid.sizeZ}); it is not filed.");
                continue;
            }
            t.SetParent(grid.transform, worldPositionStays: true);
            t.LocalPosition = grid.GridPosToLocalPos(cell);
            grid.SetCell(cell, gridPositionFilter.GetEntity(i));
        }
    }
}
