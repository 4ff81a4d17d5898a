/*
 * Builds random scale points once in Shake, then Interpolate blends linearly between neighbours.
 */
using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Shakes the scale through sampled factors; starts and ends on the predicted scale.</summary>
public sealed class ShakeScaleTween : Tween
{
    public Vec3[] scalePoints = [];

    public static ShakeScaleTween Shake(Vec3 currentScale, float minScaleDif, float maxScaleDif, int nSamples)
    {
        // One or two samples pass the check but give no shake, since the first and last points are
        // both currentScale.
        ArgumentOutOfRangeException.ThrowIfLessThan(nSamples, 1);
        var p = new Vec3[nSamples];
        // One random number scales the whole vector, so proportions are kept; a draw of 0.2 gives
        // a factor of 1.2.
        for (int i = 0; i < nSamples; i++)
            p[i] = i == 0 || i == nSamples - 1 ? currentScale : currentScale * (1f + GameRandom.Range(minScaleDif, maxScaleDif));
        return new ShakeScaleTween { scalePoints = p };
    }

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        scale = Interpolations.Sample(scalePoints, normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}
