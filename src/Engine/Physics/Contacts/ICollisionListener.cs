namespace Engine.Physics;

/// <summary>
/// Implemented by behaviours that want collision reports. The engine calls every live behaviour implementing it on
/// the object of the collider involved and on the object of that collider's body, during the physics step (after
/// the simulation of the step, before the next fixed-step pass). Each contact begins once and ends once.
/// </summary>
public interface ICollisionListener
{
    /// <summary>A collider of this object (or of this body) began touching another collider.</summary>
    void OnCollisionEnter(Collision collision);

    /// <summary>The two colliders stopped touching, or one of them left the simulation (disabled, destroyed, body removed).</summary>
    void OnCollisionExit(Collision collision);
}
