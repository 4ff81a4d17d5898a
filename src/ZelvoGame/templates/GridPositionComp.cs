using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoGame.Templates;

/// <summary>An object placed on a grid: the grid's entity and the object's cell (filled when the level starts).</summary>
public struct GridPositionComp
{
    public Entity grid;
    public Vector2i gridPos;
}
