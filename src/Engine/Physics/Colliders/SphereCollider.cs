/*
 * Derives both the Jitter2 sphere and the mass volume from one scaled radius, so the two agree on
 * size.
 */
using Engine.Content;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around the centre, scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [Authored, AuthoredRange(0f, ContentLimits.MaxSize, MinExclusive = true)] private float radius = 0.5f;

    /// <summary>Radius in object units; must be positive.</summary>
    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, "radius");
    }

    internal float ScaledRadius(Vec3 scale)
    {
        // Magnitudes are compared, so a mirrored axis counts too: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // The floor keeps a zero scale from producing a zero radius.
        return MathF.Max(radius * s, PhysicsWorld.MinimumSize);
    }

    internal override float MassVolume(Vec3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Returns a new shape only when the existing one is not a sphere; otherwise resizes it in
    /// place and returns null.
    /// </summary>
    private protected override RigidBodyShape? SizeShape(RigidBodyShape? existing, Vec3 scale)
    {
        float r = ScaledRadius(scale);
        if (existing is not SphereShape sphere)
            return new ColliderSphere(this, r);
        sphere.Radius = r;
        return null;
    }

    protected internal override void OnEnableInternal()
    {
        // Checks the field itself, since an authored value need not pass through the Radius
        // setter, before the base enable runs.
        radius = CheckPositive(radius, 0.5f, "radius");
        base.OnEnableInternal();
    }
}
