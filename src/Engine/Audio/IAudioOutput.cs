namespace Engine.Audio;

/// <summary>
/// Where played sounds go: the window backend's sound device. Called on the main thread during the frame, once per
/// sound that is actually heard (the mixer has already applied muting and volume).
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1) and <paramref name="pitch"/> (1 = as recorded).</summary>
    void Play(AudioClip clip, float volume, float pitch);
}
