using Engine;
using Splines;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>
/// The goal of a level: marks its entity with <see cref="GoalComp"/>. The goal object also carries a trigger
/// collider and a <see cref="TriggerSerialized"/>, so that an entry into the trigger reaches the level rules.
/// </summary>
public sealed class GoalSerialized : SerializedComponent
{
    /// <summary>Distance back from the road's end at which the goal stands (world units).</summary>
    public const float DistanceFromEnd = 3f;

    /// <summary>Height of the goal's origin above the road (world units).</summary>
    public const float HeightAboveRoad = 2f;

    /// <summary>The road the goal stands on; null means the road tagged "MainRoad".</summary>
    public SplinePath? finalSpline;

    public override void AddComponent(Entity entity, World world) => entity.AddComponent<GoalComp>();

    /// <summary>
    /// Authoring command: stands the goal <see cref="DistanceFromEnd"/> units before the end of the road, turned
    /// along it, its origin <see cref="HeightAboveRoad"/> units above the road. Logs an error and moves nothing when
    /// there is no road.
    /// </summary>
    public void UpdatePosition()
    {
        var road = finalSpline ?? SceneObject.FindWithTag(Tags.MainRoad)?.GetComponent<SplinePath>();
        if (road is null || road.PointCount == 0)
        {
            Log.Error($"GoalSerialized on '{Name}': there is no road to stand on (set 'finalSpline' or tag a road \"{Tags.MainRoad}\").");
            return;
        }
        Transform.Position = road.GetPoint(road.PointCount - 1).position;
        double percent = road.Travel(1.0, DistanceFromEnd, TravelDirection.Backward);
        var sample = road.Evaluate(percent);
        Transform.Rotation = sample.Rotation;
        Transform.Position = sample.position + new Vec3(0f, HeightAboveRoad, 0f);
    }
}
