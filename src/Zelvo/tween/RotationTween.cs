using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Turns from <see cref="startRot"/> to <see cref="endRot"/> by spherical interpolation along an easing curve (not clamped).</summary>
public sealed class RotationTween : Tween
{
    public Quat startRot;
    public Quat endRot;
    public Easing.EasingFunction easingFunction = Easing.Linear;

    /// <summary>Ends at <paramref name="rotationAmount"/> applied after the current rotation (on the parent side).</summary>
    public static RotationTween Rotate(Quat currentRotation, Quat rotationAmount, Easing.EasingFunction easingFunction) =>
        new() { startRot = currentRotation, endRot = rotationAmount * currentRotation, easingFunction = easingFunction };

    public static RotationTween RotateTo(Quat currentRotation, Quat targetRotation, Easing.EasingFunction easingFunction) =>
        new() { startRot = currentRotation, endRot = targetRotation, easingFunction = easingFunction };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        rot = Rotations.SlerpUnclamped(startRot, endRot, easingFunction(normalizedTime));

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => rotation = endRot;
}
