using Engine.Content;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// Base of the joints between the <see cref="Rigidbody"/> on the joint's object and <see cref="ConnectedBody"/> (or
/// the world when that is null or destroyed). <see cref="Anchor"/> is a point in the object's local space;
/// <see cref="ConnectedAnchor"/> is in the connected body's local space (world space without one). With
/// <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is computed when the joint is first built, so
/// that the joint starts at rest. The joint's rest pose is the relative pose of the two bodies when it is built.
/// </summary>
public abstract class Joint : Component, IRebuildQueued
{
    [Authored] private protected Rigidbody? connectedBody;
    [Authored, AuthoredRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] private protected Vec3 anchor;
    [Authored, AuthoredRange(-ContentLimits.MaxCoordinate, ContentLimits.MaxCoordinate)] private protected Vec3 connectedAnchor;
    [Authored] private protected bool autoConfigureConnectedAnchor = true;
    [Authored] private protected bool enableProjection;
    [Authored, AuthoredRange(0f, ContentLimits.MaxSize)] private protected float projectionDistance = 0.1f;
    [Authored] private protected bool enableCollision;

    private protected PhysicsWorld? world;
    // Kept by the world's rebuild queue.
    private bool rebuildQueued;
    private bool built;
    private bool anchorConfigured;
    private bool refusedReported;
    private bool reportedMissingBody;
    private Rigidbody? ownBody;
    private Rigidbody? linkedBody;

    /// <summary>The body at the other end; null attaches the joint to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(value, connectedBody))
                return;
            connectedBody = value;
            anchorConfigured = false;
            MarkChanged();
        }
    }

    /// <summary>The joint's point on its own body, in the object's local space.</summary>
    public Vec3 Anchor
    {
        get => anchor;
        set
        {
            if (!Rigidbody.Finite(value) || value == anchor)
                return;
            anchor = value;
            anchorConfigured = false;
            MarkChanged();
        }
    }

    /// <summary>The joint's point on the connected body, in its local space (world space without a connected body).</summary>
    public Vec3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            if (!Rigidbody.Finite(value) || value == connectedAnchor)
                return;
            connectedAnchor = value;
            MarkChanged();
        }
    }

    /// <summary>When true the connected anchor is computed from <see cref="Anchor"/> when the joint is first built.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            if (value == autoConfigureConnectedAnchor)
                return;
            autoConfigureConnectedAnchor = value;
            anchorConfigured = false;
            MarkChanged();
        }
    }

    /// <summary>
    /// When true, a joint whose two anchors drift more than <see cref="ProjectionDistance"/> apart (a violent hit) has its
    /// own body moved back after the step. Applies to joints that pin the anchors together.
    /// </summary>
    public bool EnableProjection
    {
        get => enableProjection;
        set => enableProjection = value;
    }

    /// <summary>Largest anchor gap, in world units, that projection leaves alone.</summary>
    public float ProjectionDistance
    {
        get => projectionDistance;
        set
        {
            if (value >= 0f && float.IsFinite(value))
                projectionDistance = value;
        }
    }

    /// <summary>
    /// Whether the two jointed bodies collide with each other (default false: limbs that overlap at a shoulder would
    /// otherwise push each other apart).
    /// </summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set => enableCollision = value;
    }

    /// <summary>The joint's own body (the <see cref="Rigidbody"/> on its object), or null.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>True while the joint's constraints are in the simulation.</summary>
    public bool IsBuilt
    {
        get
        {
            world?.Flush();
            return built;
        }
    }

    internal Rigidbody? ConnectedBodyField => connectedBody;

    /// <summary>True when this built joint links <paramref name="a"/> and <paramref name="b"/> and keeps them from colliding.</summary>
    internal bool Separates(Rigidbody a, Rigidbody b) =>
        built && !enableCollision
        && ((ReferenceEquals(ownBody, a) && ReferenceEquals(linkedBody, b)) || (ReferenceEquals(ownBody, b) && ReferenceEquals(linkedBody, a)));

    /// <summary>Creates the joint's Jitter2 constraints between <paramref name="body1"/> (the connected side) and <paramref name="body2"/> (own side).</summary>
    private protected abstract void CreateConstraints(World w, RigidBody body1, RigidBody body2, Vec3 ownAnchor, Vec3 connectedAnchorWorld, float dt);

    /// <summary>Removes the constraints made by <see cref="CreateConstraints"/>.</summary>
    private protected abstract void DestroyConstraints(World w);

    /// <summary>The ball socket that pins the anchors together, for projection; null for joints without one.</summary>
    private protected virtual BallSocket? Socket => null;

    /// <summary>Recomputes step-dependent settings (spring stiffness) for a new fixed step.</summary>
    internal virtual void UpdateParameters(float dt)
    {
    }

    /// <summary>Sets a field that shapes the constraints and rebuilds them when it changed.</summary>
    private protected void SetAndRebuild<T>(ref T field, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkChanged();
    }

    private protected void MarkChanged()
    {
        if (IsActiveAndEnabled)
            world?.MarkJointChanged(this);
    }

    private protected static void Remove(World w, Constraint? c)
    {
        if (c is not null && c.IsValid && !w.IsDisposed)
            w.Remove(c);
    }

    bool IRebuildQueued.RebuildQueued { get => rebuildQueued; set => rebuildQueued = value; }

    internal void Rebuild(PhysicsWorld physics)
    {
        Release();
        var own = GetComponent<Rigidbody>();
        if (own is null || !own.IsActiveAndEnabled || own.Body is null)
        {
            if (own is null && !reportedMissingBody)
            {
                reportedMissingBody = true;
                Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': a joint needs a Rigidbody on its own object; the joint does nothing.");
            }
            return;
        }
        var other = connectedBody is { IsDestroyed: false } ? connectedBody : null;
        if (other is not null && (!other.IsActiveAndEnabled || other.Body is null))
            return; // Built once the connected body goes live.
        if (ReferenceEquals(other, own))
        {
            Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': the joint is connected to its own body; the joint does nothing.");
            return;
        }

        var ownAnchor = Transform.TransformPoint(anchor);
        if (autoConfigureConnectedAnchor && !anchorConfigured)
        {
            connectedAnchor = other is null ? ownAnchor : other.Transform.InverseTransformPoint(ownAnchor);
            anchorConfigured = true;
        }
        var connectedWorld = other is null ? connectedAnchor : other.Transform.TransformPoint(connectedAnchor);
        var w = physics.JitterWorld;
        // Jitter2 throws on a non-finite anchor or axis: a joint made from a broken pose is refused here, in one line.
        if (!Rigidbody.Finite(ownAnchor) || !Rigidbody.Finite(connectedWorld))
        {
            ReportRefused($"its anchors {ownAnchor} and {connectedWorld} in the world are not finite (a non-finite pose of '{PhysicsWorld.PathOf(SceneObject)}'{(other is null ? "" : $" or '{PhysicsWorld.PathOf(other.SceneObject)}'")}, or anchor)");
            return;
        }
        try
        {
            CreateConstraints(w, other?.Body ?? physics.NullBody, own.Body!, ownAnchor, connectedWorld, physics.StepSeconds);
        }
        catch (ArgumentException e)
        {
            DestroyConstraints(w);
            ReportRefused(e.Message.ReplaceLineEndings(" "));
            return;
        }
        refusedReported = false;
        own.LinkJoint(this);
        other?.LinkJoint(this);
        ownBody = own;
        linkedBody = other;
        built = true;
    }

    /// <summary>Logs once, until the joint is built again, why it could not be built; the joint then does nothing.</summary>
    private void ReportRefused(string why)
    {
        if (refusedReported)
            return;
        refusedReported = true;
        Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': the joint cannot be made: {why}; the joint does nothing.");
    }

    internal void Release()
    {
        if (!built)
            return;
        if (world is not null)
            DestroyConstraints(world.JitterWorld);
        ownBody?.UnlinkJoint(this);
        linkedBody?.UnlinkJoint(this);
        ownBody = linkedBody = null;
        built = false;
    }

    /// <summary>After a step: pulls the own body back when the anchors drifted further apart than allowed.</summary>
    internal void Project()
    {
        if (!enableProjection || !built || Socket is not { IsValid: true } socket || ownBody?.Body is not { } b || ownBody.IsKinematic)
            return;
        Vec3 gap = (Vec3)socket.Anchor1 - (Vec3)socket.Anchor2;
        float length = gap.Length();
        if (!(length > projectionDistance))
            return;
        b.Position = (Vec3)b.Position + gap * (1f - projectionDistance / length);
    }

    protected internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Of(Context);
        world.AddJoint(this);
    }

    protected internal override void OnDisableInternal() => world?.RemoveJoint(this);
}
