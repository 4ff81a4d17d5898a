/*
 * Checks how long debug lines live in the DebugLines list. A line without a duration lasts for the
 * frame that shows it, while one with a duration is counted down in game time, so a time scale of
 * 0 stops its clock.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public class DebugLinesTests
{
    [Fact]
    public void ZeroDurationLine_IsDrawnForTheFrameThatAddedItOnly()
    {
        using var engine = new TestEngine();
        var lines = DebugLines.Of(engine.Context);
        var drawer = new SceneObject("d").AddComponent<DrawOnce>();
        engine.Frames(1);
        Assert.Equal(1, lines.Count);
        Assert.Equal(Color.Red, lines.Lines[0].color);
        engine.Frames(1);
        Assert.Equal(0, lines.Count);
        Assert.True(drawer.drawn);
    }

    [Fact]
    public void LineWithDuration_StaysForThatManyGameSeconds()
    {
        using var engine = new TestEngine();
        var lines = DebugLines.Of(engine.Context);
        DebugDraw.DrawLine(Vec3.Zero, Vec3.One, Color.Green, 0.5f);
        // 25 frames of 0.02 seconds just reach the 0.5 seconds, where the line still counts; two
        // more frames take it clearly past its end.
        engine.Frames(25, 0.02f);
        Assert.Equal(1, lines.Count);
        engine.Frames(2, 0.02f);
        Assert.Equal(0, lines.Count);
    }

    [Fact]
    public void FrozenTime_DropsZeroDurationLinesButKeepsTimedOnes()
    {
        using var engine = new TestEngine();
        var lines = DebugLines.Of(engine.Context);
        engine.Context.Time.TimeScale = 0f;
        DebugDraw.DrawRay(Vec3.Zero, Vec3.UnitX, Color.Blue);
        DebugDraw.DrawLine(Vec3.Zero, Vec3.UnitY, Color.Blue, 1f);
        engine.Frames(1);
        engine.Frames(5);
        Assert.Equal(1, lines.Count);
        // The end point tells the two apart: the surviving line is the timed one along Y.
        Assert.Equal(Vec3.UnitY, lines.Lines[0].end);
    }

    private sealed class DrawOnce : Behaviour
    {
        public bool drawn;

        protected override void Update()
        {
            // Draws in the first update only, so the second frame shows whether the line was
            // dropped.
            if (drawn)
                return;
            drawn = true;
            DebugDraw.DrawLine(Vec3.Zero, Vec3.UnitX, Color.Red);
        }
    }
}
