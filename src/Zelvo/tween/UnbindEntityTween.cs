using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>A zero-length step that ends the entity but keeps its scene object.</summary>
public sealed class UnbindEntityTween : Tween
{
    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
    }

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }

    public override void OnComplete(Entity entity) => entity.Unbind();
}
