namespace Engine.Raylib.Tests;

/// <summary>
/// The game's interface drawn in a window over a test level, at the smallest supported size and at the default one.
/// Set ZELVO_LOOK_DIR to a folder to keep the screenshots there for a look.
/// </summary>
public class InterfaceWindowTests
{
    private static string TempPath(string name) => Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}");

    // The interface's colours as drawn: the sprites shade them down to about 80 % along their lips.
    private static bool Pink(Raylib_cs.Color c) => c.R > 180 && c.G < 120 && c.B is > 100 and < 180;
    private static bool Sky(Raylib_cs.Color c) => c.B > 170 && c.R < 110 && c.G is > 90 and < 150;
    private static bool Lilac(Raylib_cs.Color c) => c.B > 160 && c.R is > 105 and < 160 && c.G < 110;
    private static bool Mint(Raylib_cs.Color c) => c.G > 130 && c.R < 90 && c.B is > 80 and < 170;
    private static bool Gold(Raylib_cs.Color c) => c.R > 210 && c.G > 150 && c.B < 110;
    private static bool White(Raylib_cs.Color c) => c.R > 245 && c.G > 245 && c.B > 245;
    private static bool Cover(Raylib_cs.Color c) => Math.Abs(c.R - 0xFA) <= 3 && Math.Abs(c.G - 0x8C) <= 3 && Math.Abs(c.B - 0xBD) <= 3;

    /// <summary>Share of the pixels in the box (fractions of the picture's width and height, from the top left) that match.</summary>
    private static float Share(Pixels px, float x0, float y0, float x1, float y1, Func<Raylib_cs.Color, bool> match)
    {
        int hit = 0, all = 0;
        for (int y = (int)(y0 * px.Height); y < (int)(y1 * px.Height); y++)
            for (int x = (int)(x0 * px.Width); x < (int)(x1 * px.Width); x++)
            {
                all++;
                if (match(px[x, y]))
                    hit++;
            }
        return hit / (float)all;
    }

    public static TheoryData<int, int> Sizes() => new() { { 1280, 720 }, { 800, 600 } };

    [SkippableTheory]
    [MemberData(nameof(Sizes))]
    public void Screenshots_BarSettingsLoadingAndResults_ShowTheirPanelsInPlace(int width, int height)
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var keep = Environment.GetEnvironmentVariable("ZELVO_LOOK_DIR");
        var folder = keep is { Length: > 0 } ? Path.Combine(keep, $"{width}x{height}") : TempPath($"look-{width}");
        var content = GameContent.Make(Path.Combine(folder, "content"), 200f);
        var shots = WindowProbe.InterfaceShots.ToDictionary(s => s, s => Path.Combine(folder, s + ".png"));
        try
        {
            var (code, output) = WindowRun.Probe($"{WindowProbe.Interface} '{content}' levels/Test0 {width} {height} '{folder}'");
            Assert.True(code == 0, output);
            Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);

            var bar = WindowRun.Load(shots["bar"]);
            Assert.Equal(width, bar.Width);
            Assert.Equal(height, bar.Height);
            // The level number on its pink pill at the top centre, the round buttons in the top corners.
            Assert.True(Share(bar, 0.46f, 0.03f, 0.54f, 0.10f, Pink) > 0.3f, "the level number's pill");
            Assert.True(Share(bar, 0.46f, 0.03f, 0.54f, 0.10f, White) > 0.05f, "the level number");
            Assert.True(Share(bar, 0.0f, 0.0f, 0.12f, 0.2f, Sky) > 0.1f, "the restart button");
            Assert.True(Share(bar, 0.88f, 0.0f, 1.0f, 0.2f, Lilac) > 0.1f, "the settings button");

            // The lilac settings panel in the middle, with the green on-tracks of both switches and the resume button.
            var settings = WindowRun.Load(shots["settings"]);
            Assert.True(Share(settings, 0.35f, 0.3f, 0.65f, 0.7f, Lilac) > 0.3f, "the settings panel");
            Assert.True(Share(settings, 0.3f, 0.3f, 0.7f, 0.85f, Mint) > 0.05f, "the switches and the resume button");

            Assert.True(Share(WindowRun.Load(shots["loading"]), 0f, 0f, 1f, 1f, Cover) > 0.9f, "the loading cover");

            var complete = WindowRun.Load(shots["complete"]);
            Assert.True(Share(complete, 0.3f, 0.3f, 0.7f, 0.75f, Pink) > 0.3f, "the level-complete panel");
            Assert.True(Share(complete, 0.3f, 0.05f, 0.7f, 0.35f, Gold) > 0.05f, "the stars");
            Assert.True(Share(complete, 0.42f, 0.5f, 0.58f, 0.58f, Mint) > 0.3f, "the continue button");

            var failed = WindowRun.Load(shots["failed"]);
            Assert.True(Share(failed, 0.3f, 0.35f, 0.7f, 0.7f, Sky) > 0.3f, "the level-failed panel");
            Assert.True(Share(failed, 0.42f, 0.5f, 0.58f, 0.62f, Pink) > 0.3f, "the restart button");
        }
        finally
        {
            if (keep is not { Length: > 0 })
                Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void Resize_To800x600WhileTheGameRuns_TheBarFollowsTheNewSize()
    {
        var why = WindowRun.Unavailable() ?? (WindowRun.OnPath("xdotool") is null ? "xdotool is not installed" : null);
        Skip.If(why is not null, why);
        var folder = TempPath("resize");
        var content = GameContent.Make(Path.Combine(folder, "content"), 200f);
        var shot = Path.Combine(folder, "resized.png");
        try
        {
            // The run paces itself at 60 frames per second: the resize lands a second in, the picture is taken at 4 s.
            var (code, output) = WindowRun.App($"--content '{content}' --data-dir '{Path.Combine(folder, "data")}' --frames 240 --screenshot '{shot}'",
                "sleep 1; xdotool search --name Zelvo windowsize %@ 800 600");
            Assert.True(code == 0, output);
            var px = WindowRun.Load(shot);
            Assert.Equal((800, 600), (px.Width, px.Height));
            Assert.True(Share(px, 0.46f, 0.03f, 0.54f, 0.10f, Pink) > 0.3f, "the level number's pill at the top centre");
            Assert.True(Share(px, 0.0f, 0.0f, 0.12f, 0.16f, Sky) > 0.1f, "the restart button in the top left corner");
            Assert.True(Share(px, 0.88f, 0.0f, 1.0f, 0.16f, Lilac) > 0.1f, "the settings button in the top right corner");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
