using Engine;
using Zelvo.Ecs;
using Zelvo.Tween;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoGame;

/// <summary>
/// A prepared camera shake: <see cref="nSamples"/> offsets (world units) to play over the run of <see cref="timer"/>,
/// the last one zero so that the shake settles. The offset buffer is allocated once per pool slot and reused; a
/// removed component keeps it and forgets its samples.
/// </summary>
public struct CameraShakeComp : IComponentCustomCreate<CameraShakeComp>, IComponentCustomReset<CameraShakeComp>
{
    public const int SampleBufferSize = 16;

    public Timer timer;

    /// <summary>The samples; only the first <see cref="nSamples"/> are valid.</summary>
    public Vec3[] offsets;

    public int nSamples;

    public static void CustomCreate(ref CameraShakeComp comp) => comp.offsets = new Vec3[SampleBufferSize];

    public static void CustomReset(ref CameraShakeComp comp) => comp.nSamples = 0;

    /// <summary>
    /// Prepares a shake of <paramref name="duration"/> seconds whose random offsets grow towards
    /// <paramref name="shakeAmount"/> (world units) along the samples and end at zero.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="numberOfSamples"/> is less than 3.</exception>
    public void RandomShake(float duration, float shakeAmount, int numberOfSamples) =>
        Prepare(Vec3.Zero, duration, shakeAmount, numberOfSamples);

    /// <summary>
    /// As <see cref="RandomShake"/>, with a push along <paramref name="dir"/> (world units) that fades out while the
    /// random part fades in.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="numberOfSamples"/> is less than 3.</exception>
    public void PunchShake(Vec3 dir, float duration, float shakeAmount, int numberOfSamples) =>
        Prepare(dir, duration, shakeAmount, numberOfSamples);

    /// <summary>
    /// The offset at the timer's normalised time, interpolated linearly between neighbouring samples; zero without
    /// samples. Advance <see cref="timer"/> with the frame time to play the shake.
    /// </summary>
    public readonly Vec3 CurrentOffset()
    {
        if (nSamples == 0 || offsets is null)
            return Vec3.Zero;
        if (nSamples == 1)
            return offsets[0];
        float x = Math.Clamp(timer.NormalizedTime, 0f, 1f) * (nSamples - 1);
        if (!float.IsFinite(x))
            return offsets[nSamples - 1];
        int i = Math.Min((int)x, nSamples - 2);
        return Vec3.Lerp(offsets[i], offsets[i + 1], x - i);
    }

    private void Prepare(Vec3 dir, float duration, float shakeAmount, int numberOfSamples)
    {
        // Fewer than three samples leave nothing between the first and the settling last one (and divide by zero).
        if (numberOfSamples < 3)
            throw new ArgumentOutOfRangeException(nameof(numberOfSamples), numberOfSamples, "A camera shake needs at least 3 samples.");
        offsets ??= new Vec3[SampleBufferSize];
        int n = Math.Min(numberOfSamples, offsets.Length);
        nSamples = n;
        for (int j = 0; j <= n - 2; j++)
        {
            float s = Easing.SmoothStop2(j / (float)(n - 2));
            offsets[j] = dir * (1f - s) + GameRandom.OnUnitSphere * (s * GameRandom.Value * shakeAmount);
        }
        offsets[n - 1] = Vec3.Zero;
        timer.Restart(duration);
    }
}
