namespace ZelvoGame;

/// <summary>Marks the goal's entity: any collider entering its trigger completes the level.</summary>
public struct GoalComp
{
}
