namespace ZelvoGame;

/// <summary>The level camera that follows the player at a fixed offset, turning with the player's heading only.</summary>
public struct FollowerCamComp
{
    /// <summary>Authored; kept for tools, no system reads it.</summary>
    public bool lookWhereTargetsLooks;

    /// <summary>Camera position minus target position at start (world units), taken as belonging to target yaw 0.</summary>
    public Vec3 positionOffset;

    /// <summary>Camera rotation relative to the target's rotation at start.</summary>
    public Quat localRotation;

    /// <summary>
    /// Seconds the camera takes to catch up with the target's heading and height (0 = rigidly attached). Smoothing
    /// never lags behind the target's travel along the ground, only its turns and its ups and downs.
    /// </summary>
    public float smoothTime;

    /// <summary>True once the offset and rotation were taken from a target; until then the camera does not move.</summary>
    public bool hasOffset;

    /// <summary>True once the smoothed heading and height below were started from the target's own.</summary>
    public bool isFollowing;

    /// <summary>Heading the camera follows (degrees about world up).</summary>
    public float followedYaw;

    /// <summary>Rate of change of <see cref="followedYaw"/> (degrees per second).</summary>
    public float yawVelocity;

    /// <summary>Target height the camera follows (world units).</summary>
    public float followedHeight;

    /// <summary>Rate of change of <see cref="followedHeight"/> (units per second).</summary>
    public float heightVelocity;

    /// <summary>True once the level is won: the camera no longer turns with the target but swings gently round it.</summary>
    public bool finishing;

    /// <summary>Heading the camera had when the level was won (degrees about world up).</summary>
    public float finishYaw;

    /// <summary>Seconds of game time since the level was won.</summary>
    public float finishSeconds;

    /// <summary>Which way the camera swings at the goal: +1 or −1 times <see cref="FollowerCameraSystem.FinishTurn"/>.</summary>
    public float finishSide;
}
