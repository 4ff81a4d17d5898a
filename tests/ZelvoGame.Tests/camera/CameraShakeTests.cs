/*
 * Fills camera shakes with samples and checks both the buffer and what is played from it. A test
 * takes a shake component from a new entity in the fixture's world, calls RandomShake or
 * PunchShake, and reads offsets, nSamples and timer directly. Random parts are checked against a
 * bound for each sample, while the playback test sets the random amount to zero so that exact
 * values can be compared.
 */
using Zelvo.Tween;

namespace ZelvoGame.Tests.Camera;

public sealed class CameraShakeTests : IDisposable
{
    private readonly GameWorldFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Hands back a reference to the stored component, so callers must keep it in a ref local; a
    /// plain local would be a copy, cut off from later changes to the component.
    /// </summary>
    private ref CameraShakeComp NewShake() => ref fixture.World.NewEntity().AddComponent<CameraShakeComp>();

    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(16, 16)]
    [InlineData(40, 16)]   // the buffer holds 16
    public void RandomShake_FirstAndLastSamplesAreZero_AndTheRestGrowWithinTheAmount(int asked, int used)
    {
        ref var shake = ref NewShake();
        shake.RandomShake(0.5f, 2f, asked);
        Assert.Equal(used, shake.nSamples);
        Assert.Equal((0.5f, 0f), (shake.timer.Duration, shake.timer.TimePassed));
        Assert.Equal(Vec3.Zero, shake.offsets[0]);
        Assert.Equal(Vec3.Zero, shake.offsets[used - 1]);
        // The divisor is used - 2, so the last sample before the closing zero may reach the full
        // amount: with 9 samples, j = 7 gives SmoothStop2(1) * 2 = 2.
        for (int j = 1; j < used - 1; j++)
            Assert.InRange(shake.offsets[j].Length(), 0f, Easing.SmoothStop2(j / (float)(used - 2)) * 2f + 1e-5f);
        // A buffer of zeros would pass the range checks above, so at least one sample has to move.
        Assert.Contains(shake.offsets[..(used - 1)], o => o != Vec3.Zero);
    }

    [Fact]
    public void PunchShake_StartsAtThePunch_FadesItOut_AndSettlesAtZero()
    {
        ref var shake = ref NewShake();
        var punch = new Vec3(0, 0, 3);
        shake.PunchShake(punch, 1f, 0.5f, 8);
        Assert.Equal(punch, shake.offsets[0]);
        Assert.Equal(Vec3.Zero, shake.offsets[7]);
        for (int j = 1; j < 7; j++)
        {
            // At j = 3 of 6, s is 0.75: a quarter of the punch remains, and the random part may
            // add up to 0.375.
            float s = Easing.SmoothStop2(j / 6f);
            Assert.InRange((shake.offsets[j] - punch * (1f - s)).Length(), 0f, s * 0.5f + 1e-5f);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-4)]
    public void Shake_WithFewerThanThreeSamples_IsRefused(int samples)
    {
        var e = fixture.World.NewEntity();
        e.AddComponent<CameraShakeComp>();
        // The component is fetched inside the lambda because C# does not let a lambda capture a
        // ref local.
        Assert.Throws<ArgumentOutOfRangeException>(() => e.GetComponent<CameraShakeComp>().RandomShake(1f, 1f, samples));
        Assert.Throws<ArgumentOutOfRangeException>(() => e.GetComponent<CameraShakeComp>().PunchShake(Vec3.One, 1f, 1f, samples));
        Assert.Equal(0, e.GetComponent<CameraShakeComp>().nSamples);
    }

    [Fact]
    public void Pool_AllocatesTheBufferOnce_AndARemovedShakeForgetsItsSamples()
    {
        var e = fixture.World.NewEntity();
        ref var shake = ref e.AddComponent<CameraShakeComp>();
        var buffer = shake.offsets;
        Assert.Equal(CameraShakeComp.SampleBufferSize, buffer.Length);
        Assert.Equal(0, shake.nSamples);
        shake.RandomShake(1f, 1f, 5);
        e.RemoveComponent<CameraShakeComp>();
        ref var again = ref e.AddComponent<CameraShakeComp>();
        Assert.Same(buffer, again.offsets);
        Assert.Equal(0, again.nSamples);
    }

    [Fact]
    public void CurrentOffset_PlaysTheSamplesOverTheTimer()
    {
        ref var shake = ref NewShake();
        // With no samples yet, the offset has to be zero.
        Assert.Equal(Vec3.Zero, shake.CurrentOffset());
        var punch = new Vec3(4, 0, 0);
        shake.PunchShake(punch, 1f, 0f, 4);                 // no random part: the punch, a quarter of it, zero, zero
        Assert.Equal([punch, punch * 0.25f, Vec3.Zero, Vec3.Zero], shake.offsets[..4]);
        Assert.Equal(punch, shake.CurrentOffset());
        // Four samples span three steps, so 0.5 of the duration lands at 1.5, the mean of (1, 0,
        // 0) and zero.
        shake.timer.Update(0.5f);                           // halfway between the second and third samples
        Assert.Equal(new Vec3(0.5f, 0, 0), shake.CurrentOffset());
        // The timer has now been given 1.5 seconds for a duration of 1, so the last sample must
        // hold past the end.
        shake.timer.Update(1f);
        Assert.Equal(Vec3.Zero, shake.CurrentOffset());
    }
}
