using Engine;
using Engine.Physics;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Steers the player once per frame: it drives forward by physics over the road at a constant speed, turns as the
/// finger slides (or towards a saw's direction while the saw holds it), stays upright, spins its cylinder as if it
/// rolled, and leaves smoke while it is on the ground. Stands still while the level waits for the first input, and
/// stops for good once the level is won or lost.
/// </summary>
/// <remarks>
/// Only the horizontal velocity is set; gravity and contacts keep the vertical one, so the player follows the road's
/// surface and falls off its edges. Only the first player and the first slide input are used.
/// </remarks>
public sealed class InputSystem : System
{
    /// <summary>Degrees of turn per inch of horizontal finger travel.</summary>
    public const float SlideInputMultiplier = 20f;

    /// <summary>Forward speed while a saw holds the player (world units per second).</summary>
    public const float LockedSpeed = 4f;

    /// <summary>Fastest turn towards a saw's direction while it holds the player (degrees per second).</summary>
    public const float LockedTurnRate = 150f;

    /// <summary>The ground check starts this far above the player's origin, along its up (world units)...</summary>
    public const float GroundRayLift = 1f;

    /// <summary>...and looks this far straight down (world units).</summary>
    public const float GroundRayLength = 3f;

    public Filter<PlayerComp, RigidbodyComp, TransformComp> players = null!;
    public Filter<SlideInputComp> slideInputs = null!;

    /// <summary>Injected; steering stops once the level is over.</summary>
    public LevelState? levelState;

    /// <summary>What counts as ground for the smoke.</summary>
    public LayerMask groundMask = Layers.GetMask(PhysicsLayers.Default);

    private bool reportedMissingBody;

    public override void Update()
    {
        if (players.IsEmpty() || slideInputs.IsEmpty())
            return;
        if (levelState is { IsLevelOver: true })
            return;

        ref var player = ref players.Get1(0);
        if (levelState is { waitingForFirstInput: true })
        {
            // Until the first input the player stands where the level start put it, without smoke.
            if (player.smokeParticle is { } idleSmoke)
                idleSmoke.emissionEnabled = false;
            return;
        }
        var body = players.Get2(0).body;
        var transform = players.Get3(0).transform;
        var entity = players.GetEntity(0);
        ref var slide = ref slideInputs.Get1(0);
        if (body is null || transform is null)
        {
            ReportMissingBody(transform);
            return;
        }

        float dt = EcsTime.DeltaTime;
        float speed;
        var rotation = body.Rotation;
        if (entity.HasComponent<LockComp>())
        {
            var dir = entity.GetComponent<LockComp>().dir;
            rotation = Rotations.RotateTowards(rotation, Rotations.LookRotation(dir), LockedTurnRate * dt);
            speed = LockedSpeed;
        }
        else
        {
            speed = Constants.PlayerSpeed;
            // Turning about the player's own up: a finger moving right turns it right.
            if (slide.isInputStarted)
                rotation *= Rotations.AngleAxis(slide.deltaMovement.X * SlideInputMultiplier, Vec3.UnitY);
        }
        body.Rotation = rotation;

        var v = Rotations.Forward(rotation) * speed;
        body.Velocity = new Vec3(v.X, body.Velocity.Y, v.Z);

        // Upright: keep heading and roll, drop any pitch.
        var euler = Rotations.ToEuler(rotation);
        body.Rotation = Rotations.Euler(0f, euler.Y, euler.Z);

        Roll(player.dynamicCylinderMono, speed * dt);

        var origin = transform.Position + transform.Up * GroundRayLift;
        bool onGround = Physics.Raycast(origin, -Vec3.UnitY, GroundRayLength, groundMask, QueryTriggerInteraction.Ignore);
        if (player.smokeParticle is { } smoke)
            smoke.emissionEnabled = onGround;
    }

    /// <summary>Spins the cylinder about its length axis by the angle a cylinder of its radius turns through rolling <paramref name="distance"/>.</summary>
    private static void Roll(DynamicCylinderMono? cylinder, float distance)
    {
        if (cylinder is null || !(cylinder.currentRadius > 0f))
            return;
        var t = cylinder.Transform;
        t.LocalRotation *= Rotations.AngleAxis(distance / cylinder.currentRadius * 57.29578f, Vec3.UnitX);
    }

    private void ReportMissingBody(Transform? transform)
    {
        if (reportedMissingBody)
            return;
        reportedMissingBody = true;
        string name = transform is null ? "the player" : $"'{ObjectPaths.Of(transform.SceneObject)}'";
        Log.Error($"InputSystem: {name} has no rigid body (RigidBodySerialized found none on the object); it cannot be steered.");
    }
}
