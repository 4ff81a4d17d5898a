using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// The output of a sound device that opens on a worker thread, so that a window's first frame need not wait for it
/// (through a sound server, opening a device can take a good part of a second). Sounds played while the device is
/// still opening wait here, at most <see cref="MaxWaiting"/> of them, and are handed to the device in the order they
/// were asked for once it is open (at the next <see cref="Play"/> or <see cref="Update"/>), unless they have waited
/// longer than <see cref="MaxWaitSeconds"/>: a click heard that late is worse than none. When the device cannot open,
/// the waiting sounds and every later one are dropped. Every member but the opening itself runs on the main thread.
/// </summary>
public sealed class OpeningAudioOutput : IAudioOutput
{
    /// <summary>The most sounds that wait for the device; later ones are dropped until it is open.</summary>
    public const int MaxWaiting = 8;

    /// <summary>Seconds (real time) a sound may wait for the device and still be played.</summary>
    public const double MaxWaitSeconds = 0.5;

    private readonly Task<IAudioOutput?> opening;
    private readonly Func<double> clock;
    private readonly Waiting[] waiting = new Waiting[MaxWaiting];
    private int waitingCount;

    /// <param name="opening">Opens the device: its output when open, null when there is none.</param>
    /// <param name="clock">Seconds of real time for the waiting limit; null uses a monotonic clock. Tests pass their own.</param>
    public OpeningAudioOutput(Task<IAudioOutput?> opening, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(opening);
        this.opening = opening;
        this.clock = clock ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    }

    /// <summary>Where the device stands, as the main thread last saw it (see <see cref="Update"/>).</summary>
    public AudioDeviceState State { get; private set; } = AudioDeviceState.Opening;

    /// <summary>The open device, or null while it is opening or when it could not open.</summary>
    public IAudioOutput? Device { get; private set; }

    /// <summary>Sounds dropped because the device was not open in time or could not open.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>
    /// Looks at the opening: once it has finished, plays what waited (or drops it when the device could not open).
    /// Call once a frame. Returns true on the one call that saw the opening finish. An exception thrown by the
    /// opening is thrown here.
    /// </summary>
    public bool Update()
    {
        if (State != AudioDeviceState.Opening || !opening.IsCompleted)
            return false;
        Device = opening.GetAwaiter().GetResult();
        State = Device is null ? AudioDeviceState.Unavailable : AudioDeviceState.Open;
        double now = clock();
        for (int i = 0; i < waitingCount; i++)
        {
            ref var sound = ref waiting[i];
            if (Device is not null && now - sound.AskedAt <= MaxWaitSeconds)
                Device.Play(sound.Clip, sound.Volume, sound.Pitch);
            else
                DroppedCount++;
            sound = default;
        }
        waitingCount = 0;
        return true;
    }

    /// <inheritdoc/>
    public void Play(AudioClip clip, float volume, float pitch)
    {
        Update();
        switch (State)
        {
            case AudioDeviceState.Open:
                Device!.Play(clip, volume, pitch);
                break;
            case AudioDeviceState.Opening when waitingCount < MaxWaiting:
                waiting[waitingCount++] = new Waiting(clip, volume, pitch, clock());
                break;
            default:
                DroppedCount++;
                break;
        }
    }

    private readonly record struct Waiting(AudioClip Clip, float Volume, float Pitch, double AskedAt);
}
