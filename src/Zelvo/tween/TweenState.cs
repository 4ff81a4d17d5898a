using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>Build state of a <see cref="TweenFactory"/>: the predicted pose at the build cursor.</summary>
public struct TweenState
{
    public Entity entity;
    public bool isLocal;

    /// <summary>Build cursor in seconds from the sequence's start.</summary>
    public float currentTime;
    public Vec3 currentPos;
    public Quat currentRot;
    public Vec3 currentScale;
}
