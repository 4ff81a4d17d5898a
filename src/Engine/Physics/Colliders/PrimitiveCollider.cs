using Engine.Content;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Base of the colliders made of one convex shape (box, sphere, capsule) placed around <see cref="Center"/>.</summary>
public abstract class PrimitiveCollider : Collider
{
    [Authored, AuthoredRange(-ContentLimits.MaxSize, ContentLimits.MaxSize)] private protected Vec3 center;

    private readonly PrimitiveSlot slot = new();

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vec3 Center
    {
        get => center;
        set
        {
            if (!CheckFinite(value, "center") || value == center)
                return;
            center = value;
            MarkShapeChanged();
        }
    }

    internal sealed override Vec3 ScaledCenter(Vec3 scale) => center * scale;

    /// <summary>Resizes <paramref name="existing"/> for <paramref name="scale"/>, or makes the shape when it is null or of another kind.</summary>
    private protected abstract RigidBodyShape? SizeShape(RigidBodyShape? existing, Vec3 scale);

    /// <summary>Turn from the Jitter2 shape's own axes to the collider's local axes.</summary>
    private protected virtual Quat AxisTurn => Quat.Identity;

    internal sealed override void BuildShapes(PhysicsWorld physics, RigidBody target, in ShapePose pose)
    {
        var made = SizeShape(slot.Primitive, pose.Scale);
        if (made is not null)
            slot.SetPrimitive(made);
        var offset = pose.Position + Vec3.Transform(ScaledCenter(pose.Scale), pose.Rotation);
        slot.Place(this, physics, target, offset, pose.Rotation * AxisTurn);
    }

    internal sealed override void RemoveShapes(PhysicsWorld physics) => slot.Remove(physics);

    internal sealed override int ProxyCount => slot.Placed is null ? 0 : 1;

    internal sealed override RigidBodyShape ProxyAt(int index) => index == 0 && slot.Placed is { } proxy ? proxy : throw new ArgumentOutOfRangeException(nameof(index));

    protected internal override void OnEnableInternal()
    {
        if (!Finite(center))
        {
            Log.Error($"{GetType().Name} on '{PhysicsWorld.PathOf(SceneObject)}': center {center} is not finite; using the origin.");
            center = Vec3.Zero;
        }
        base.OnEnableInternal();
    }
}
