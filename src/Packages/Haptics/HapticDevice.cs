using Engine;

namespace Haptics;

/// <summary>
/// The haptics of the machine the game runs on. A desktop has none, so <see cref="IsSupported"/> is false and nothing
/// is ever felt; with the setting <c>ZELVO_HAPTICS=simulate</c> (or <see cref="Simulate"/>) the device stands for a
/// phone with haptics that records the patterns it plays, for tests and to watch in the log. One device per engine
/// context.
/// </summary>
public sealed class HapticDevice
{
    /// <summary>The environment variable that selects a simulated device.</summary>
    public const string SettingName = "ZELVO_HAPTICS";

    private const int HistoryCapacity = 64;

    private readonly HapticPattern[] history = new HapticPattern[HistoryCapacity];
    private int historyStart;
    private int historyCount;

    private HapticDevice(bool supported)
    {
        IsSupported = supported;
        OutputEnabled = supported;
    }

    /// <summary>The device of <paramref name="context"/>, chosen from the setting on first use.</summary>
    public static HapticDevice Of(EngineContext context) =>
        context.GetService(static c => new HapticDevice(SimulationRequested(c)));

    /// <summary>Makes the device of <paramref name="context"/> a simulated one with haptics, whatever the setting says.</summary>
    /// <exception cref="InvalidOperationException">The context's device was already chosen.</exception>
    public static HapticDevice Simulate(EngineContext context)
    {
        if (context.TryGetService<HapticDevice>() is { } existing)
        {
            if (existing.IsSupported)
                return existing;
            throw new InvalidOperationException("The haptics device of this context was already chosen as one without haptics.");
        }
        return context.GetService(static _ => new HapticDevice(true));
    }

    /// <summary>Whether the device can play patterns at all.</summary>
    public bool IsSupported { get; }

    /// <summary>False once <see cref="SwitchOutputOff"/> ran (or on a device without haptics); patterns are then dropped.</summary>
    public bool OutputEnabled { get; private set; }

    /// <summary>Patterns felt so far (simulated devices only).</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Switches the output off for the rest of the run; there is no switch back on.</summary>
    public void SwitchOutputOff() => OutputEnabled = false;

    /// <summary>Plays <paramref name="pattern"/> if the output is on; a simulated device records it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="pattern"/> is not one of the nine patterns.</exception>
    public void Play(HapticPattern pattern)
    {
        if (pattern is < HapticPattern.Selection or > HapticPattern.SoftImpact)
            throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a haptic pattern.");
        if (!OutputEnabled)
            return;
        PlayedCount++;
        int slot = (historyStart + historyCount) % HistoryCapacity;
        history[slot] = pattern;
        if (historyCount < HistoryCapacity)
            historyCount++;
        else
            historyStart = (historyStart + 1) % HistoryCapacity;
    }

    /// <summary>The most recent patterns felt, oldest first (at most 64).</summary>
    public HapticPattern[] RecentPatterns()
    {
        var result = new HapticPattern[historyCount];
        for (int i = 0; i < historyCount; i++)
            result[i] = history[(historyStart + i) % HistoryCapacity];
        return result;
    }

    private static bool SimulationRequested(EngineContext context)
    {
        var setting = Environment.GetEnvironmentVariable(SettingName);
        if (string.IsNullOrEmpty(setting))
            return false;
        if (string.Equals(setting, "simulate", StringComparison.OrdinalIgnoreCase))
            return true;
        context.Log.Write(LogLevel.Warning, $"{SettingName}='{setting}' is not understood (only 'simulate' is); the game runs without haptics.");
        return false;
    }
}
