/*
 * Eases the scale between two values fixed at build time, and Predict passes the end value on to
 * the next step.
 */
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Scales from <see cref="startScale"/> to <see cref="endScale"/> along an easing curve (not clamped).</summary>
public sealed class ScaleTween : Tween
{
    public Vec3 startScale;
    public Vec3 endScale;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    /// <summary>
    /// The amount is a factor, not an addition: a scale of 2 with an amount of 1.5 ends at 3, and a
    /// component that is 0 stays 0.
    /// </summary>
    public static ScaleTween Scale(Vec3 currentScale, Vec3 scaleAmount, Easing.EasingFunction easingFunction) =>
        new() { startScale = currentScale, endScale = currentScale * scaleAmount, easingFunction = easingFunction };

    public static ScaleTween ScaleTo(Vec3 currentScale, Vec3 targetScale, Easing.EasingFunction easingFunction) =>
        new() { startScale = currentScale, endScale = targetScale, easingFunction = easingFunction };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        scale = startScale + (endScale - startScale) * easingFunction(normalizedTime);

    /// <summary>
    /// Holds only if the curve returns 1 at time 1; otherwise a following scale step starts with a
    /// jump.
    /// </summary>
    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => scale = endScale;
}
