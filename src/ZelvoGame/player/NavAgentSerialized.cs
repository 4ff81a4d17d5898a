using Engine;
using Engine.Navigation;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>
/// Turns an authored walking character into a <see cref="NavAgentComp"/> and hands the moving of the object to its
/// rigid body: the agent is told not to move, turn or right its object itself.
/// </summary>
public sealed class NavAgentSerialized : SerializedComponent
{
    public NavMeshAgent? agent;
    public float turningSpeed = 10f;
    public float stoppingDistance;
    public bool active;

    public override void AddComponent(Entity entity, World world)
    {
        if (agent is null)
            Log.Error($"NavAgentSerialized on '{ObjectPaths.Of(SceneObject)}': agent is not set; the entity will not walk.");
        float stopping = stoppingDistance;
        if (!(stopping >= 0f) || !float.IsFinite(stopping))
        {
            Log.Error($"NavAgentSerialized on '{ObjectPaths.Of(SceneObject)}': stoppingDistance {stoppingDistance} must be a finite non-negative distance; using 0.");
            stopping = 0f;
        }
        ref var nav = ref entity.AddComponent<NavAgentComp>();
        nav.agent = agent!;
        nav.turningSpeed = turningSpeed;
        nav.stoppingDistance = stopping;
        nav.active = active;
        nav.targetPos = Vec3.Zero;
        if (agent is not null)
        {
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
            agent.UpdateUpAxis = false;
        }
    }
}
