/*
 * Swings the rotation between two extremes either side of midRotation while the amplitude shrinks
 * to nothing.
 */
using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Swings about <see cref="midRotation"/> by a dying amplitude, ending where it began.</summary>
public sealed class RotationSwingTween : Tween
{
    public Quat shakeAmount;
    public Quat midRotation;
    public int numberOfShakes;

    public static RotationSwingTween Swing(Quat currentRotation, Quat amount, int numberOfShakes) =>
        new() { midRotation = currentRotation, shakeAmount = amount, numberOfShakes = numberOfShakes };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
        float t = normalizedTime;
        // The weight towards identity is 1 - (1 - t)², so the swing dies quickly at first: at t =
        // 0.5 it is 0.75, leaving a quarter of shakeAmount.
        var a = Rotations.SlerpUnclamped(shakeAmount, Quat.Identity, 1f - (1f - t) * (1f - t));
        var low = Quat.Inverse(a) * midRotation;
        var high = a * midRotation;
        rot = Rotations.Slerp(low, high, Interpolations.Swing(t, numberOfShakes));
    }

    /// <summary>
    /// Needs no change, as the amplitude is identity at time 1.
    /// </summary>
    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}
