/*
 * Tests the ZelDebug shape helpers by reading back the lines they add to the context's DebugLines.
 * A test makes its own LibTestContext, draws a shape and compares the count, order and end points
 * of the lines. Order matters in these checks, because circles, box faces and fans are picked out
 * by index range. The last test runs frames to see the lines expire.
 */
using Engine;
using Engine.Effects;
using ZelvoLib.DebugUtils;

namespace Zelvo.Tests.Lib.Debug;

public class ZelDebugDrawingTests
{
    private static (Vec3 Start, Vec3 End)[] Lines(EngineContext context)
    {
        var list = new List<(Vec3, Vec3)>();
        foreach (var l in DebugLines.Of(context).Lines)
            list.Add((l.start, l.end));
        return list.ToArray();
    }

    /// <summary>
    /// Corners come from sines and cosines, so a small tolerance takes up the rounding.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void DrawCircleOnXY_FourSteps_IsTheSquareFromBelowTurningCounterClockwise()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawCircleOnXY(Vec3.Zero, 1f, Color.Red, 0f, 4);
        var lines = Lines(engine.Context);
        Vec3[] corners = [new(0, -1, 0), new(1, 0, 0), new(0, 1, 0), new(-1, 0, 0)];
        Assert.Equal(4, lines.Length);
        for (int i = 0; i < 4; i++)
        {
            Near(corners[i], lines[i].Start);
            // The modulo makes the last line end on the first corner, so the circle has to be
            // closed.
            Near(corners[(i + 1) % 4], lines[i].End);
        }
    }

    [Fact]
    public void DrawSphere_IsThreeCirclesOnTheAxisPlanes()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawSphere(new Vec3(1, 2, 3), 2f, Color.Green, 1f, 8);
        var lines = Lines(engine.Context);
        // Three circles of eight steps. The ranges below separate them by the coordinate that
        // stays at the centre's value: z = 3, then y = 2, then x = 1.
        Assert.Equal(24, lines.Length);
        Assert.All(lines, l => Assert.Equal(2f, Vec3.Distance(new Vec3(1, 2, 3), l.Start), 4));
        Assert.All(lines[..8], l => Assert.Equal(3f, l.Start.Z, 4));
        Assert.All(lines[8..16], l => Assert.Equal(2f, l.Start.Y, 4));
        Assert.All(lines[16..], l => Assert.Equal(1f, l.Start.X, 4));
        ZelDebug.DrawCircleOnPlane(Vec3.Zero, Vec3.UnitY, 1f, Color.Green, 1f, 0);
        // Zero steps add no line, so the count stays at 24.
        Assert.Equal(24, Lines(engine.Context).Length);
    }

    [Fact]
    public void DrawCross_ThreeLinesThroughThePoint()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawCross(new Vec3(1, 1, 1), 0.5f, Color.White, 0f);
        // The size is the reach to either side, so each line is 1 long. The x line runs upwards,
        // while the y and z lines run from plus to minus.
        Assert.Equal(
            [(new Vec3(0.5f, 1, 1), new Vec3(1.5f, 1, 1)), (new Vec3(1, 1.5f, 1), new Vec3(1, 0.5f, 1)), (new Vec3(1, 1, 1.5f), new Vec3(1, 1, 0.5f))],
            Lines(engine.Context));
    }

    [Fact]
    public void DrawCube_TwelveEdgesOfTheTurnedBox()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawCube(new Vec3(0, 5, 0), new Vec3(2, 2, 2), Rotations.Euler(0, 90, 0), Color.Blue, 0f);
        var lines = Lines(engine.Context);
        Assert.Equal(12, lines.Length);
        // A turn keeps lengths, so all the edges of a cube of size 2 still measure 2.
        Assert.All(lines, l => Assert.Equal(2f, Vec3.Distance(l.Start, l.End), 4));
        // Top face first (y = 6), then the bottom face (y = 4), then the uprights.
        Assert.All(lines[..4], l => Assert.Equal(6f, l.Start.Y, 4));
        Assert.All(lines[4..8], l => Assert.Equal(4f, l.Start.Y, 4));
        Assert.All(lines[8..], l => Assert.Equal(2f, l.Start.Y - l.End.Y, 4));
        // (0.5, 0.5, 0.5) scaled to (1, 1, 1) and turned 90 degrees about y lands on (1, 1, -1).
        Near(new Vec3(1, 6, -1), lines[0].Start);
    }

    [Fact]
    public void DrawArch_FanOfRaysFromThePoint()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawArch(Vec3.Zero, Vec3.UnitZ, 90f, 0f, 2f, Color.Red, 0f, 2);
        var lines = Lines(engine.Context);
        // Two steps need three rays, one more than the steps. The 90 degrees count to either side
        // of forward, so the outer rays point along -x and +x.
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Equal(Vec3.Zero, l.Start));
        Near(new Vec3(-2, 0, 0), lines[0].End);
        Near(new Vec3(0, 0, 2), lines[1].End);
        Near(new Vec3(2, 0, 0), lines[2].End);
    }

    [Fact]
    public void DrawFieldOfView_LinesStartOnAnArcBehindThePoint()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawFieldOfView(Vec3.Zero, Vec3.UnitZ, 90f, 1f, 3f, Color.Red, 0f, 2);
        var lines = Lines(engine.Context);
        Assert.Equal(3, lines.Length);
        // Centre line: from pos (1 back, then 1 along forward) for 3 units.
        Near(Vec3.Zero, lines[1].Start);
        Near(new Vec3(0, 0, 3), lines[1].End);
        // The fan's apex lies at (0, 0, -1), one unit behind the point. The first ray leaves it
        // along -x, starts after 1 unit and runs for 3 more, which ends at x = -4.
        Near(new Vec3(-1, 0, -1), lines[0].Start);
        Near(new Vec3(-4, 0, -1), lines[0].End);
        // A negative step count draws nothing, so the count stays at 3.
        ZelDebug.DrawFieldOfView(Vec3.Zero, Vec3.UnitZ, 90f, 1f, 3f, Color.Red, 0f, -1);
        Assert.Equal(3, Lines(engine.Context).Length);
        ZelDebug.DrawFieldOfView(Vec3.Zero, Vec3.UnitZ, 90f, 1f, 3f, Color.Red, 0f, 0);
        // Zero steps still draw one line, the fourth in the list. Dividing the angle by the step
        // count would make its ends NaN, hence the check for finite values.
        var single = Lines(engine.Context)[3];
        Assert.True(MathX.IsFinite(single.Start) && MathX.IsFinite(single.End));
    }

    [Fact]
    public void Lines_LastTheirDuration()
    {
        using var engine = new LibTestContext();
        ZelDebug.DrawCross(Vec3.Zero, 1f, Color.White, 0.1f);
        // Three frames make 0.06 seconds, within the 0.1 second duration, and five more make 0.16.
        // Both checks stay clear of the exact limit, where rounding could decide.
        engine.Frames(3, 0.02f);
        Assert.Equal(3, DebugLines.Of(engine.Context).Count);
        engine.Frames(5, 0.02f);
        Assert.Equal(0, DebugLines.Of(engine.Context).Count);
    }
}
