namespace Engine.Physics;

/// <summary>
/// A part of the simulation (collider, body, joint) that waits in a <see cref="RebuildQueue{T}"/> for the world to
/// rebuild it. It only stores the mark; the queue alone sets and clears it.
/// </summary>
internal interface IRebuildQueued
{
    /// <summary>True from when the part is queued until the world takes it off the queue to rebuild it.</summary>
    bool RebuildQueued { get; set; }
}
