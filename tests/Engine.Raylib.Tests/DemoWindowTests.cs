namespace Engine.Raylib.Tests;

/// <summary>The demo scene in a real window: what a player sees, read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public class DemoWindowTests
{
    private static string Shot(string name) =>
        Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}.png");

    [SkippableFact]
    public void DemoScreenshot_ShowsTheLitMeshesOnTheRightSidesAndThePanel()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var path = Shot("demo");
        var (code, output) = WindowRun.App($"--demo --frames 30 --screenshot '{path}'");
        Assert.True(code == 0, output);
        var px = WindowRun.Load(path);

        Assert.Equal((WindowRun.Width, WindowRun.Height), (px.Width, px.Height));
        Assert.True(px.DistinctColors() > 200, "the frame looks blank");
        // Sky at the top, the ground at the bottom.
        var sky = px[640, 120];
        Assert.True(sky.B > 200 && sky.R < 180, $"sky {sky}");

        // The red box stands at -X and the blue box at +X: red shows left of the centre, blue right of it.
        var red = px.Find(c => c.R > 150 && c.G < 80 && c.B < 90);
        var blue = px.Find(c => c.B > 180 && c.R < 90 && c.G < 140);
        var yellow = px.Find(c => c.R > 180 && c.G > 150 && c.B < 70);
        Assert.True(red.Count > 2000, $"red box pixels: {red.Count}");
        Assert.True(blue.Count > 4000, $"blue box pixels: {blue.Count}");
        Assert.True(yellow.Count > 300, $"yellow box pixels: {yellow.Count}");
        Assert.True(red.MeanX < 640 && blue.MeanX > 640, $"red at x {red.MeanX}, blue at x {blue.MeanX}");

        // Lit from one side: the blue box shows a bright face and a dark face (front faces drawn, not culled).
        var darkBlue = px.Find(c => c.B > 60 && c.B < 140 && c.R < 40 && c.G < 60);
        Assert.True(darkBlue.Count > 500, $"shaded blue face pixels: {darkBlue.Count}");

        // The panel: a pale strip near the bottom and dark title text at the top left.
        var panel = px[160, 640];
        Assert.True(panel.R > 200 && panel.G > 200 && panel.B > 200, $"panel {panel}");
        int titleInk = 0;
        for (int y = 20; y < 60; y++)
            for (int x = 25; x < 380; x++)
                if (px[x, y].R < 90 && px[x, y].B < 120)
                    titleInk++;
        Assert.True(titleInk > 300, $"title text pixels: {titleInk}");
    }

    [SkippableFact]
    public void DemoSlider_FollowsARealMousePress()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        Skip.If(WindowRun.OnPath("xdotool") is null, "xdotool is not installed");
        var path = Shot("slider");
        // The slider's track runs along y = 663 (from the top) from x = 727 to 1100; press near its right end. The
        // press is held for a second: the window only sees presses that last over a frame, and a busy machine
        // draws slowly. The run paces itself at 60 frames per second, so 360 frames leave time for it all.
        var (code, output) = WindowRun.App(
            $"--demo --frames 360 --screenshot '{path}'",
            "sleep 1.5; xdotool mousemove 1092 663 mousedown 1; sleep 1; xdotool mouseup 1");
        Assert.True(code == 0, output);
        var px = WindowRun.Load(path);
        // The fill colour now reaches the right end of the track (before the press it covers a third of it).
        var c = px[1075, 663];
        Assert.True(c.B > 200 && c.R < 120, $"track end {c}");
    }
}
