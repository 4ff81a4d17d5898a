using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Shakes the position through sampled offsets; starts and ends on the predicted position.</summary>
public sealed class ShakePosTween : Tween
{
    public Vec3[] positions = [];

    /// <summary><paramref name="nSamples"/> positions (at least 1): the ends at <paramref name="currentPos"/>, the rest offset by a random direction times a random distance.</summary>
    public static ShakePosTween Shake(Vec3 currentPos, float minDistance, float maxDistance, int nSamples)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(nSamples, 1);
        var p = new Vec3[nSamples];
        for (int i = 0; i < nSamples; i++)
        {
            if (i == 0 || i == nSamples - 1)
            {
                p[i] = currentPos;
                continue;
            }
            var dir = GameRandom.OnUnitSphere;
            float dist = GameRandom.Range(minDistance, maxDistance);
            p[i] = currentPos + dir * dist;
        }
        return new ShakePosTween { positions = p };
    }

    public override void Interpolate(ref Vec3 pos, ref Quat rot, ref Vec3 scale, float normalizedTime) =>
        pos = Interpolations.Sample(positions, normalizedTime);

    public override void Predict(ref Vec3 pos, ref Quat rotation, ref Vec3 scale)
    {
    }
}
