using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The one Jitter2 shape of a box, sphere or capsule collider: the primitive itself when it sits at the body origin
/// with no turn, otherwise the primitive wrapped in a transformed shape. Sizes and offsets are updated in place, so
/// a collider resized every step allocates nothing; only a change between wrapped and unwrapped makes a new shape.
/// </summary>
internal sealed class PrimitiveSlot
{
    private const float OffsetTolerance = 1e-6f;

    private RigidBodyShape? primitive;
    private ColliderTransformedShape? wrapper;
    private RigidBody? target;

    /// <summary>The primitive made by the collider (null before the first build).</summary>
    public RigidBodyShape? Primitive => primitive;

    private RigidBodyShape? Proxy => wrapper is not null ? wrapper : primitive;

    /// <summary>The shape on a body now (the wrapper or the primitive), else null.</summary>
    public RigidBodyShape? Placed => target is not null ? Proxy : null;

    /// <summary>Installs a freshly made primitive; the previous one, if any, must have been removed.</summary>
    public void SetPrimitive(RigidBodyShape shape) => primitive = shape;

    /// <summary>
    /// Puts the primitive on <paramref name="body"/> at <paramref name="offset"/> turned by <paramref name="rotation"/>
    /// (both in the body's frame), moving it from another body or between wrapped and unwrapped as needed.
    /// </summary>
    public void Place(Collider owner, PhysicsWorld world, RigidBody body, Vec3 offset, Quat rotation)
    {
        if (primitive is null)
            return;
        bool needsWrap = offset.LengthSquared() > OffsetTolerance * OffsetTolerance || !IsIdentity(rotation);
        if (ReferenceEquals(target, body) && needsWrap == (wrapper is not null))
        {
            if (wrapper is not null)
            {
                wrapper.Translation = offset;
                wrapper.Transformation = JMatrix.CreateFromQuaternion(rotation);
            }
            return;
        }

        bool wasWrapped = wrapper is not null;
        Remove(world);
        // The primitive of an old wrapper is handed over as a fresh shape so Jitter2 never sees it registered twice.
        if (wasWrapped)
            primitive = Recreate(owner, primitive);
        if (needsWrap)
            wrapper = new ColliderTransformedShape(owner, primitive, offset, JMatrix.CreateFromQuaternion(rotation));
        var proxy = Proxy!;
        body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
        world.RegisterShape(proxy, owner);
        target = body;
    }

    /// <summary>Takes the shape off its body (if that body is still in the world) and forgets the body.</summary>
    public void Remove(PhysicsWorld world)
    {
        var proxy = Proxy;
        if (target is not null && proxy is not null)
        {
            world.UnregisterShape(proxy);
            if (target.IsValid && ReferenceEquals(proxy.RigidBody, target))
                target.RemoveShape(proxy, MassInertiaUpdateMode.Preserve);
        }
        target = null;
        wrapper = null;
    }

    private static bool IsIdentity(Quat q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private static RigidBodyShape Recreate(Collider owner, RigidBodyShape old) => old switch
    {
        SphereShape s => new ColliderSphere(owner, s.Radius),
        BoxShape b => new ColliderBox(owner, b.Size),
        CapsuleShape c => new ColliderCapsule(owner, c.Radius, c.Length),
        _ => throw new InvalidOperationException($"Unexpected primitive shape {old.GetType().Name}."),
    };
}
