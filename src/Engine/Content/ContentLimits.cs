namespace Engine.Content;

/// <summary>
/// The bounds of an authored pose that physics, drawing and the transform hierarchy can use. Beyond them a float
/// keeps too few digits for contacts to hold (positions), or a matrix cannot be inverted (a scale near 0), or the
/// bounding boxes of everything under the object overflow (a scale of 1e30). The loader refuses an object whose
/// position, rotation or scale is not finite or falls outside them.
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest distance of a local position from its parent's origin along any axis, in world units.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Largest Euler angle, in degrees (about 280 turns).</summary>
    public const float MaxAngle = 100_000f;

    /// <summary>Smallest size of a scale factor along any axis (mirroring with a negative factor is allowed).</summary>
    public const float MinScale = 1e-4f;

    /// <summary>Largest size of a scale factor along any axis.</summary>
    public const float MaxScale = 10_000f;

    /// <summary>Largest authored size (a collider's size, radius or height; a joint's anchor offset), in object units.</summary>
    public const float MaxSize = 10_000f;

    /// <summary>
    /// Largest extent, in world units, of a collider that moves with a body (a level's moving pieces are a unit or
    /// two across, its road 4 to 6 units wide). See the content check's rule on moving colliders.
    /// </summary>
    public const float MaxMovingColliderSize = 20f;
}
