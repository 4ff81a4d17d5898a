namespace ZelvoGame;

/// <summary>An extra position offset (world units) and rotation offset for a camera system to add to its pose.</summary>
public struct CameraCustomOffset
{
    public Vec3 positionsOffset;
    public Quat rotationOffset;
}
