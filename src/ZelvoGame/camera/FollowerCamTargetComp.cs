namespace ZelvoGame;

/// <summary>Marks the object the follower camera follows (the player).</summary>
public struct FollowerCamTargetComp
{
}
