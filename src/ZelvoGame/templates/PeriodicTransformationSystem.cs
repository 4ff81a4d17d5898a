using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame.Templates;

using Zelvo.Ecs;

/// <summary>
/// Plays the periodic translations and rotations every frame: the ping-pong time of each timer rises from 0 to 1
/// over the first half of its duration and falls back over the second, and the looped update wraps it, so an object
/// starts its cycle at its start, reaches the far end at half time and comes back. Objects with a rigid body are
/// left to physics.
/// </summary>
public sealed class PeriodicTransformationSystem : System
{
    public Filter<TransformComp, PeriodicTranslateComp>.Exclude<RigidbodyComp> translateFilter = null!;
    public Filter<TransformComp, PeriodicRotateComp>.Exclude<RigidbodyComp> rotationFilter = null!;

    public override void Update()
    {
        float dt = EcsTime.DeltaTime;
        foreach (var row in translateFilter.Rows)
        {
            ref var move = ref row.Get2();
            float n = move.easingFunction(move.timer.NormalizedTimePingPong);
            row.Get1().transform!.LocalPosition = Vec3.Lerp(move.startPos, move.endPos, MathX.Clamp01(n));
            move.timer.UpdateLooped(dt);
        }
        foreach (var row in rotationFilter.Rows)
        {
            ref var turn = ref row.Get2();
            float n = turn.easingFunction(turn.timer.NormalizedTimePingPong);
            row.Get1().transform!.LocalRotation = Rotations.Euler(turn.deltaRotation * n) * turn.startRotation;
            turn.timer.UpdateLooped(dt);
        }
    }
}
