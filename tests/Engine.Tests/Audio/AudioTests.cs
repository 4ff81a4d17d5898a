/*
 * Checks which AudioSource.Play calls the context's AudioMixer passes on, at what volume, and how
 * it counts them. RecordingOutput stands in for the sound device in the volume test; the other
 * tests read just the mixer's counters.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(AudioClip Clip, float Volume, float Pitch)> played = new();

        public void Play(AudioClip clip, float volume, float pitch) => played.Add((clip, volume, pitch));
    }

    [Fact]
    public void Play_ReachesTheOutputWithSourceAndMasterVolume_UntilMuted()
    {
        using var engine = new TestEngine();
        var mixer = AudioMixer.Of(engine.Context);
        var output = new RecordingOutput();
        mixer.Output = output;
        mixer.MasterVolume = 0.5f;
        var clip = new AudioClip();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = 0.8f;

        source.Play();
        mixer.Muted = true;
        source.Play();
        mixer.Muted = false;
        source.mute = true;
        source.Play();

        var heard = Assert.Single(output.played);
        Assert.Same(clip, heard.Clip);
        // Source volume times master volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, heard.Volume, 5);
        Assert.Equal(1, mixer.HeardCount);
        // Of three plays, one is heard and one counted as silenced, so the two ways of muting are
        // not counted alike.
        Assert.Equal(1, mixer.SilencedCount);
    }

    [Fact]
    public void Play_FromAnInactiveObjectOrWithoutAClip_PlaysNothing()
    {
        using var engine = new TestEngine();
        var mixer = AudioMixer.Of(engine.Context);
        var so = new SceneObject("Speaker");
        var source = so.AddComponent<AudioSource>();
        source.Play();
        source.clip = new AudioClip();
        so.SetActive(false);
        source.Play();
        // Neither a missing clip nor an inactive object counts, not even as silenced.
        Assert.Equal(0, mixer.HeardCount + mixer.SilencedCount);
    }

    [Fact]
    public void PlayOnAwake_PlaysOnceWhenTheObjectComesUp()
    {
        using var engine = new TestEngine();
        var mixer = AudioMixer.Of(engine.Context);
        var so = new SceneObject("Speaker");
        // Inactive first, so that clip and playOnAwake are set before the object wakes. The second
        // activation below must not play again.
        so.SetActive(false);
        var source = so.AddComponent<AudioSource>();
        source.clip = new AudioClip();
        source.playOnAwake = true;
        so.SetActive(true);
        so.SetActive(false);
        so.SetActive(true);
        Assert.Equal(1, mixer.HeardCount);
    }
}
