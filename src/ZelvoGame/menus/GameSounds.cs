using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using Game;
using ZelvoGame.Mono;

namespace ZelvoGame;

/// <summary>
/// The game's sound effects, played through the context's mixer. The mixer is muted exactly while the stored sound
/// switch (<see cref="SettingsMono.SoundOn"/>) is off: the switch mutes it when it changes, and the start-up, the
/// title screen and every level's in-game bar apply the stored value when they come up. Playing reads nothing from
/// the store, so gameplay code may call it from any system without touching the player's settings.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Plays the sound resource <paramref name="name"/> once. A sound the content does not have is logged once as an
    /// error and then stays silent. A warm call allocates nothing.
    /// </summary>
    public static void Play(string name)
    {
        var context = EngineContext.Current;
        var clip = context.GetService(static _ => new SoundBank()).Get(name);
        AudioMixer.Of(context).Play(clip);
    }

    /// <summary>The button click.</summary>
    public static void PlayClick() => Play(ResourcesPath.ClickSound);

    /// <summary>Makes every press of <paramref name="button"/> play the click, before the listeners added after this.</summary>
    public static void AddClick(Button? button) => button?.onClick.AddListener(PlayClick);

    /// <summary>Mutes the mixer of the current context exactly while the stored sound switch is off.</summary>
    public static void ApplySoundSwitch() => AudioMixer.Of(EngineContext.Current).Muted = !SettingsMono.SoundOn;

    /// <summary>The clips of one context by resource name, missing ones remembered as null.</summary>
    private sealed class SoundBank
    {
        private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

        public AudioClip? Get(string name)
        {
            if (clips.TryGetValue(name, out var clip))
                return clip;
            clip = ContentService.Of(EngineContext.Current).Load(name, typeof(AudioClip), out var problem) as AudioClip;
            if (clip is null)
                Log.Error($"Sound '{name}' cannot be played: {problem}");
            clips.Add(name, clip);
            return clip;
        }
    }
}
