/*
 * Adds an arch along jumpMovement to a straight line between two positions that are fixed when the
 * step is built.
 */
using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Moves in a straight line while rising and falling by <see cref="jumpMovement"/> in one arch.</summary>
public sealed class JumpTween : Tween
{
    public Vec3 startPos;
    public Vec3 endPos;
    public Vec3 jumpMovement;

    /// <summary>A jump on the spot.</summary>
    public static JumpTween Jump(Vec3 currentPos, Vec3 jumpMovement) =>
        new() { startPos = currentPos, endPos = currentPos, jumpMovement = jumpMovement };

    public static JumpTween JumpTo(Vec3 currentPos, Vec3 targetPos, Vec3 jumpMovement) =>
        new() { startPos = currentPos, endPos = targetPos, jumpMovement = jumpMovement };

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime)
    {
        float t = normalizedTime;
        // k falls from 1 to 0 at halftime and climbs back to 1, so h runs 0, 1, 0; at t = 0.25, k
        // is 0.5 and h is 0.75.
        float k = t < 0.5f ? 1f - 2f * t : 2f * (t - 0.5f);
        float h = 1f - k * k;
        pos = Vec3.Lerp(startPos, endPos, MathX.Clamp01(t)) + jumpMovement * h;
    }

    /// <summary>
    /// The arch is 0 at the end, so the next step starts from endPos alone.
    /// </summary>
    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale) => pos = endPos;
}
