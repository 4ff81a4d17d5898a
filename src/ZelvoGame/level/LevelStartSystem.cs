using Engine;
using Engine.Physics;
using Splines;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>At the start of the level, puts every player on the road just past its first point, facing along it.</summary>
public sealed class LevelStartSystem : System
{
    /// <summary>How far past the road's first point the player starts (world units).</summary>
    public const float StartOffset = 0.5f;

    public Filter<PlayerComp, TransformComp> playerFilter = null!;

    /// <summary>The road tagged "MainRoad".</summary>
    public SplinePath? splineComputer = null;

    // The ground below the start: the road's layer. The player's own colliders (layer "Player") and its rider
    // ("Ragdoll") must not be taken for the ground, and neither must trigger volumes.
    private readonly int groundMask = LayerMask.FromLayer(Layers.Default);

    public override void Init()
    {
        if (playerFilter.IsEmpty())
            return;
        if (splineComputer is null || splineComputer.PointCount < 2)
        {
            Log.Error(splineComputer is null
                ? "LevelStartSystem: the level has no road spline; the player stays where it was placed."
                : $"LevelStartSystem: the road '{splineComputer.Name}' has fewer than 2 control points; the player stays where it was placed.");
            return;
        }
        var p0 = splineComputer.GetPoint(0).position;
        var p1 = splineComputer.GetPoint(1).position;
        var start = p0 + MathX.NormalizeSafe(p1 - p0) * StartOffset;
        // With nothing below the start the player goes to the world origin, as the level rules have it.
        var ground = Vec3.Zero;
        if (Physics.Raycast(start + new Vec3(0f, 10f, 0f), -Vec3.UnitY, out var hit, 20f, groundMask, QueryTriggerInteraction.Ignore))
            ground = hit.Point;
        else
            Log.Error($"LevelStartSystem: there is no ground below the start of the road '{splineComputer.Name}' at {start}; the player starts at the world origin.");
        var rotation = Rotations.LookRotation(p1 - ground, Vec3.UnitY);
        foreach (int i in playerFilter)
            playerFilter.Get2(i).transform!.SetPositionAndRotation(ground, rotation);
    }
}
