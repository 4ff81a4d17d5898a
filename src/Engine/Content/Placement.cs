using System.Runtime.CompilerServices;

namespace Engine.Content;

/// <summary>Where an instantiated copy goes relative to its parent.</summary>
internal readonly record struct Placement(bool UseWorldPose, bool Given, Vec3 Position, Quat Rotation)
{
    /// <summary>The original's world pose.</summary>
    public static Placement KeepWorld => new(true, false, default, Quat.Identity);

    /// <summary>The original's local pose, relative to the new parent.</summary>
    public static Placement KeepLocal => new(false, false, default, Quat.Identity);

    /// <summary>A given world position and rotation, the original's local scale.</summary>
    public static Placement At(Vec3 position, Quat rotation) => new(true, true, position, rotation);
}
