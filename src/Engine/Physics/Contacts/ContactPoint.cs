namespace Engine.Physics;

/// <summary>One point of a contact, as seen by the object receiving the report.</summary>
/// <param name="Point">World position of the contact (midway between the two surfaces).</param>
/// <param name="Normal">Unit surface normal pointing from the other collider towards this one (the way this object is pushed).</param>
/// <param name="Separation">Distance between the surfaces along the normal; negative while they overlap.</param>
/// <param name="ThisCollider">The receiving object's collider.</param>
/// <param name="OtherCollider">The collider it touches.</param>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
