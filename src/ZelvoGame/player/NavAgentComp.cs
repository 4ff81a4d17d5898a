using Engine.Navigation;

namespace ZelvoGame;

/// <summary>
/// An entity that walks to <see cref="targetPos"/> over the navigation mesh: its navigation agent plans and proposes
/// the velocity, its rigid body does the moving and turning (<see cref="NavAgentSystem"/>).
/// </summary>
public struct NavAgentComp
{
    /// <summary>The object's navigation agent; it does not move, turn or right the object itself.</summary>
    public NavMeshAgent agent;

    /// <summary>Carried from the authored description; the body turns at a fixed 100 degrees per second whatever it holds.</summary>
    public float turningSpeed;

    /// <summary>How far from the target the agent stops (world units).</summary>
    public float stoppingDistance;

    /// <summary>The agent walks only while this is true.</summary>
    public bool active;

    /// <summary>The destination in world space; zero at creation, set by whoever directs the agent.</summary>
    public Vec3 targetPos;
}
