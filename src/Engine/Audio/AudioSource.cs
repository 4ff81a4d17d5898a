namespace Engine.Audio;

/// <summary>
/// Plays sounds from a scene object through the context's <see cref="AudioMixer"/>. Sounds are not positional: the
/// game is heard from the camera's place, so distance does not change them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip;

    /// <summary>Loudness of this source, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed; 1 plays as recorded.</summary>
    public float pitch = 1f;

    /// <summary>Silences this source alone.</summary>
    public bool mute;

    /// <summary>Plays <see cref="clip"/> once when the object first becomes active.</summary>
    public bool playOnAwake;

    protected internal override void Awake()
    {
        // Awake runs before the source is live, so it goes to the mixer directly.
        if (playOnAwake && clip is not null && !mute && Enabled)
            AudioMixer.Of(Context).Play(clip, volume, pitch);
    }

    /// <summary>Plays <see cref="clip"/> once; does nothing while this source is disabled or muted.</summary>
    public void Play() => PlayOneShot(clip);

    /// <summary>Plays <paramref name="oneShot"/> once at this source's volume scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || mute || !IsActiveAndEnabled)
            return;
        AudioMixer.Of(Context).Play(oneShot, volume * volumeScale, pitch);
    }
}
