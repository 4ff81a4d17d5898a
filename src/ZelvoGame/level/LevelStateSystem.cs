using Engine;
using Engine.Effects;
using Engine.Physics;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Watches for the end of the level every frame. The goal comes first: once anything has entered the goal's
/// trigger the player stops, turns round and the level is won. Otherwise a player fails when it touched a trigger,
/// when an obstacle blocks it across both halves of its cylinder, or when it has fallen below height 0: its rider
/// falls as a ragdoll, the player's object is left to physics, and the level is lost. Either outcome is posted once;
/// the system then switches itself off.
/// </summary>
public sealed class LevelStateSystem : System
{
    /// <summary>Rays cast forward along the top of the cylinder, from one end to the other.</summary>
    public const int RayCount = 10;

    /// <summary>Seconds between the outcome and the end of the level.</summary>
    public const float OutcomeDelay = 0.5f;

    public Filter<PlayerComp, RagdollComp, RigidbodyComp, TransformComp> playerFilter = null!;
    public Filter<GoalComp, TriggerEnteredEventComp> goalTriggeredFilter = null!;

    // Obstacles are solid things on the road's own layer; trigger volumes (the goal, hazards) are not obstacles.
    private readonly int obstacleMask = LayerMask.FromLayer(Layers.Default);

    private static readonly Color HitColor = Color.Red;
    private static readonly Color MissColor = Color.Blue;

    public override void Update()
    {
        if (!goalTriggeredFilter.IsEmpty())
        {
            ReachGoal();
            return;
        }
        foreach (int i in playerFilter)
        {
            var body = playerFilter.Get3(i).body;
            if (body is null)
                continue;
            var entity = playerFilter.GetEntity(i);
            var cylinder = playerFilter.Get1(i).dynamicCylinderMono;
            var transform = playerFilter.Get4(i).transform!;
            if (!HasFailed(entity, cylinder, body, transform))
                continue;
            Fail(entity, cylinder.currentRadius, body, playerFilter.Get2(i).ragdollMono);
            return;
        }
    }

    private void ReachGoal()
    {
        if (!playerFilter.IsEmpty())
        {
            var player = playerFilter.GetEntity(0);
            var body = playerFilter.Get3(0).body;
            // Without its body the player stops where it is, and steering no longer finds it.
            if (body is not null)
                EngineObject.Destroy(body);
            player.RemoveComponent<RigidbodyComp>();
            player.Tween().Rotate(Rotations.Euler(0f, 180f, 0f), OutcomeDelay, Easing.SmoothStart2).Start();
        }
        PrototypeUtils.LevelCompleted(world, OutcomeDelay);
        active = false;
    }

    private bool HasFailed(Entity entity, DynamicCylinderMono cylinder, Rigidbody body, Transform transform)
    {
        if (entity.HasComponent<TriggerEnteredEventComp>())
            return true;
        var position = body.Position;
        if (position.Y < 0f)
            return true;
        // An obstacle fails the player only when it blocks both halves of the cylinder; the middle ray counts for neither.
        float length = cylinder.currentLength, radius = cylinder.currentRadius;
        var right = transform.Right;
        var up = transform.Up;
        var forward = transform.Forward;
        bool hitLow = false, hitHigh = false;
        for (int i = 0; i < RayCount; i++)
        {
            var origin = position + right * MathX.LerpUnclamped(-length / 2f, length / 2f, i / (RayCount - 1f)) + up * radius;
            bool hit = Physics.Raycast(origin, forward, radius * 1.5f, obstacleMask, QueryTriggerInteraction.Ignore);
            DebugDraw.DrawRay(origin, forward, hit ? HitColor : MissColor);
            if (hit && i < RayCount / 2)
                hitLow = true;
            else if (hit && i > RayCount / 2)
                hitHigh = true;
        }
        return hitLow && hitHigh;
    }

    private void Fail(Entity entity, float radius, Rigidbody body, ZelvoEcsIntegration.RagdollMono? ragdoll)
    {
        // The rider takes over the player's momentum.
        ragdoll?.ActivateRagdoll(body.Velocity, ForceMode.VelocityChange);
        // A tumble about the cylinder's axis; a cylinder without a size yet has nothing to roll on. Steering kept the
        // body upright by freezing its rotation: a knocked-over player is free to turn.
        body.Constraints = RigidbodyConstraints.None;
        body.AngularVelocity = radius > 0f ? new Vec3(EcsTime.DeltaTime * 8f / radius * 57.29578f, 0f, 0f) : Vec3.Zero;
        // The object, its body and its meshes stay in the scene as plain objects.
        entity.Unbind();
        PrototypeUtils.LevelFailed(world, OutcomeDelay);
        active = false;
    }
}
