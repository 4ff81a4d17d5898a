using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound device: plays the mixer's sounds with Raylib. Each clip is loaded on its first play and kept with a few
/// aliases, so quick repeats (cuts in a row) overlap instead of restarting one another. A machine without a sound
/// device logs one line and plays nothing.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly EngineContext context;
    private readonly Dictionary<AudioClip, Voices> loaded = new();
    private readonly HashSet<AudioClip> unplayable = new();

    private RaylibAudioOutput(EngineContext context, bool ready)
    {
        this.context = context;
        IsReady = ready;
    }

    /// <summary>True when a sound device opened; false means every play is dropped.</summary>
    public bool IsReady { get; }

    /// <summary>
    /// Opens the sound device and plugs this output into the context's mixer. Without a device the one warning below
    /// is all that is told: the sound library's own lines about it (ALSA's and the window library's) are kept quiet.
    /// </summary>
    public static RaylibAudioOutput Open(EngineContext context)
    {
        AlsaErrors.Silence();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(RaylibLog.Level);
        bool ready = IsAudioDeviceReady();
        if (!ready)
            context.Log.Write(LogLevel.Warning, "No sound device could be opened; the game plays without sound.");
        var output = new RaylibAudioOutput(context, ready);
        AudioMixer.Of(context).Output = output;
        return output;
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady || unplayable.Contains(clip))
            return;
        if (!loaded.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            if (voices is null)
            {
                unplayable.Add(clip);
                return;
            }
            loaded.Add(clip, voices);
        }
        var sound = voices.Next();
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    private Voices? Load(AudioClip clip)
    {
        if (clip.SourcePath is null || !File.Exists(clip.SourcePath))
        {
            context.Log.Write(LogLevel.Error, $"Sound '{clip.Name}' has no file to play.");
            return null;
        }
        var main = LoadSound(clip.SourcePath);
        if (!IsSoundValid(main))
        {
            context.Log.Write(LogLevel.Error, $"Sound '{clip.Name}' could not be read from '{clip.SourcePath}'.");
            return null;
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = main;
        for (int i = 1; i < sounds.Length; i++)
            sounds[i] = LoadSoundAlias(main);
        return new Voices(sounds);
    }

    public void Dispose()
    {
        var mixer = AudioMixer.Of(context);
        if (ReferenceEquals(mixer.Output, this))
            mixer.Output = null;
        foreach (var voices in loaded.Values)
            voices.Unload();
        loaded.Clear();
        if (IsReady)
            CloseAudioDevice();
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int next;

        public Sound Next()
        {
            var sound = sounds[next];
            next = (next + 1) % sounds.Length;
            return sound;
        }

        public void Unload()
        {
            for (int i = 1; i < sounds.Length; i++)
                UnloadSoundAlias(sounds[i]);
            UnloadSound(sounds[0]);
        }
    }
}
