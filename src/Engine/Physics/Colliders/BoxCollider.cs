/*
 * Turns an authored box size into a Jitter2 box; mass and shape both derive from the same scaled
 * extents, so they agree.
 */
using Engine.Content;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> around the centre, in the object's local axes and scale.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [Authored, AuthoredRange(0f, ContentLimits.MaxSize, MinExclusive = true)] private Vec3 size = Vec3.One;

    /// <summary>Full extents along the object's local axes; every component must be positive.</summary>
    public Vec3 Size
    {
        get => size;
        set
        {
            var s = CheckSize(value, size);
            // A rejected value comes back as the current size, so it also stops here without a
            // rebuild.
            if (s == size)
                return;
            size = s;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Mirrored axes count by magnitude and flattened ones get the floor: size (1, 2, 1) at scale
    /// (-2, 1, 0) gives (2, 2, MinimumSize).
    /// </summary>
    internal Vec3 ScaledSize(Vec3 scale) => Vec3.Max(size * Vec3.Abs(scale), new Vec3(PhysicsWorld.MinimumSize));

    internal override float MassVolume(Vec3 scale)
    {
        var s = ScaledSize(scale);
        return s.X * s.Y * s.Z;
    }

    private protected override RigidBodyShape? SizeShape(RigidBodyShape? existing, Vec3 scale)
    {
        var s = ScaledSize(scale);
        // Returns a shape only when a new one is made; null means the existing box was resized in
        // place.
        if (existing is not BoxShape box)
            return new ColliderBox(this, s);
        box.Size = s;
        return null;
    }

    protected internal override void OnEnableInternal()
    {
        // The authored field bypasses the setter, so it is checked before the base enabling runs.
        size = CheckSize(size, Vec3.One);
        base.OnEnableInternal();
    }

    private Vec3 CheckSize(Vec3 value, Vec3 fallback)
    {
        if (Finite(value) && value.X > 0f && value.Y > 0f && value.Z > 0f)
            return value;
        Log.Error($"BoxCollider on '{PhysicsWorld.PathOf(SceneObject)}': size {value} must be positive on every axis; keeping {fallback}.");
        return fallback;
    }
}
