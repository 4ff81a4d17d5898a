namespace Engine.Physics;

/// <summary>
/// A report of a collision beginning or ending, as seen by one of the two objects. The report is the receiver's to
/// keep: it is made for this delivery and never reused. An exit report carries no contact points.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider collider, Rigidbody? rigidbody, Vec3 relativeVelocity, ContactPoint[] contacts)
    {
        ThisCollider = thisCollider;
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider (it may have been destroyed since, for an exit caused by its destruction).</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body when the contact began, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The receiving object's collider that was touched.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this body relative to the other when the contact began, in world units per second (zero for an exit).</summary>
    public Vec3 RelativeVelocity { get; }

    /// <summary>The contact points when the contact began (up to four).</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Number of contact points.</summary>
    public int ContactCount => Contacts.Count;
}
