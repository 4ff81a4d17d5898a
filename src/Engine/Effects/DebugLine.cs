namespace Engine.Effects;

/// <summary>A debug line segment in world space.</summary>
public struct DebugLine
{
    public Vec3 start;
    public Vec3 end;
    public Color color;

    /// <summary>Game seconds the line stays after the frame it was added in (0: that frame only).</summary>
    public float remaining;

    /// <summary>When false the line shows through geometry.</summary>
    public bool depthTest;

    internal long addedFrame;
}
