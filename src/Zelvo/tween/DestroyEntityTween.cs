/*
 * Destroys its entity in OnComplete; Interpolate and Predict are empty, so the step leaves both
 * the played pose and the build state untouched.
 */
using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>A zero-length step that destroys the entity.</summary>
public sealed class DestroyEntityTween : Tween
{
    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    public override void OnComplete(Entity entity) => entity.Destroy();
}
