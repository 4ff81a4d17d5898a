using Engine;
using Game;
using Haptics;
using ZelvoLib.Core;
using ZelvoLib.DataManagement;

namespace ZelvoGame;

/// <summary>
/// Keeps the player's vibration switch and drives the haptics device. The one instance is made on a new object the
/// first time it is asked for (at start-up, by <see cref="Game.Preload"/>) and lives for the rest of the run. The
/// device's output, once switched off, stays off until the next start of the game: only the creation decides to
/// leave it on.
/// </summary>
[SceneSingleton(SceneSingletonAttribute.Type.CreateOnNewSceneObject, false, "")]
public sealed class VibrationManager : SceneSingleton<VibrationManager>
{
    /// <summary>Key of the switch in the persistent store.</summary>
    public const string VibrationOnKey = "vibration_on";

    /// <summary>Whether the device supports haptics, asked when the instance is made.</summary>
    [NonSerialized] public bool hapticSupport;

    /// <summary>
    /// The stored switch (default on; reading it with nothing stored stores true). Turning it off switches the
    /// device's output off at once; turning it on only stores the value. A change is written to the save file at once.
    /// </summary>
    public static bool VibrationOn
    {
        get => DataManager.GetBool(VibrationOnKey, true);
        set
        {
            if (!value)
                Device.SwitchOutputOff();
            DataManager.SetBool(VibrationOnKey, value);
            SettingsStore.SaveChanges();
        }
    }

    private static HapticDevice Device => HapticDevice.Of(EngineContext.Current);

    protected override void OnAwake()
    {
        var device = HapticDevice.Of(Context);
        hapticSupport = device.IsSupported;
        if (!hapticSupport || !VibrationOn)
            device.SwitchOutputOff();
    }

    public static void TriggerSelection() => Play(HapticPattern.Selection);

    public static void TriggerSuccess() => Play(HapticPattern.Success);

    public static void TriggerWarning() => Play(HapticPattern.Warning);

    public static void TriggerFailure() => Play(HapticPattern.Failure);

    public static void TriggerLightImpact() => Play(HapticPattern.LightImpact);

    public static void TriggerMediumImpact() => Play(HapticPattern.MediumImpact);

    public static void TriggerHeavyImpact() => Play(HapticPattern.HeavyImpact);

    public static void TriggerRigidImpact() => Play(HapticPattern.RigidImpact);

    public static void TriggerSoftImpact() => Play(HapticPattern.SoftImpact);

    // Whether anything is felt is the device's business: nothing with its output off or on a desktop.
    private static void Play(HapticPattern pattern) => Device.Play(pattern);
}
