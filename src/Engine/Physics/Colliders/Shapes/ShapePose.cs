using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Where a collider's shapes sit in the Jitter2 body that carries them.</summary>
/// <param name="Position">Offset of the collider object's origin from the body origin, in the body's axes.</param>
/// <param name="Rotation">Rotation of the collider object relative to the body.</param>
/// <param name="Scale">World scale of the collider object (sizes are multiplied by it).</param>
internal readonly record struct ShapePose(Vec3 Position, Quat Rotation, Vec3 Scale);
