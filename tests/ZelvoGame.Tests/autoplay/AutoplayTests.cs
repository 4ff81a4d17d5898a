using ZelvoGame.Autoplay;

namespace ZelvoGame.Tests.Autoplay;

/// <summary>The bot plays every level of the level list headless, as CI's proof that each one can be won.</summary>
[Collection(Level.StoreCollection.Name)]
public class AutoplayTests
{
    /// <summary>
    /// Share of a level's warm frames (see <see cref="AutoplayKit.Play"/>) that may allocate at all. What allocates
    /// there is not the frame loop but one-off events, in bursts of a few frames: the physics library's pair and
    /// contact bookkeeping as bodies meet new ones and its tables grow (a cut piece tumbling over the road, a field of
    /// soft candy waking), a saw's sparks switched on, the first play of a sound. A frame loop that allocated every
    /// frame would allocate in all of them.
    /// </summary>
    private const double AllocatingShare = 0.1;

    /// <summary>Most warm frames in a row that may allocate: nothing allocates frame after frame.</summary>
    private const int AllocatingRun = 10;

    [Fact]
    public void Autoplay_EveryListedLevel_IsWonWithinItsTimeBound_WithoutNaNOrPerFrameAllocation()
    {
        var scenes = AutoplayKit.ListedLevels();
        Assert.Equal(25, scenes.Count);
        var reports = AutoplayKit.PlayAll(scenes, Math.Clamp(Environment.ProcessorCount, 2, 8));
        var bad = reports.Where(r => r.Outcome != AutoplayOutcome.Won || r.Seconds > r.TimeBound || r.Broken.Count > 0
            || r.Allocations.Count > AllocatingShare * r.WarmFrames || r.LongestAllocatingRun > AllocatingRun
            || r.Errors.Length > 0).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad) + "\n-- all levels:\n" + string.Join("\n", reports));
    }
}
