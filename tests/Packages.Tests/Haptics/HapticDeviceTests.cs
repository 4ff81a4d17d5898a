/*
 * Checks a context's haptic device in two forms: simulated, where played patterns are recorded,
 * and unsupported, where playing a valid pattern counts nothing.
 */
using Engine;
using Haptics;

namespace Packages.Tests.Haptics;

public class HapticDeviceTests
{
    [Fact]
    public void SimulatedDevice_RecordsPatternsUntilSwitchedOff_AndNeverBackOn()
    {
        using var context = PackagesKit.Context(rethrow: false);
        var device = HapticDevice.Simulate(context);
        Assert.True(device.IsSupported);

        device.Play(HapticPattern.Success);
        device.Play(HapticPattern.SoftImpact);
        device.SwitchOutputOff();
        // Played after the switch-off, so the recorded list must still end at SoftImpact.
        device.Play(HapticPattern.Failure);

        Assert.False(device.OutputEnabled);
        Assert.Equal([HapticPattern.Success, HapticPattern.SoftImpact], device.RecentPatterns());
        Assert.Same(device, HapticDevice.Of(context));
    }

    [Fact]
    public void DeviceWithoutHaptics_FeelsNothing_AndRefusesABadPattern()
    {
        using var context = PackagesKit.Context(rethrow: false);
        var device = HapticDevice.Of(context);
        if (device.IsSupported)
            return; // the run was started with ZELVO_HAPTICS=simulate
        device.Play(HapticPattern.HeavyImpact);
        Assert.Equal(0, device.PlayedCount);
        Assert.False(device.OutputEnabled);
        // A bad pattern throws even here, where a valid one is silently ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Play((HapticPattern)9));
        // Simulate throws when called after Of on this context; the test above calls it first, and
        // Of then returns that same device.
        Assert.Throws<InvalidOperationException>(() => HapticDevice.Simulate(context));
    }
}
