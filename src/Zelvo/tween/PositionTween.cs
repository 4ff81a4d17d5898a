/*
 * Eases the position between two points fixed at build time, and Predict passes the end point on
 * as the next step's start.
 */
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Moves the position from <see cref="startPos"/> to <see cref="endPos"/> along an easing curve (not clamped).</summary>
public sealed class PositionTween : Tween
{
    public Vec3 startPos;
    public Vec3 endPos;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    public static PositionTween Move(Vec3 currentPos, Vec3 movement, Easing.EasingFunction easingFunction) =>
        new() { startPos = currentPos, endPos = currentPos + movement, easingFunction = easingFunction };

    public static PositionTween MoveTo(Vec3 currentPos, Vec3 targetPos, Easing.EasingFunction easingFunction) =>
        new() { startPos = currentPos, endPos = targetPos, easingFunction = easingFunction };

    /// <summary>
    /// A curve value above 1 overshoots: moving from 0 to 10, 1.1 gives 11.
    /// </summary>
    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        pos = startPos + (endPos - startPos) * easingFunction(normalizedTime);

    /// <summary>
    /// Ignores the curve, so easingFunction has to return 1 at time 1 or the position jumps when a
    /// following move begins.
    /// </summary>
    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => pos = endPos;
}
