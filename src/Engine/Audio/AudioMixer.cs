namespace Engine.Audio;

/// <summary>
/// The sound of one context: a master volume, a mute switch, and the output the backend plugs in. Without an output
/// (headless runs) sounds are only counted, so tests can see what would have been heard.
/// </summary>
public sealed class AudioMixer
{
    private float masterVolume = 1f;

    private AudioMixer()
    {
    }

    /// <summary>The mixer of <paramref name="context"/>, created on first use.</summary>
    public static AudioMixer Of(EngineContext context) => context.GetService(static _ => new AudioMixer());

    /// <summary>The sound device; null plays nothing.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>When true nothing is heard; plays are counted as muted.</summary>
    public bool Muted { get; set; }

    /// <summary>Scales every sound; 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sounds that reached the mixer audibly (not muted, volume above zero), whether or not an output exists.</summary>
    public int HeardCount { get; private set; }

    /// <summary>Sounds that reached the mixer while muted or silent.</summary>
    public int SilencedCount { get; private set; }

    /// <summary>The clip heard last, or null.</summary>
    public AudioClip? LastHeard { get; private set; }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="volume"/> (0..1) unless muted.</summary>
    public void Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null)
            return;
        float level = Math.Clamp(volume, 0f, 1f) * masterVolume;
        if (Muted || !(level > 0f))
        {
            SilencedCount++;
            return;
        }
        HeardCount++;
        LastHeard = clip;
        Output?.Play(clip, level, pitch > 0f ? pitch : 1f);
    }
}
