namespace Engine.Raylib.Tests;

/// <summary>The app's own window runs: colours as authored, and failures told plainly on standard error.</summary>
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
}
