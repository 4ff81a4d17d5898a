/*
 * Pins down the timing rules of Timer by feeding it hand-picked steps instead of a running clock.
 * Update caps the elapsed time at the duration, UpdateLooped carries the excess over, and Restart
 * makes a finished timer usable again. Each test builds its own timers, so no state passes between
 * them.
 */
using ZelvoLib.Utils;
using Timer = ZelvoLib.Utils.Timer;

namespace Zelvo.Tests.Lib.Utils;

public class TimerTests
{
    [Fact]
    public void Update_ReportsCompletionOneCallLate_AndFirstCompletionOnce()
    {
        var plain = new Timer(1f);
        var twoResult = new Timer(1f);
        var plainResults = new List<(bool done, float time)>();
        var twoResults = new List<(bool done, bool first, float time)>();
        for (int i = 0; i < 4; i++)
        {
            plainResults.Add((plain.Update(0.6f), plain.TimePassed));
            bool done = twoResult.Update(0.6f, out bool first);
            twoResults.Add((done, first, twoResult.TimePassed));
        }

        // The second step would reach 1.2 and is capped at 1, yet it still returns false. Only a
        // call that finds the time already full returns true.
        Assert.Equal([(false, 0.6f), (false, 1f), (true, 1f), (true, 1f)], plainResults);
        Assert.Equal([(false, false, 0.6f), (false, false, 1f), (true, true, 1f), (true, false, 1f)], twoResults);
        Assert.True(plain.Done);
    }

    [Fact]
    public void Restart_ClearsTimeAndFirstCompletion()
    {
        var t = new Timer(0.5f);
        t.ForceComplete();
        Assert.True(t.Update(0.1f, out bool first) && first);
        t.Restart(2f);
        Assert.Equal((2f, 0f, false), (t.Duration, t.TimePassed, t.Done));
        t.ForceComplete();
        // The first completion is reported again after Restart; without clearing that flag, first
        // would be false here.
        Assert.True(t.Update(0.1f, out first) && first);
        t.Restart();
        Assert.Equal((2f, 0f), (t.Duration, t.TimePassed));
    }

    [Theory]
    [InlineData(2.5f, 1.5f)]   // one duration is taken off, not two
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0f)]
    public void UpdateLooped_TakesOffOneDurationOnce(float step, float expected)
    {
        var t = new Timer(1f);
        t.UpdateLooped(step);
        Assert.Equal(expected, t.TimePassed, 6);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void NormalizedTimePingPong_RisesThenFalls(float passed, float expected)
    {
        var t = new Timer(2f);
        // Of 2 s, 1.5 s is 0.75 of the way, past the peak at 1 s and back down to 0.5.
        t.Update(passed);
        Assert.Equal(expected, t.NormalizedTimePingPong, 6);
    }

    [Fact]
    public void ToString_TimePassedSlashDuration()
    {
        var t = new Timer(2f);
        t.Update(0.5f);
        Assert.Equal("0.5/2", t.ToString());
        Assert.Equal(0.25f, t.NormalizedTime);
    }
}
