using Engine.Content;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule (a cylinder with hemispherical caps) around the centre, lying along the object's local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). <see cref="Height"/> is the full length including both caps; a
/// height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    // Turns Jitter2's capsule (along its local Y) onto the chosen axis.
    private static readonly Quat AlongX = Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f);
    private static readonly Quat AlongZ = Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f);

    [Authored, AuthoredRange(0f, ContentLimits.MaxSize, MinExclusive = true)] private float radius = 0.5f;
    [Authored, AuthoredRange(0f, ContentLimits.MaxSize, MinExclusive = true)] private float height = 2f;
    [Authored] private int direction = 1;

    /// <summary>Radius in object units; must be positive.</summary>
    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value, "radius");
    }

    /// <summary>Full length along the axis, caps included, in object units; must be positive.</summary>
    public float Height
    {
        get => height;
        set => SetSize(ref height, value, "height");
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not 0, 1 or 2.</exception>
    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The capsule direction of '{Name}' must be 0 (X), 1 (Y) or 2 (Z).");
            if (value == direction)
                return;
            direction = value;
            MarkShapeChanged();
        }
    }

    private protected override Quat AxisTurn => direction switch { 0 => AlongX, 2 => AlongZ, _ => Quat.Identity };

    internal (float radius, float length) ScaledSize(Vec3 scale)
    {
        var s = Vec3.Abs(scale);
        float axis, across;
        switch (direction)
        {
            case 0: axis = s.X; across = MathF.Max(s.Y, s.Z); break;
            case 2: axis = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = MathF.Max(radius * across, PhysicsWorld.MinimumSize);
        float length = MathF.Max(height * axis - 2f * r, 0f);
        return (r, length);
    }

    internal override float MassVolume(Vec3 scale)
    {
        var (r, length) = ScaledSize(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    private protected override RigidBodyShape? SizeShape(RigidBodyShape? existing, Vec3 scale)
    {
        var (r, length) = ScaledSize(scale);
        if (existing is not CapsuleShape capsule)
            return new ColliderCapsule(this, r, length);
        capsule.Radius = r;
        capsule.Length = length;
        return null;
    }

    protected internal override void OnEnableInternal()
    {
        radius = CheckPositive(radius, 0.5f, "radius");
        height = CheckPositive(height, 2f, "height");
        if ((uint)direction > 2)
        {
            Log.Error($"CapsuleCollider on '{PhysicsWorld.PathOf(SceneObject)}': direction {direction} must be 0, 1 or 2; using 1 (Y).");
            direction = 1;
        }
        base.OnEnableInternal();
    }
}
