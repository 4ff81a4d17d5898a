using System.Globalization;

namespace Engine.Raylib.Tests;

/// <summary>The sky, the blob shadow, material stripes and hidden debug lines, read back from a real window.</summary>
[Collection(WindowCollection.Name)]
public class LookWindowTests
{
    private static string Shot(string name) =>
        Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}.png");

    private static int Lightness(Raylib_cs.Color c) => c.R + c.G + c.B;

    /// <summary>The "point NAME X Y" lines the probe prints.</summary>
    private static Dictionary<string, (int X, int Y)> Points(string output)
    {
        var points = new Dictionary<string, (int, int)>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 4 && parts[0] == "point")
                points[parts[1]] = (int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
        }
        return points;
    }

    [SkippableFact]
    public void LookScreenshot_ShowsASkyGradient_ADarkDiscUnderTheBall_StripesOnTheRoller_AndNoDebugLines()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var path = Shot("look");
        try
        {
            var (code, output) = WindowRun.Probe($"{WindowProbe.Look} '{path}'");
            Assert.True(code == 0, output);
            var px = WindowRun.Load(path);
            var points = Points(output);
            Assert.True(points.Count == 3, output);

            // Sky: the top row is the deep top colour's side, lower down towards the horizon it is lighter, and
            // every step down the column at the left edge is at least as light as the one above.
            var top = px[20, 2];
            var low = px[20, 150];
            Assert.True(top.B > top.R + 60, $"top of the sky {top}");
            Assert.True(Lightness(low) > Lightness(top) + 60, $"sky near the horizon {low}, at the top {top}");
            for (int y = 12; y <= 150; y += 10)
                Assert.True(Lightness(px[20, y]) + 3 >= Lightness(px[20, y - 10]), $"sky at y {y}: {px[20, y]} above: {px[20, y - 10]}");
            // Not a flat fill: many shades between the two.
            var shades = new HashSet<int>();
            for (int y = 0; y <= 150; y++)
                shades.Add(Lightness(px[20, y]));
            Assert.True(shades.Count > 20, $"{shades.Count} shades down the sky");

            // The floor, drawn in parts, has no holes: its row through the open point is floor grey from the ball's
            // shadow out to the open point.
            var (fx0, fy0) = points["floor"];
            for (int x = points["shadow"].X + 120; x <= fx0; x++)
            {
                var c = px[x, fy0];
                Assert.True(Math.Abs(c.R - c.G) < 8 && Math.Abs(c.G - c.B) < 8 && c.R > 120, $"floor at x {x}: {c}");
            }

            // The shadow: the floor under the ball is clearly darker than the same floor off to the side, and grey
            // (a shadow, not a colour).
            var (sx, sy) = points["shadow"];
            var (fx, fy) = points["floor"];
            var under = px[sx, sy];
            var open = px[fx, fy];
            Assert.True(Lightness(under) < Lightness(open) * 0.75f, $"floor under the ball {under}, in the open {open}");
            Assert.True(Math.Abs(under.R - under.B) < 25 && Math.Abs(under.G - under.B) < 25, $"shadow {under}");
            // Soft: from the centre outwards the floor lightens over several steps rather than at one edge.
            int steps = 0, last = Lightness(under);
            for (int x = sx; x < fx; x += 4)
            {
                int l = Lightness(px[x, sy]);
                if (l > last + 2)
                    steps++;
                last = Math.Max(last, l);
            }
            Assert.True(steps >= 4, $"the shadow's edge lightens in {steps} steps");

            // Stripes: down the roller's face the colour swings light, dark, light, more than lighting alone would.
            var (rx, ry) = points["roller"];
            int swings = 0;
            int? previous = null;
            bool? rising = null;
            for (int y = ry - 45; y <= ry + 45; y++)
            {
                int l = Lightness(px[rx, y]);
                if (previous is int p && Math.Abs(l - p) > 6)
                {
                    bool up = l > p;
                    if (rising is bool r && r != up)
                        swings++;
                    rising = up;
                }
                previous = l;
            }
            Assert.True(swings >= 2, $"the roller's face turns between light and dark {swings} times");

            // The magenta debug lines drawn every update stay hidden while the overlay is off.
            Assert.Equal(0, px.Find(c => c.R > 200 && c.G < 80 && c.B > 200).Count);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
