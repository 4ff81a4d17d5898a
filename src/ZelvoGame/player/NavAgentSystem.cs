using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Walks entities with a navigation agent and a rigid body to their targets: in every physics step the agent gets
/// its destination, the body turns towards the target and takes the agent's velocity; every frame the agent is told
/// where the body really is. Not part of the level's fixed system list: a level with walking characters adds it.
/// </summary>
/// <remarks>Entities whose agent or body is missing, or whose agent was destroyed, are skipped.</remarks>
public sealed class NavAgentSystem : System
{
    /// <summary>How fast a walking body turns towards its target (degrees per second), whatever the authored turning speed says.</summary>
    public const float TurnRate = 100f;

    /// <summary>A target nearer than this to the body leaves the heading as it is (world units).</summary>
    public const float TurnThreshold = 0.01f;

    public Filter<NavAgentComp, RigidbodyComp> agentFilter = null!;

    public override void FixedUpdate()
    {
        float dt = EcsTime.DeltaTime;
        foreach (var row in agentFilter.Rows)
        {
            ref var nav = ref row.Get1();
            var body = row.Get2().body;
            var agent = nav.agent;
            if (!nav.active || agent is null || agent.IsDestroyed || body is null)
                continue;
            agent.SetDestination(nav.targetPos);
            agent.StoppingDistance = nav.stoppingDistance >= 0f && float.IsFinite(nav.stoppingDistance) ? nav.stoppingDistance : 0f;

            var position = body.Position;
            var v = nav.targetPos - position;
            // The heading is the turn about world up; a target straight above or below gives none.
            var flat = new Vec3(v.X, 0f, v.Z);
            if (v.Length() > TurnThreshold && flat.LengthSquared() > 1e-12f)
            {
                float heading = Rotations.SignedAngle(Vec3.UnitZ, flat, Vec3.UnitY);
                body.Rotation = Rotations.RotateTowards(body.Rotation, Rotations.Euler(0f, heading, 0f), dt * TurnRate);
            }

            if (body.IsKinematic)
            {
                body.MovePosition(position + agent.Velocity * dt);
                body.AngularVelocity = Vec3.Zero;
            }
            else
            {
                body.Velocity = agent.Velocity;
                body.AngularVelocity = Vec3.Zero;
            }
        }
    }

    public override void Update()
    {
        // Active or not, the agent keeps its simulated position where the body is.
        foreach (var row in agentFilter.Rows)
        {
            var agent = row.Get1().agent;
            var body = row.Get2().body;
            if (agent is null || agent.IsDestroyed || body is null)
                continue;
            agent.NextPosition = body.Position;
        }
    }
}
