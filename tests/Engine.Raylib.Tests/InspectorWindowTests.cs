/*
 * Tells from two screenshots of the same level whether F3 opens the inspector's pick list with its
 * text. The test runs the app once untouched and once with F3 pressed through xdotool, and gives
 * each image to ListPanel, which counts dark and light pixels at the top left. Limits on those
 * counts then tell the open panel from the bare level.
 */
namespace Engine.Raylib.Tests;

/// <summary>The debug overlay's inspector in the app's window, over the first level.</summary>
[Collection(WindowCollection.Name)]
public class InspectorWindowTests
{
    private static string TempPath(string name) => Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}.png");

    /// <summary>Pixels in the pick list's place at the top left: the panel's dark ones, and the light ones of its text.</summary>
    private static (int Dark, int Light) ListPanel(Pixels px)
    {
        int dark = 0, light = 0;
        for (int y = 14; y < 300; y++)
        {
            for (int x = 12; x < 380; x++)
            {
                // A pixel in neither range, such as a mid-grey of (120, 120, 120), is not counted,
                // so the two counts need not add up to the whole area.
                var c = px[x, y];
                if (c.R < 60 && c.G < 60 && c.B < 70)
                    dark++;
                else if (c.R > 170 && c.G > 170 && c.B > 170)
                    light++;
            }
        }
        return (dark, light);
    }

    [SkippableFact]
    public void F3_ShowsTheInspectorsPanelsWithTheirText_OverTheLevel()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        Skip.If(WindowRun.OnPath("xdotool") is null, "xdotool is not installed");
        var closed = TempPath("inspector-closed");
        var open = TempPath("inspector-open");
        try
        {
            var (code, output) = WindowRun.App($"--scene levels/Level1 --frames 90 --screenshot '{closed}'");
            Assert.True(code == 0, output);
            (code, output) = WindowRun.App($"--scene levels/Level1 --frames 90 --screenshot '{open}'", "sleep 0.5; xdotool keydown F3; sleep 0.3; xdotool keyup F3");
            Assert.True(code == 0, output);

            // The size of the rectangle ListPanel scans, 380 - 12 by 300 - 14, or 105248 pixels;
            // change it together with those loops. The limits below come to 10524 and 52624 dark
            // pixels.
            var area = 368 * 286;
            var without = ListPanel(WindowRun.Load(closed));
            var with = ListPanel(WindowRun.Load(open));
            Assert.True(without.Dark < area / 10, $"dark pixels without the inspector: {without.Dark} of {area}");
            Assert.True(with.Dark > area / 2, $"dark pixels of the open inspector's list: {with.Dark} of {area}");
            Assert.True(with.Light > 500, $"text pixels of the open inspector's list: {with.Light}");
        }
        finally
        {
            File.Delete(closed);
            File.Delete(open);
        }
    }
}
