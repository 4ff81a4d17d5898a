/*
 * Checks that a mixer playing through an OpeningAudioOutput whose device is already there
 * allocates nothing per play. The device only counts its calls, so it adds no allocation of its
 * own.
 */
using Engine.Audio;
using Zelvo.TestSupport;

namespace Engine.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class OpeningAudioOutputAllocationTests
{
    private sealed class CountingOutput : IAudioOutput
    {
        public int count;

        public void Play(AudioClip clip, float volume, float pitch) => count++;
    }

    [Fact]
    public void Play_ThroughTheMixer_OnceOpen_AllocatesNothing()
    {
        using var engine = new TestEngine();
        var mixer = AudioMixer.Of(engine.Context);
        var device = new CountingOutput();
        mixer.Output = new OpeningAudioOutput(Task.FromResult<IAudioOutput?>(device));
        var clip = new AudioClip { Name = "click" };
        // Played once unmeasured, which is why the device counts 101 below: 1 + 100.
        mixer.Play(clip);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                mixer.Play(clip);
        });

        Assert.Equal(0, allocated);
        Assert.Equal(101, device.count);
    }
}
