using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Puts its scene object under physics: a dynamic body (moved by gravity, forces, contacts and joints) or a kinematic
/// one (moved only by code, pushing dynamic bodies out of its way). Its colliders are those on its object and on
/// descendants that have no nearer body. After every physics step the body's pose is written to the transform;
/// a transform edited by code is taken into the body before the next step (a teleport).
/// </summary>
/// <remarks>
/// Authored fields are read when the body becomes live; property setters apply at once. Positions and rotations are
/// those of the object's origin in world space; velocities are world-space units per second and radians per second.
/// Invalid values (a mass that is not positive, a non-finite vector) are logged as errors naming the object and ignored.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    [Authored, AuthoredRange(0f, 1e6f, MinExclusive = true)] private float mass = 1f;
    [Authored, AuthoredRange(0f, 1e4f)] private float drag;
    [Authored, AuthoredRange(0f, 1e4f)] private float angularDrag = 0.05f;
    [Authored] private bool useGravity = true;
    [Authored] private bool isKinematic;
    [Authored] private RigidbodyConstraints constraints;
    [Authored] private bool continuousCollisionDetection;
    [Authored, AuthoredRange(0f, 1e4f, MinExclusive = true)] private float maxAngularVelocity = 50f;
    [Authored, AuthoredRange(0f, 1e4f)] private float sleepThreshold = 0.05f;

    /// <summary>Mass in kilograms; must be positive. Inertia follows from the colliders' shapes.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': mass {value} must be a positive number; keeping {mass}.");
                return;
            }
            if (value == mass)
                return;
            mass = value;
            world?.MarkBodyChanged(this);
        }
    }

    /// <summary>Linear drag per second (0 = none): each step the velocity is divided by (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set => SetDrag(ref drag, value, "drag");
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/> to the spin.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => SetDrag(ref angularDrag, value, "angular drag");
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body ignores gravity, forces and contacts and moves only when code moves it (<see cref="MovePosition"/>,
    /// <see cref="MoveRotation"/>, its transform or its velocity); dynamic bodies are pushed out of its way.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic)
                return;
            isKinematic = value;
            world?.MarkBodyChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null)
                body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Sweeps fast bodies so that they do not pass through thin colliders (costs extra work per step).</summary>
    public bool ContinuousCollisionDetection
    {
        get => continuousCollisionDetection;
        set
        {
            continuousCollisionDetection = value;
            if (body is not null)
                body.EnableCcd = value;
        }
    }

    /// <summary>Largest spin in radians per second that <see cref="AngularVelocity"/> accepts; faster values are scaled down.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (!(value > 0f))
            {
                Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': maximum angular velocity {value} must be positive; keeping {maxAngularVelocity}.");
                return;
            }
            maxAngularVelocity = value;
        }
    }

    /// <summary>
    /// Speed in units (and radians) per second below which a body that stays that slow for a second may fall asleep;
    /// lower values keep gentle wobbles going longer at the cost of simulating resting bodies.
    /// </summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': sleep threshold {value} must be a finite number of at least 0; keeping {sleepThreshold}.");
                return;
            }
            sleepThreshold = value;
            if (body is not null)
                body.DeactivationThreshold = (value, value);
        }
    }

    /// <summary>World position of the object's origin. Setting it teleports the body (and its transform) at once.</summary>
    public Vec3 Position
    {
        get => Transform.Position;
        set
        {
            if (!CheckFinite(value, "position"))
                return;
            Transform.Position = value;
            PullTransform();
        }
    }

    /// <summary>World rotation of the object. Setting it teleports the body (and its transform) at once.</summary>
    public Quat Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!CheckFinite(value, "rotation"))
                return;
            Transform.Rotation = Rotations.NormalizeSafe(value);
            PullTransform();
        }
    }

    /// <summary>Velocity of the centre of mass in world units per second (zero while the body is not live).</summary>
    public Vec3 Velocity
    {
        get => Ready() is { } b ? (Vec3)b.Velocity : Vec3.Zero;
        set
        {
            if (!CheckFinite(value, "velocity"))
                return;
            if (Ready() is { } b)
                b.Velocity = value;
        }
    }

    /// <summary>Spin in radians per second about a world axis (zero while the body is not live); capped at <see cref="MaxAngularVelocity"/>.</summary>
    public Vec3 AngularVelocity
    {
        get => Ready() is { } b ? (Vec3)b.AngularVelocity : Vec3.Zero;
        set
        {
            if (!CheckFinite(value, "angular velocity"))
                return;
            float length = value.Length();
            if (length > maxAngularVelocity)
                value *= maxAngularVelocity / length;
            if (Ready() is { } b)
                b.AngularVelocity = value;
        }
    }

    /// <summary>Centre of mass in the object's local axes (from the colliders' shapes at unit density).</summary>
    public Vec3 CenterOfMass
    {
        get
        {
            Ready();
            return centerOfMass;
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vec3 WorldCenterOfMass => Ready() is { } b ? (Vec3)b.Position : Transform.Position;

    /// <summary>True while the body rests and the simulation skips it; forces, contacts and moves wake it.</summary>
    public bool IsSleeping => Ready() is { } b && !b.IsActive;

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Ready()?.SetActivationState(true);

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => Ready()?.SetActivationState(false);

    /// <summary>
    /// Pushes the body through its centre of mass. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/>
    /// act over one fixed step; the velocity changes at once, so a force added in one frame moves the body in the next
    /// step. Kinematic and non-live bodies ignore forces.
    /// </summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force"))
            return;
        if (Ready() is { } b && !isKinematic)
            b.ApplyImpulse(ToImpulse(force, mode));
    }

    /// <summary>Pushes the body at world point <paramref name="position"/>, which also spins it about its centre of mass.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position"))
            return;
        if (Ready() is { } b && !isKinematic)
            b.ApplyImpulse(ToImpulse(force, mode), position);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, sweeping it there so that it pushes
    /// what is in its way. A dynamic body is teleported instead.
    /// </summary>
    public void MovePosition(Vec3 position)
    {
        if (!CheckFinite(position, "move position"))
            return;
        if (Ready() is null || !isKinematic)
        {
            Position = position;
            return;
        }
        movePosition = position;
        moveHasPosition = true;
        QueueMove();
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; a dynamic body is teleported instead.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (!CheckFinite(rotation, "move rotation"))
            return;
        if (Ready() is null || !isKinematic)
        {
            Rotation = rotation;
            return;
        }
        moveRotation = Rotations.NormalizeSafe(rotation);
        moveHasRotation = true;
        QueueMove();
    }

    private void SetDrag(ref float field, float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
        {
            Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': {name} {value} must be a finite number of at least 0; keeping {field}.");
            return;
        }
        if (value == field)
            return;
        field = value;
        ApplyDamping();
    }

    private JVector ToImpulse(Vec3 v, ForceMode mode)
    {
        float dt = Context.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => v * dt,
            ForceMode.Acceleration => v * (mass * dt),
            ForceMode.Impulse => v,
            _ => v * mass,
        };
    }

    private bool CheckFinite(Vec3 v, string what)
    {
        if (Finite(v))
            return true;
        Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': {what} {v} is not finite; ignored.");
        return false;
    }

    private bool CheckFinite(Quat q, string what)
    {
        if (Finite(q))
            return true;
        Log.Error($"Rigidbody on '{PhysicsWorld.PathOf(SceneObject)}': {what} {q} is not finite; ignored.");
        return false;
    }

    internal static bool Finite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool Finite(Quat q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
