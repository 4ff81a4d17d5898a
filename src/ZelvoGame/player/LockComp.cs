namespace ZelvoGame;

/// <summary>
/// Present while a saw holds the player: the world direction the player is turned towards. The cutting rules add and
/// remove it; steering only reads it.
/// </summary>
public struct LockComp
{
    public Vec3 dir;
}
