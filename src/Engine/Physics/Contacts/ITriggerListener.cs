namespace Engine.Physics;

/// <summary>
/// Implemented by behaviours that want trigger reports. The engine calls every live behaviour implementing it on the
/// object of each collider of an overlapping pair (one of them a trigger) and on the objects of their bodies, during
/// the physics step. Each overlap enters once and exits once; at least one side must be a dynamic body.
/// </summary>
public interface ITriggerListener
{
    /// <summary><paramref name="other"/> began to overlap a collider of this object (or of this body).</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The overlap with <paramref name="other"/> ended, or one side left the simulation.</summary>
    void OnTriggerExit(Collider other);
}
