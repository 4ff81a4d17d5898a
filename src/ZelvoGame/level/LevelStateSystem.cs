using Engine;
using Engine.Content;
using Engine.Effects;
using Engine.Physics;
using Game;
using Splines;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Watches for the end of the level every frame while it runs. The goal comes first: once anything has entered the
/// goal's trigger the player stops, turns round, its rider cheers under a burst of confetti, and the level is won.
/// Otherwise a player fails when it touched a trigger, when an obstacle blocks it across both halves of its cylinder,
/// when it has been held against an obstacle without getting forward for <see cref="BlockedSeconds"/>, or when it has
/// fallen below height 0: its rider falls as a ragdoll, the player's object is left to physics, and the level is lost.
/// Either outcome is posted once; the system then switches itself off. It also keeps
/// <see cref="LevelState.progress"/>, how far along the road the player has got.
/// </summary>
public sealed class LevelStateSystem : System
{
    /// <summary>Rays cast forward along the top of the cylinder, from one end to the other.</summary>
    public const int RayCount = 10;

    /// <summary>Seconds between a loss and the end of the level.</summary>
    public const float OutcomeDelay = 0.5f;

    /// <summary>
    /// Seconds between reaching the goal and the level-complete popup: the half-turn (<see cref="OutcomeDelay"/>),
    /// then the rider's cheer under the confetti, with the win chime.
    /// </summary>
    public const float CelebrationDelay = 1.6f;

    /// <summary>
    /// A player that has something in front of it and gets less than <see cref="BlockedProgress"/> forward along its
    /// heading for this many seconds of the running level is blocked and fails: a block over part of the cylinder's
    /// width would otherwise hold it against its face for as long as it steers into it.
    /// </summary>
    public const float BlockedSeconds = 1f;

    /// <summary>World units along its heading a player must get to count as moving on (a free player rolls 8 per second).</summary>
    public const float BlockedProgress = 0.5f;

    /// <summary>The rider's state at the goal.</summary>
    public const string CheerState = "Cheer";

    /// <summary>How far above the player the confetti bursts (world units).</summary>
    public const float ConfettiHeight = 0.8f;

    // The road's stretch searched for the player's place each frame, either side of its last place (world units).
    private const float ProgressWindow = 15f;

    public Filter<PlayerComp, RagdollComp, RigidbodyComp, TransformComp> playerFilter = null!;
    public Filter<GoalComp, TriggerEnteredEventComp> goalTriggeredFilter = null!;
    public Filter<GoalComp, TransformComp> goalFilter = null!;

    /// <summary>The level's shared state: the rules judge nothing while it waits for the first input.</summary>
    public LevelState? levelState = null;

    /// <summary>The road tagged "MainRoad", along which <see cref="LevelState.progress"/> is measured.</summary>
    public SplinePath? splineComputer = null;

    // Progress along the road: road lengths (world units from the road's start) of the player's start and the goal,
    // and the percent where the player was last found.
    private float startLength, goalLength;
    private double lastPercent;
    private bool measuring;
    private SplineSample sample;

    // Where the player was when it last got forward, and the running seconds since.
    private Vec3 progressAnchor;
    private float stuckSeconds;
    private bool anchored;

    // Obstacles are solid things on the road's own layer; trigger volumes (the goal, hazards) are not obstacles.
    private readonly int obstacleMask = LayerMask.FromLayer(Layers.Default);

    private static readonly Color HitColor = Color.Red;
    private static readonly Color MissColor = Color.Blue;

    public override void Init()
    {
        if (splineComputer is null || splineComputer.PointCount < 2 || playerFilter.IsEmpty() || goalFilter.IsEmpty())
            return;
        // The player stands where the level start put it.
        splineComputer.Project(playerFilter.Get4(0).transform!.Position, ref sample);
        lastPercent = sample.percent;
        startLength = splineComputer.CalculateLength(0.0, sample.percent);
        splineComputer.Project(goalFilter.Get2(0).transform!.Position, ref sample);
        goalLength = splineComputer.CalculateLength(0.0, sample.percent);
        measuring = goalLength > startLength;
    }

    public override void Update()
    {
        if (levelState is { waitingForFirstInput: true })
            return;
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
            if (i == 0)
                MeasureProgress(body.Position);
            if (!HasFailed(entity, cylinder, body, transform, i == 0))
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
            var transform = playerFilter.Get4(0).transform!;
            var ragdoll = playerFilter.Get2(0).ragdollMono;
            // Without its body the player stops where it is, and steering no longer finds it.
            if (body is not null)
                EngineObject.Destroy(body);
            player.RemoveComponent<RigidbodyComp>();
            player.Tween().Rotate(Rotations.Euler(0f, 180f, 0f), OutcomeDelay, Easing.SmoothStart2).Start();
            Celebrate(transform, ragdoll);
        }
        if (levelState is not null && measuring)
            levelState.progress = 1f;
        PrototypeUtils.LevelCompleted(world, CelebrationDelay);
        active = false;
    }

    /// <summary>The rider cheers and confetti bursts over the player; the win chime comes with the outcome.</summary>
    private static void Celebrate(Transform player, ZelvoEcsIntegration.RagdollMono? ragdoll)
    {
        ragdoll?.animator?.Play(CheerState);
        // A content folder without the burst still ends the level; the resource loader has logged what is missing.
        if (Resources.Load<SceneObject>(ResourcesPath.ConfettiTemplate) is { } confetti)
            EngineObject.Instantiate(confetti, player.Position + new Vec3(0f, ConfettiHeight, 0f), Quat.Identity);
    }

    /// <summary>Moves <see cref="LevelState.progress"/> on to the player's place along the road; it never goes back.</summary>
    private void MeasureProgress(Vec3 position)
    {
        if (!measuring || levelState is null)
            return;
        var road = splineComputer!;
        float total = road.CalculateLength();
        double window = total > 0f ? ProgressWindow / total : 1.0;
        road.Project(position, ref sample, lastPercent - window, lastPercent + window);
        lastPercent = sample.percent;
        float along = (road.CalculateLength(0.0, sample.percent) - startLength) / (goalLength - startLength);
        levelState.progress = MathF.Max(levelState.progress, Math.Clamp(along, 0f, 1f));
    }

    private bool HasFailed(Entity entity, DynamicCylinderMono cylinder, Rigidbody body, Transform transform, bool watchBlocking)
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
        bool hitLow = false, hitHigh = false, hitAny = false;
        for (int i = 0; i < RayCount; i++)
        {
            var across = right * MathX.LerpUnclamped(-length / 2f, length / 2f, i / (RayCount - 1f));
            var origin = position + across + up * radius;
            bool hit = Physics.Raycast(origin, forward, radius * 1.5f, obstacleMask, QueryTriggerInteraction.Ignore);
            DebugDraw.DrawRay(origin, forward, hit ? HitColor : MissColor);
            if (hit && i < RayCount / 2)
                hitLow = true;
            else if (hit && i > RayCount / 2)
                hitHigh = true;
            hitAny |= hit;
            // The lower half of the front, seen from the cylinder's axis: a block lower than the cylinder's top
            // holds the player as well.
            if (!hitAny && watchBlocking)
                hitAny = Physics.Raycast(position + across, forward, radius * 1.5f, obstacleMask, QueryTriggerInteraction.Ignore);
        }
        if (hitLow && hitHigh)
            return true;
        return watchBlocking && IsHeldBack(position, forward, hitAny);
    }

    /// <summary>
    /// True once the player, with something in front of it now, has got less than <see cref="BlockedProgress"/>
    /// forward along its heading for <see cref="BlockedSeconds"/> of running time.
    /// </summary>
    private bool IsHeldBack(Vec3 position, Vec3 forward, bool somethingInFront)
    {
        if (!anchored)
        {
            progressAnchor = position;
            stuckSeconds = 0f;
            anchored = true;
            return false;
        }
        var moved = position - progressAnchor;
        var heading = MathX.NormalizeSafe(new Vec3(forward.X, 0f, forward.Z));
        if (Vec3.Dot(new Vec3(moved.X, 0f, moved.Z), heading) >= BlockedProgress)
        {
            progressAnchor = position;
            stuckSeconds = 0f;
            return false;
        }
        stuckSeconds += EcsTime.DeltaTime;
        return stuckSeconds >= BlockedSeconds && somethingInFront;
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
