/*
 * Pins down how OpeningAudioOutput treats plays made before, while and after its device opens.
 * Each test holds the opening in a TaskCompletionSource and passes its own clock, so both the
 * moment of opening and the time waited are set by the test. A recording device shows which clips
 * came through and in what order, and DroppedCount accounts for the rest.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class OpeningAudioOutputTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<AudioClip> played = new();

        public void Play(AudioClip clip, float volume, float pitch) => played.Add(clip);
    }

    private static AudioClip[] Clips(int count) => Enumerable.Range(0, count).Select(i => new AudioClip { Name = $"clip{i}" }).ToArray();

    [Fact]
    public void Play_WhileTheDeviceOpens_WaitsAndIsPlayedInOrderOnceItIsOpen()
    {
        var opening = new TaskCompletionSource<IAudioOutput?>();
        var output = new OpeningAudioOutput(opening.Task, () => 0.0);
        var device = new RecordingOutput();
        // MaxWaiting clips fill the queue, one more finds it full and is dropped, and the last is
        // kept back for after the opening.
        var clips = Clips(OpeningAudioOutput.MaxWaiting + 2);

        foreach (var clip in clips.Take(OpeningAudioOutput.MaxWaiting + 1))
            output.Play(clip, 1f, 1f);
        Assert.False(output.Update());
        Assert.Equal(AudioDeviceState.Opening, output.State);

        opening.SetResult(device);
        // Completing the task plays nothing by itself; the next Update hands the waiting clips
        // over and returns true that one time.
        Assert.Empty(device.played);
        Assert.True(output.Update());
        Assert.False(output.Update());
        output.Play(clips[^1], 1f, 1f);

        Assert.Equal(AudioDeviceState.Open, output.State);
        // Those that found the waiting room full are dropped; the rest keep their order, and later plays go straight through.
        Assert.Equal(clips.Take(OpeningAudioOutput.MaxWaiting).Append(clips[^1]), device.played);
        Assert.Equal(1, output.DroppedCount);
    }

    [Fact]
    public void Play_WaitingLongerThanTheLimit_IsDroppedWhenTheDeviceOpens()
    {
        double now = 10.0;
        var opening = new TaskCompletionSource<IAudioOutput?>();
        var output = new OpeningAudioOutput(opening.Task, () => now);
        var device = new RecordingOutput();
        var (early, late) = (new AudioClip { Name = "early" }, new AudioClip { Name = "late" });

        output.Play(early, 1f, 1f);
        now += OpeningAudioOutput.MaxWaitSeconds * 0.6;
        output.Play(late, 1f, 1f);
        // By now early has waited 1.2 times the limit and late 0.6 times, so only early is too
        // old.
        now += OpeningAudioOutput.MaxWaitSeconds * 0.6;
        opening.SetResult(device);
        // The opening is seen by the next play as well as by the frame's update.
        output.Play(late, 1f, 1f);

        Assert.Equal(new[] { late, late }, device.played);
        Assert.Equal(1, output.DroppedCount);
    }

    [Fact]
    public void Play_WhenTheDeviceCannotOpen_DropsWhatWaitedAndEverythingAfter()
    {
        var opening = new TaskCompletionSource<IAudioOutput?>();
        var output = new OpeningAudioOutput(opening.Task, () => 0.0);
        var clips = Clips(3);

        output.Play(clips[0], 1f, 1f);
        output.Play(clips[1], 1f, 1f);
        opening.SetResult(null);
        Assert.True(output.Update());
        output.Play(clips[2], 1f, 1f);

        Assert.Equal(AudioDeviceState.Unavailable, output.State);
        Assert.Null(output.Device);
        // The two that waited and the one played after the failure.
        Assert.Equal(3, output.DroppedCount);
    }
}
