using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for (filters, contacts and ray hits map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
