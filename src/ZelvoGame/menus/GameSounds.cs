using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.UI;
using ZelvoGame.Mono;

namespace ZelvoGame;

/// <summary>
/// The game's sound effects, played through the context's mixer while the sound switch
/// (<see cref="SettingsMono.SoundOn"/>) is on; with it off they are counted as silenced and nothing is heard.
/// </summary>
public static class GameSounds
{
    public const string Click = "sounds/click";
    public const string Cut = "sounds/cut";
    public const string Paint = "sounds/paint";
    public const string Fail = "sounds/fail";
    public const string Win = "sounds/win";

    /// <summary>
    /// Plays the sound resource <paramref name="name"/> once. A missing sound is logged by the resource loader and
    /// nothing plays. Loads are cached, so a warm call allocates nothing.
    /// </summary>
    public static void Play(string name)
    {
        var mixer = ApplySoundSwitch();
        mixer.Play(Resources.Load<AudioClip>(name));
    }

    /// <summary>The button click.</summary>
    public static void PlayClick() => Play(Click);

    /// <summary>Makes every press of <paramref name="button"/> play the click, before its other listeners run.</summary>
    public static void AddClick(Button? button) => button?.onClick.AddListener(PlayClick);

    /// <summary>Mutes the mixer of the current context exactly while the stored sound switch is off; returns the mixer.</summary>
    public static AudioMixer ApplySoundSwitch()
    {
        var mixer = AudioMixer.Of(EngineContext.Current);
        mixer.Muted = !SettingsMono.SoundOn;
        return mixer;
    }
}
