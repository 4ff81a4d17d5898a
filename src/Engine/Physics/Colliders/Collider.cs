using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of the physics shapes of a scene object. A collider belongs to the nearest live <see cref="Rigidbody"/> on
/// its object or an ancestor and moves with it; a collider with no such body is static (it moves only when code
/// moves its transform). A trigger collider reports overlaps (<see cref="ITriggerListener"/>) and never pushes.
/// </summary>
/// <remarks>
/// Authored fields are read when the collider becomes live; property setters apply at once (the shapes are rebuilt
/// before the next physics step or query). Sizes are multiplied by the object's world scale.
/// </remarks>
public abstract class Collider : Component, IRebuildQueued
{
    [Authored] private protected bool isTrigger;

    private PhysicsWorld? world;
    // Kept by the world's rebuild queue.
    private bool rebuildQueued;
    private bool layerQueued;
    private bool reportedUnsupported;
    private bool reportedScale;
    private int syncedVersion;

    /// <summary>A trigger reports other colliders entering and leaving it and never pushes them.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider (also while not live).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            world?.Flush();
            return Registered ? Body : null;
        }
    }

    /// <summary>The world the collider is live in, else null.</summary>
    internal PhysicsWorld? World => world;

    /// <summary>The body the collider was attached to when its owner was last resolved (see <see cref="Registered"/>).</summary>
    internal Rigidbody? Body { get; private set; }

    /// <summary>The static body that carries a collider without a <see cref="Body"/>.</summary>
    internal RigidBody? Holder { get; private set; }

    /// <summary>True once the world resolved the collider's owner: <see cref="Body"/>, or a static <see cref="Holder"/> when that is null.</summary>
    internal bool Registered { get; private set; }

    /// <summary>The collider's object scale its shapes were built at.</summary>
    internal Vec3 BuiltScale { get; private set; }

    /// <summary>Pose of the collider's object in its owner's local axes when the shapes were built.</summary>
    internal Vec3 RelativePosition { get; private set; }

    internal Quat RelativeRotation { get; private set; } = Quat.Identity;

    /// <summary>True when code moved the collider's transform since the world last looked at it.</summary>
    internal bool TransformEdited => Transform.Version != syncedVersion;

    /// <summary>Records the transform as seen by the world.</summary>
    internal void MarkSynced() => syncedVersion = Transform.Version;

    /// <summary>The collider moves with <paramref name="owner"/>, or is static when it is null.</summary>
    internal void RegisterWith(Rigidbody? owner)
    {
        Registered = true;
        Body = owner;
    }

    /// <summary>The collider waits for the world to find its owner again.</summary>
    internal void ForgetOwner()
    {
        Registered = false;
        Body = null;
    }

    internal void HoldStatically(RigidBody holder) => Holder = holder;

    internal void ReleaseHolder() => Holder = null;

    /// <summary>Records the pose relative to the owner and the scale the shapes are about to be built with.</summary>
    internal void PlaceOnBody(Vec3 relativePosition, Quat relativeRotation)
    {
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        var scale = Transform.LossyScale;
        // A scale set by code past what content may author (1e30) would make shapes whose bounds overflow Jitter2's
        // tree: the collider keeps the scale it had, and says so once.
        if (!Finite(scale) || MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) > Content.ContentLimits.MaxScale)
        {
            if (!reportedScale)
            {
                reportedScale = true;
                Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': the world scale {scale} is not finite or larger than {Content.ContentLimits.MaxScale}; the collider keeps its size.");
            }
            scale = BuiltScale == Vec3.Zero ? Vec3.One : BuiltScale;
        }
        BuiltScale = scale;
        syncedVersion = Transform.Version;
    }

    /// <summary>True the first time only: a shape a dynamic body cannot carry is reported once per collider.</summary>
    internal bool TryReportUnsupported()
    {
        if (reportedUnsupported)
            return false;
        reportedUnsupported = true;
        return true;
    }

    bool IRebuildQueued.RebuildQueued { get => rebuildQueued; set => rebuildQueued = value; }

    /// <summary>
    /// The layer the collider's proxies were entered into the broad phase's pair list with; it follows the object's
    /// layer before the next step or query.
    /// </summary>
    internal int PairLayer { get; set; }

    /// <summary>Marks the collider as queued for a layer move; false when it already was.</summary>
    internal bool TryQueueLayerMove()
    {
        if (layerQueued)
            return false;
        layerQueued = true;
        return true;
    }

    /// <summary>The world applied the queued layer move.</summary>
    internal void LayerMoveDone() => layerQueued = false;

    /// <summary>The object moved to another layer: its pairs in the broad phase are entered anew.</summary>
    internal void LayerChanged() => world?.MarkLayerChanged(this);

    /// <summary>Number of Jitter2 shapes the collider has in the world now.</summary>
    internal abstract int ProxyCount { get; }

    /// <summary>The collider's Jitter2 shape number <paramref name="index"/> (0 to <see cref="ProxyCount"/> − 1).</summary>
    internal abstract RigidBodyShape ProxyAt(int index);

    /// <summary>Unit-density mass of the shape at <paramref name="scale"/>; 0 for shapes that add no mass (meshes).</summary>
    internal abstract float MassVolume(Vec3 scale);

    /// <summary>Centre of the shape in the object's local axes, already scaled.</summary>
    internal abstract Vec3 ScaledCenter(Vec3 scale);

    /// <summary>Creates the Jitter2 shapes on <paramref name="target"/>, or updates them in place.</summary>
    internal abstract void BuildShapes(PhysicsWorld physics, RigidBody target, in ShapePose pose);

    /// <summary>Takes the shapes off the body they were built on.</summary>
    internal abstract void RemoveShapes(PhysicsWorld physics);

    /// <summary>True when authored data the shapes were built from changed behind the collider's back (a mesh edit).</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>False for shapes that only static and kinematic bodies may carry.</summary>
    internal virtual bool AllowedOnDynamicBody => true;

    /// <summary>Asks the physics world to rebuild this collider's shapes before the next step or query.</summary>
    private protected void MarkShapeChanged() => world?.MarkColliderChanged(this);

    /// <summary>Sets a size field from a setter: a value that is not a positive number is logged and ignored.</summary>
    private protected void SetSize(ref float field, float value, string name)
    {
        float checkedValue = CheckPositive(value, field, name);
        if (checkedValue == field)
            return;
        field = checkedValue;
        MarkShapeChanged();
    }

    /// <summary>Logs a content error for a size that is not a positive number and returns the value to keep instead.</summary>
    private protected float CheckPositive(float value, float fallback, string field)
    {
        if (value > 0f && float.IsFinite(value))
            return value;
        Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': {field} {value} must be a positive number; keeping {fallback}.");
        return fallback;
    }

    /// <summary>Logs a content error naming the object when <paramref name="value"/> is not finite.</summary>
    private protected bool CheckFinite(Vec3 value, string field)
    {
        if (Finite(value))
            return true;
        Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': {field} {value} is not a finite vector; ignored.");
        return false;
    }

    private protected static bool Finite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnableInternal()
    {
        world = PhysicsWorld.Of(Context);
        PairLayer = SceneObject.Layer;
        world.AddCollider(this);
    }

    protected internal override void OnDisableInternal() => world?.RemoveCollider(this);
}
