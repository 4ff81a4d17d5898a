using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The sound device: plays the mixer's sounds with Raylib. The device opens on a worker thread, so the window's first
/// frame does not wait for it; sounds asked for meanwhile are played once it is open, as
/// <see cref="OpeningAudioOutput"/> tells. Each clip is loaded on its first play and kept with a few aliases, so quick
/// repeats (cuts in a row) overlap instead of restarting one another. A machine without a sound device logs one line
/// and plays nothing. Closing the device also happens on a worker (through a sound server it can take seconds);
/// the next device opens only once that close is done, and <see cref="WaitForClose"/> lets a process that is about
/// to exit wait for it a little.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    /// <summary>The last device's close (the library has one device per process); completed when there is none.</summary>
    private static Task closing = Task.CompletedTask;

    private readonly EngineContext context;
    private readonly Task<IAudioOutput?> openTask;
    private readonly OpeningAudioOutput opening;
    private bool disposed;

    private RaylibAudioOutput(EngineContext context, Task<IAudioOutput?> openTask)
    {
        this.context = context;
        this.openTask = openTask;
        opening = new OpeningAudioOutput(openTask);
    }

    /// <summary>True once the main thread has seen the device open (<see cref="Update"/>); false while it opens and when there is none.</summary>
    public bool IsReady => opening.State == AudioDeviceState.Open;

    /// <summary>Where the device stands, as of the last <see cref="Update"/> or play.</summary>
    public AudioDeviceState State => opening.State;

    /// <summary>
    /// Starts opening the sound device on a worker thread and plugs this output into the context's mixer at once.
    /// Call on the context's thread. Without a device the one warning <see cref="Update"/> logs is all that is told:
    /// the sound library's own lines about it (ALSA's and the window library's) are kept quiet.
    /// </summary>
    public static RaylibAudioOutput Open(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The library's lines from the worker reach the log bridge, which drops lines from threads without an
        // engine context: nothing of the opening reaches standard output.
        RaylibLog.Install();
        var previous = closing;
        var task = Task.Factory.StartNew(() => OpenDevice(context, previous), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var output = new RaylibAudioOutput(context, task);
        AudioMixer.Of(context).Output = output;
        return output;
    }

    private static IAudioOutput? OpenDevice(EngineContext context, Task previous)
    {
        previous.Wait();
        AlsaErrors.Silence();
        InitAudioDevice();
        return IsAudioDeviceReady() ? new Device(context) : null;
    }

    /// <summary>
    /// Waits at most <paramref name="most"/> for the last device's close to finish; true when it has. A process about
    /// to exit calls it so that a quick close completes, without keeping the player waiting for a slow one (the
    /// system ends the connection to the sound server with the process).
    /// </summary>
    public static bool WaitForClose(TimeSpan most) => Volatile.Read(ref closing).Wait(most);

    /// <summary>Call once a frame on the context's thread: plays what waited once the device is open, or says once that there is none.</summary>
    public void Update()
    {
        if (opening.Update() && opening.State == AudioDeviceState.Unavailable)
            context.Log.Write(LogLevel.Warning, "No sound device could be opened; the game plays without sound.");
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!disposed)
            opening.Play(clip, volume, pitch);
    }

    /// <summary>Unplugs the output, waits for the opening to finish (a few milliseconds), unloads the clips and leaves the device's close to a worker.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var mixer = AudioMixer.Of(context);
        if (ReferenceEquals(mixer.Output, this))
            mixer.Output = null;
        openTask.Wait();
        Update();
        if (opening.Device is Device device)
        {
            device.Unload();
            Volatile.Write(ref closing, Task.Factory.StartNew(CloseAudioDevice, CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default));
        }
    }

    /// <summary>The open device; made on the opening's worker, used on the context's thread only.</summary>
    private sealed class Device(EngineContext context) : IAudioOutput
    {
        private readonly Dictionary<AudioClip, Voices> loaded = new();
        private readonly HashSet<AudioClip> unplayable = new();

        public void Play(AudioClip clip, float volume, float pitch)
        {
            if (unplayable.Contains(clip))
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

        public void Unload()
        {
            foreach (var voices in loaded.Values)
                voices.Unload();
            loaded.Clear();
        }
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
