using Engine.Physics;
using Engine.Rendering;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation meshes of the context (<see cref="NavigationWorld"/>) to a destination:
/// plans a path, proposes a velocity along it (<see cref="DesiredVelocity"/>), accelerates its own simulated velocity
/// (<see cref="Velocity"/>) towards that, and moves its simulated position (<see cref="NextPosition"/>) over the
/// mesh's surface. Agents update once per frame in the animation phase (after the per-frame callbacks and routines,
/// before the late callbacks), by the frame's game seconds.
/// </summary>
/// <remarks>
/// <para>
/// With <see cref="UpdatePosition"/> on, the object follows the simulated position; with it off the object stays
/// where it is and whoever moves the object (a rigid body, say) sets <see cref="NextPosition"/> to keep the agent in
/// step. <see cref="UpdateRotation"/> turns the object's heading towards its travel, <see cref="UpdateUpAxis"/> keeps
/// the object's up axis on the mesh's up (world +Y).
/// </para>
/// <para>
/// Positions are world space. The simulated position is a point of the mesh's surface; <see cref="NextPosition"/>
/// reads it <see cref="BaseOffset"/> higher, where the object's origin belongs. A position set from outside is
/// taken to the nearest point of a mesh within <see cref="NavMeshQuery.DefaultHorizontalRange"/> sideways and
/// <see cref="NavMeshQuery.DefaultVerticalRange"/> up or down; farther away, the agent is off the mesh and stands
/// still until it is put back. A destination off the mesh or out of reach gives a path to the nearest reachable
/// point (<see cref="NavMeshPathStatus.Partial"/>), with nothing logged. An agent with a destination but off every
/// mesh logs one warning, and again only after it had a path in between. Steady updates allocate nothing.
/// </para>
/// </remarks>
public sealed partial class NavMeshAgent : Component, ILiveListItem
{
    /// <summary>The agent counts as arrived when the rest of its path is no longer than this (world units), whatever its stopping distance.</summary>
    public const float ArrivalTolerance = 0.01f;

    [Authored] private float speed = 3.5f;
    [Authored] private float acceleration = 8f;
    [Authored] private float angularSpeed = 120f;
    [Authored] private float stoppingDistance;
    [Authored] private bool autoBraking = true;
    [Authored] private float baseOffset;
    [Authored] private bool updatePosition = true;
    [Authored] private bool updateRotation = true;
    [Authored] private bool updateUpAxis = true;

    private NavigationWorld? world;
    private NavMesh? mesh;
    private NavMeshQuery? query;
    private int meshVersion = -1;
    private int polygon = -1;
    private Vec3 position;
    private bool hasPosition;
    private Vec3 velocity;
    private Vec3 desiredVelocity;
    private Vec3 destination;
    private bool hasDestination;
    private bool needsPlan;
    private bool isStopped;
    private readonly NavMeshPath path = new();
    private int corridorStart;
    private Vec3 pathEnd;
    private Vec3 steeringTarget;
    private float remainingDistance;
    private bool warned;
    private Vec3 writtenPosition;
    private bool wrotePosition;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>Top speed in world units per second (default 3.5); not negative.</summary>
    public float Speed
    {
        get => speed;
        set => speed = NonNegative(value, nameof(Speed));
    }

    /// <summary>Most change of velocity per second, in world units per second² (default 8); not negative.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = NonNegative(value, nameof(Acceleration));
    }

    /// <summary>Fastest turn of the object's heading in degrees per second (default 120), when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = NonNegative(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops when the rest of its path is no longer than this (world units, default 0).</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = NonNegative(value, nameof(StoppingDistance));
    }

    /// <summary>Slows down ahead of the end of the path so as to stop there, at <see cref="Acceleration"/> (default on).</summary>
    public bool AutoBraking
    {
        get => autoBraking;
        set => autoBraking = value;
    }

    /// <summary>Height of the object's origin above the mesh's surface, in world units (default 0).</summary>
    public float BaseOffset
    {
        get => baseOffset;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentException($"The base offset of the agent on '{Name}' must be finite, got {value}.", nameof(value));
            baseOffset = value;
        }
    }

    /// <summary>Whether the agent moves its object to the simulated position every update (default on).</summary>
    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            updatePosition = value;
            wrotePosition = false;
        }
    }

    /// <summary>Whether the agent turns its object's heading towards its travel every update (default on).</summary>
    public bool UpdateRotation
    {
        get => updateRotation;
        set => updateRotation = value;
    }

    /// <summary>Whether the agent keeps its object's up axis on the mesh's up, world +Y (default on).</summary>
    public bool UpdateUpAxis
    {
        get => updateUpAxis;
        set => updateUpAxis = value;
    }

    /// <summary>While true the agent keeps its path but wants no speed: it brakes and stands.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>The point asked for last (world space); setting it is <see cref="SetDestination"/>.</summary>
    public Vec3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The velocity the agent proposes along its path (world units per second), before acceleration limits.</summary>
    public Vec3 DesiredVelocity => desiredVelocity;

    /// <summary>
    /// The agent's simulated velocity in world units per second: it moves towards <see cref="DesiredVelocity"/> by at
    /// most <see cref="Acceleration"/> per second. Setting it replaces the simulated velocity.
    /// </summary>
    public Vec3 Velocity
    {
        get => velocity;
        set
        {
            if (!MathX.IsFinite(value))
                throw new ArgumentException($"The velocity of the agent on '{Name}' must be finite, got {value}.", nameof(value));
            velocity = value;
        }
    }

    /// <summary>
    /// Where the object's origin belongs: the simulated position, <see cref="BaseOffset"/> above the mesh. Setting it
    /// puts the simulated position at the mesh point nearest to the value (off the mesh if there is none in range)
    /// without changing the velocity, and moves the object there when <see cref="UpdatePosition"/> is on.
    /// </summary>
    public Vec3 NextPosition
    {
        get => hasPosition ? position + Vec3.UnitY * baseOffset : Transform.Position;
        set
        {
            if (!MathX.IsFinite(value))
                throw new ArgumentException($"The next position of the agent on '{Name}' must be finite, got {value}.", nameof(value));
            Place(value - Vec3.UnitY * baseOffset, keepOnPolygon: true);
            if (updatePosition)
                WritePosition();
        }
    }

    /// <summary>True while the simulated position is on a navigation mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            FindPlace();
            return polygon >= 0;
        }
    }

    /// <summary>The mesh the agent is on, or null.</summary>
    public NavMesh? NavMesh => polygon >= 0 ? mesh : null;

    /// <summary>True while the agent has a planned path to follow (also when it has arrived).</summary>
    public bool HasPath => hasDestination && path.Status != NavMeshPathStatus.Invalid;

    /// <summary>Status of the current path; <see cref="NavMeshPathStatus.Invalid"/> without one.</summary>
    public NavMeshPathStatus PathStatus => hasDestination ? path.Status : NavMeshPathStatus.Invalid;

    /// <summary>Length of the rest of the path in world units as of the last update (0 without a path).</summary>
    public float RemainingDistance => HasPath ? remainingDistance : 0f;

    /// <summary>The corner the agent heads for now (its simulated position without a path).</summary>
    public Vec3 SteeringTarget => HasPath ? steeringTarget : position;

    /// <summary>The end of the current path on the mesh: the destination or the reachable point nearest to it.</summary>
    public Vec3 PathEnd => HasPath ? pathEnd : position;

    /// <summary>The corners of the rest of the path as of the last update, the simulated position first; valid until the next update.</summary>
    public ReadOnlySpan<Vec3> PathCorners => HasPath ? path.Corners : default;

    /// <summary>
    /// Asks for a path to <paramref name="target"/> (world space), planned at the agent's next update; asking again
    /// for the same point keeps the current path. Returns false when the agent is not on a mesh now (the request
    /// stays and is planned once it is).
    /// </summary>
    /// <exception cref="ArgumentException">The target is not finite.</exception>
    public bool SetDestination(Vec3 target)
    {
        if (!MathX.IsFinite(target))
            throw new ArgumentException($"The destination of the agent on '{Name}' must be finite, got {target}.", nameof(target));
        if (!hasDestination || target != destination)
        {
            destination = target;
            hasDestination = true;
            needsPlan = true;
        }
        FindPlace();
        return polygon >= 0;
    }

    /// <summary>Drops the path and the destination; the agent brakes and stands.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        needsPlan = false;
        path.Clear();
        remainingDistance = 0f;
    }

    /// <summary>
    /// Moves the simulated position (and the object, when <see cref="UpdatePosition"/> is on) to the mesh point nearest
    /// to <paramref name="target"/>, stops the agent's velocity and plans its path again from there. Returns false and
    /// changes nothing when no mesh has a point in range.
    /// </summary>
    /// <exception cref="ArgumentException">The target is not finite.</exception>
    public bool Warp(Vec3 target)
    {
        if (!MathX.IsFinite(target))
            throw new ArgumentException($"The warp target of the agent on '{Name}' must be finite, got {target}.", nameof(target));
        var w = World();
        if (!w.Nearest(target - Vec3.UnitY * baseOffset, NavMeshQuery.DefaultHorizontalRange, NavMeshQuery.DefaultVerticalRange, out var hit, out var m, out var q))
            return false;
        SetOn(m!, q!, hit.Polygon, hit.Position);
        velocity = Vec3.Zero;
        desiredVelocity = Vec3.Zero;
        needsPlan = hasDestination;
        if (updatePosition)
            WritePosition();
        return true;
    }

    /// <summary>
    /// Plans a path from the simulated position to <paramref name="target"/> into <paramref name="result"/> without
    /// following it. False (and an invalid path) when the agent is not on a mesh.
    /// </summary>
    /// <exception cref="ArgumentException">The target is not finite.</exception>
    public bool CalculatePath(Vec3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!MathX.IsFinite(target))
            throw new ArgumentException($"The path target of the agent on '{Name}' must be finite, got {target}.", nameof(target));
        FindPlace();
        if (polygon < 0)
        {
            result.Clear();
            return false;
        }
        query!.Plan(position, polygon, target, NavMeshQuery.DefaultVerticalRange, result);
        return true;
    }

    protected internal override void OnEnableInternal()
    {
        world = NavigationWorld.Of(Context);
        world.agents.Add(this);
        hasPosition = false;
        polygon = -1;
        wrotePosition = false;
        needsPlan = hasDestination;
    }

    protected internal override void OnDisableInternal()
    {
        world?.agents.Remove(this);
        velocity = Vec3.Zero;
        desiredVelocity = Vec3.Zero;
    }

    private NavigationWorld World() => world ??= NavigationWorld.Of(Context);

    private float NonNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentException($"{name} of the agent on '{Name}' must be a finite non-negative number, got {value}.", name);
        return value;
    }

    private string PathName => PhysicsWorld.PathOf(SceneObject);
}
