namespace Engine.Raylib.Tests;

/// <summary>The app's own window runs: colours as authored, and failures told plainly on standard error.</summary>
[Collection(WindowCollection.Name)]
public class AppWindowTests
{
    /// <summary>
    /// A camera looking along +Z with a white light travelling the same way: the box on the left shows its front
    /// face straight to the light, the one on the right is turned 60 degrees away from it.
    /// </summary>
    private const string LitBoxes = """
        { "kind": "scene", "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "fields": { "backgroundColor": "#202830" } } ] },
          { "name": "Sun", "components": [ { "type": "DirectionalLight" } ] },
          { "name": "Facing", "position": [-2.5, 0, 8], "components": [
            { "type": "MeshFilter", "fields": { "sharedMesh": { "generator": "box", "size": [3, 3, 0.5] } } },
            { "type": "MeshRenderer", "fields": { "sharedMaterial": { "color": "#FA9EC7" } } } ] },
          { "name": "Turned", "position": [2.5, 0, 8], "rotation": [0, 60, 0], "components": [
            { "type": "MeshFilter", "fields": { "sharedMesh": { "generator": "box", "size": [3, 3, 0.5] } } },
            { "type": "MeshRenderer", "fields": { "sharedMaterial": { "color": "#FA9EC7" } } } ] }
        ] }
        """;

    private static string TempPath(string name) => Path.Combine(Path.GetTempPath(), "zelvo-window-tests", $"{name}-{Environment.ProcessId}");

    [SkippableFact]
    public void Screenshot_SurfaceFacingTheLight_ShowsItsAuthoredColour_TurnedAwayShowsDarker()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        var content = TempPath("lit-content");
        // The content folder of a run brings the interface font too (the app ships it in its own content folder).
        Directory.CreateDirectory(Path.Combine(content, "fonts"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"), Path.Combine(content, "fonts", "DejaVuSans.ttf"), overwrite: true);
        File.WriteAllText(Path.Combine(content, "LitBoxes.json"), LitBoxes);
        var shot = TempPath("lit") + ".png";
        try
        {
            var (code, output) = WindowRun.App($"--scene LitBoxes --content '{content}' --frames 3 --screenshot '{shot}'");
            Assert.True(code == 0, output);
            var px = WindowRun.Load(shot);

            var facing = px[440, 360];
            Assert.True(Math.Abs(facing.R - 0xFA) <= 1 && Math.Abs(facing.G - 0x9E) <= 1 && Math.Abs(facing.B - 0xC7) <= 1,
                $"facing the light: {facing}, authored #FA9EC7");
            var turned = px[840, 360];
            Assert.True(turned.R < facing.R && turned.G < facing.G && turned.B < facing.B && turned.B > 0x20, $"turned away: {turned}");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            File.Delete(shot);
        }
    }

    [SkippableFact]
    public void Screenshot_WriteFails_ExitsNonZeroWithTheReasonOnStandardError()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        Skip.IfNot(OperatingSystem.IsLinux(), "needs /proc, where no file can be created");
        // /proc is a folder, so the path passes the checks made before the run, but no file can be made in it, even as root.
        var (code, stdout, stderr) = WindowRun.AppStreams("--frames 2 --screenshot /proc/zelvo-shot.png");

        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("[Error] The screenshot could not be written to '/proc/zelvo-shot.png'", stderr, StringComparison.Ordinal);
        // The library's own complaint comes through the engine log on standard error, and nothing of it on standard output.
        Assert.Contains("[Warning] window: ", stderr, StringComparison.Ordinal);
        Assert.Equal("frames: 2", stdout.Trim());
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a sound device, opening one makes the ALSA library print some thirty lines of its own before the game
    /// says, once, that it plays without sound: the player sees only the game's line. The run is pointed at no sound
    /// server, so a server running on this machine (the sound test's) cannot give it a device.
    /// </summary>
    [SkippableFact]
    public void Window_WithoutASoundDevice_ShowsTheGamesOneWarning_NotTheSoundLibrarysLines()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        nint alsa = 0;
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out alsa),
            "libasound2 is not installed: the sound library then falls back to a silent device and ALSA says nothing");
        System.Runtime.InteropServices.NativeLibrary.Free(alsa);
        var noServer = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + TempPath("no-sound-server") };

        var (code, stdout, stderr) = WindowRun.AppStreams($"--frames 3 --data-dir '{TempPath("no-sound-data")}'", environment: noServer);

        const string warning = "[Warning] No sound device could be opened; the game plays without sound.";
        Skip.IfNot(stderr.Contains(warning, StringComparison.Ordinal) || code != 0,
            "a sound device opened here (a sound card, or an ALSA default device of its own), so there were no lines to keep quiet");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Equal([warning], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("frames: 3", stdout.Trim());
    }

    [SkippableFact]
    public void DebugOverlay_F3_ShowsTheDebugLines_HiddenUntilThen()
    {
        var why = WindowRun.Unavailable();
        Skip.If(why is not null, why);
        Skip.If(WindowRun.OnPath("xdotool") is null, "xdotool is not installed");
        var before = TempPath("overlay-off") + ".png";
        var after = TempPath("overlay-on") + ".png";
        try
        {
            // Without F3 the overlay stays off; with F3 held for a moment (a press within one frame can be lost) it shows.
            var (code, output) = WindowRun.Probe($"{WindowProbe.DebugOverlay} '{before}'");
            Assert.True(code == 0, output);
            (code, output) = WindowRun.Probe($"{WindowProbe.DebugOverlay} '{after}'", "sleep 0.5; xdotool keydown F3; sleep 0.3; xdotool keyup F3");
            Assert.True(code == 0, output);

            static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
            static bool Green(Raylib_cs.Color c) => c.G > 200 && c.R < 60 && c.B < 60;
            // Neither the overlay's lines nor those drawn every update show until F3 switches the overlay on.
            var off = WindowRun.Load(before);
            Assert.Equal(0, off.Find(Red).Count);
            Assert.Equal(0, off.Find(Green).Count);
            var on = WindowRun.Load(after);
            var lines = on.Find(Red);
            Assert.True(lines.Count > 5000, $"overlay line pixels: {lines.Count}");
            var rays = on.Find(Green);
            Assert.True(rays.Count > 2000, $"update line pixels: {rays.Count}");
        }
        finally
        {
            File.Delete(before);
            File.Delete(after);
        }
    }
}
