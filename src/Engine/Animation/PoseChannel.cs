namespace Engine.Animation;

/// <summary>A part of the local pose an animation writes.</summary>
public enum PoseChannel
{
    None,
    Position,
    Rotation,
    Scale,
}
