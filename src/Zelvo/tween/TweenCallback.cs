/*
 * Invokes a delegate with the entity from OnComplete, leaving the pose and build state alone.
 */
using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>A zero-length step that calls back with the entity.</summary>
public sealed class TweenCallback : Tween
{
    public Action<Entity>? onComplete;

    public TweenCallback(Action<Entity>? onComplete) => this.onComplete = onComplete;

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    /// <summary>
    /// A null delegate is allowed and makes the step do nothing.
    /// </summary>
    public override void OnComplete(Entity entity) => onComplete?.Invoke(entity);
}
