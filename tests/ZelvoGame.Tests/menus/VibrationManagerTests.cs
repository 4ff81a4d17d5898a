/*
 * Checks how VibrationManager combines two conditions, the device's haptic support and the stored
 * on/off switch, into the device's output state. The manager is created on first use of Instance
 * or TouchInstance and settles the output at that moment, so each test prepares the kit and the
 * store first. Results are read from the device: its enabled flag and the patterns it recently
 * played.
 */
using Engine;
using Haptics;
using ZelvoGame.Tests.Level;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Menus;

[Collection(StoreCollection.Name)]
public class VibrationManagerTests
{
    [Fact]
    public void FreshInstall_OnADeviceWithHaptics_StaysOnAndStoresTheSwitch()
    {
        using var kit = new MenusKit(haptics: true);
        var manager = VibrationManager.Instance!;
        var device = HapticDevice.Of(kit.context);
        Assert.True(manager.hapticSupport);
        Assert.True(device.OutputEnabled);
        Assert.Equal("VibrationManager Singleton", manager.SceneObject.Name);
        Assert.Contains("\"boolValues\":[true],\"boolKeys\":[\"vibration_on\"]", DataManager.Dump());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Creation_WithoutHaptics_SwitchesTheOutputOffWhateverTheSwitchSays(bool vibrationOn)
    {
        using var kit = new MenusKit();
        // The switch is written before the manager exists, because creation reads it. Missing
        // hardware turns the output off but leaves the stored choice as it was.
        DataManager.SetBool(VibrationManager.VibrationOnKey, vibrationOn);
        var manager = VibrationManager.Instance!;
        Assert.False(manager.hapticSupport);
        Assert.False(HapticDevice.Of(kit.context).OutputEnabled);
        Assert.Equal(vibrationOn, VibrationManager.VibrationOn);
    }

    [Fact]
    public void Creation_WithTheSwitchStoredOff_SwitchesTheOutputOff()
    {
        using var kit = new MenusKit(haptics: true);
        DataManager.SetBool(VibrationManager.VibrationOnKey, false);
        VibrationManager.TouchInstance();
        Assert.False(HapticDevice.Of(kit.context).OutputEnabled);
    }

    /// <summary>
    /// Turning the switch back on updates the stored value only; the output stays off for the rest
    /// of the run. The heavy impact is therefore not recorded, and Success, played before the
    /// switch went off, remains the one pattern.
    /// </summary>
    [Fact]
    public void VibrationOn_OffThenOnInOneRun_LeavesTheOutputOff_AndStoresTrue()
    {
        using var kit = new MenusKit(haptics: true);
        VibrationManager.TouchInstance();
        var device = HapticDevice.Of(kit.context);
        VibrationManager.TriggerSuccess();
        VibrationManager.VibrationOn = false;
        Assert.False(device.OutputEnabled);
        VibrationManager.VibrationOn = true;
        Assert.False(device.OutputEnabled);
        Assert.True(VibrationManager.VibrationOn);
        VibrationManager.TriggerHeavyImpact();
        Assert.Equal([HapticPattern.Success], device.RecentPatterns());
    }

    [Theory]
    [InlineData(nameof(VibrationManager.TriggerSelection), 0)]
    [InlineData(nameof(VibrationManager.TriggerSuccess), 1)]
    [InlineData(nameof(VibrationManager.TriggerWarning), 2)]
    [InlineData(nameof(VibrationManager.TriggerFailure), 3)]
    [InlineData(nameof(VibrationManager.TriggerLightImpact), 4)]
    [InlineData(nameof(VibrationManager.TriggerMediumImpact), 5)]
    [InlineData(nameof(VibrationManager.TriggerHeavyImpact), 6)]
    [InlineData(nameof(VibrationManager.TriggerRigidImpact), 7)]
    [InlineData(nameof(VibrationManager.TriggerSoftImpact), 8)]
    public void Trigger_PlaysItsPatternNumber(string trigger, int number)
    {
        using var kit = new MenusKit(haptics: true);
        VibrationManager.TouchInstance();
        // The triggers are static and take no arguments, hence the two nulls. Comparing the whole
        // list also catches a trigger that plays twice.
        typeof(VibrationManager).GetMethod(trigger)!.Invoke(null, null);
        Assert.Equal([(HapticPattern)number], HapticDevice.Of(kit.context).RecentPatterns());
    }
}
