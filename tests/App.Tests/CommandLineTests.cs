/*
 * Runs the app in-process on option strings and checks its exit code, standard error and output. A
 * theory feeds a table of rejected or failing runs through one method, which builds a temporary
 * folder, substitutes that folder's path for the {root} marker in both the arguments and the
 * expected message, and compares the two. A separate fact covers the good path, with a scene
 * written to the content folder that loads and runs for its frames. Both rely on CommandLineFolder
 * for the files and on AppRun for the captured result.
 */
namespace App.Tests;

/// <summary>What the app does with each option on its command line, run in-process (headless, no window).</summary>
public class CommandLineTests
{
    /// <summary>
    /// A plain string rather than an interpolated one, so the braces stay in the text until
    /// folder.Args puts in the real path. The table is built before any test folder exists, so its
    /// rows can hold only the marker.
    /// </summary>
    private const string DataDir = "--data-dir {root}/data";

    /// <summary>A level controller with no road, player or goal beside it: the level cannot be loaded.</summary>
    private const string RoadlessLevel = """
        { "name": "Level", "components": [
            { "type": "TemplateReferences", "id": 1 },
            { "type": "LevelController", "fields": { "templateReferences": { "ref": 1 } } } ] }
        """;

    /// <summary>
    /// Each row holds the arguments, the exit code and the start of the error line. Code 2 goes
    /// with input refused up front, such as a bad option or an unreadable scene; the last row
    /// expects 1, because its scene parses and only then fails for want of a road. Rows that end in
    /// a colon and a space leave out the reason that follows. The rows need afile to be a file and
    /// shot.png to be a folder under the root. The 300-letter name is longer than the 255 bytes
    /// that common file systems allow, and /proc takes no new folders.
    /// </summary>
    public static TheoryData<string, int, string> BadRuns() => new()
    {
        { "--scene NoSuchScene --headless " + DataDir + " --content {root}/content", 2, "zelvo: --scene NoSuchScene: no resource 'NoSuchScene'" },
        { "--scene Broken --headless " + DataDir + " --content {root}/content", 2, "zelvo: --scene Broken: Broken: Thing: NoSuchMono: unknown type" },
        { "--scene Prefab --headless " + DataDir + " --content {root}/content", 2, "zelvo: --scene Prefab: 'Prefab' is a template, not a scene" },
        { "--content {root}/missing --headless " + DataDir, 2, "zelvo: --content: there is no folder '{root}/missing'" },
        { "--content {root}/afile --check-content", 2, "zelvo: --content: '{root}/afile' is a file, not a folder" },
        { "--data-dir {root}/afile --headless", 2, "zelvo: --data-dir: '{root}/afile' is a file, not a folder" },
        { "--data-dir {root}/afile/save --headless", 2, "zelvo: --data-dir: '{root}/afile' is a file, so '{root}/afile/save' cannot be made under it" },
        { "--data-dir /proc/zelvo-data --headless", 2, "zelvo: --data-dir: '/proc/zelvo-data' cannot be used for saved progress: " },
        { "--data-dir {root}/" + new string('n', 300) + " --headless", 2, "zelvo: --data-dir: '{root}/" + new string('n', 300) + "' cannot be used for saved progress: " },
        { "--data-dir /proc/zelvo-data --autoplay --headless", 2, "zelvo: --data-dir: '/proc/zelvo-data' cannot be used for saved progress: " },
        { "--screenshot {root}/afile/shot.png --frames 3", 2, "zelvo: --screenshot: '{root}/afile' is a file, so '{root}/afile/shot.png' cannot be made under it" },
        { "--screenshot {root}/shot.png --frames 3", 2, "zelvo: --screenshot: '{root}/shot.png' is a folder; give a file path" },
        { "--screenshot {root}/shot.bmp --frames 3", 2, "zelvo: --screenshot writes a PNG; give a path ending in .png" },
        { "--screenshot {root}/a.png --frames 3 --headless", 2, "zelvo: --screenshot needs a window; it cannot be combined with --headless" },
        { "--fps 30 --headless", 2, "zelvo: --fps needs a window; it cannot be combined with --headless" },
        { "--fps fast", 2, "zelvo: --fps needs a whole number, 0 or more" },
        { "--demo --scene Level", 2, "zelvo: --demo and --scene each choose the first scene" },
        { "--what", 2, "zelvo: unknown option '--what'" },
        { "--record", 2, "zelvo: --record needs a file path" },
        { "--record {root}/shot.png --headless", 2, "zelvo: --record: '{root}/shot.png' is a folder; give a file path" },
        { "--record {root}/afile/run.txt --headless", 2, "zelvo: --record: '{root}/afile' is a file, so '{root}/afile/run.txt' cannot be made under it" },
        { "--record {root}/run.txt --demo", 2, "zelvo: --record records a level; it cannot be combined with --demo" },
        { "--replay {root}/run.txt --seed 4", 2, "zelvo: --replay takes the seed and the scene from the recording; it cannot be combined with --seed" },
        { "--replay {root}/run.txt --scene Level", 2, "zelvo: --replay takes the seed and the scene from the recording; it cannot be combined with --scene" },
        { "--replay {root}/run.txt --record {root}/again.txt", 2, "zelvo: --replay takes the seed and the scene from the recording; it cannot be combined with --record" },
        { "--replay {root}/shot.png --headless", 2, "zelvo: --replay: '{root}/shot.png' is a folder, not a recording" },
        { "--scene Roadless --headless --frames 3 " + DataDir + " --content {root}/content", 1, "zelvo: --scene Roadless: Roadless: a level needs an object tagged \"MainRoad\"" },
    };

    /// <summary>
    /// Checks a row in three steps: exit code, number of error lines, then the text. A new row that
    /// names another scene needs that scene added here, since all rows share this one set of files.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Run_BadOptionOrFailedRun_ExitsNonZeroWithOneLineOnStandardError(string args, int code, string message)
    {
        // Scene is given bare objects, with no surrounding "kind" or "objects" wrapper. Broken
        // names an unknown component type, so it fails while being read, whereas Roadless uses
        // known types and fails later.
        using var folder = new CommandLineFolder()
            .Scene("Broken", """{ "name": "Thing", "components": [ { "type": "NoSuchMono" } ] }""")
            .Scene("Roadless", RoadlessLevel);
        // Written by hand because the row for Prefab needs a file whose kind is "template", to be
        // refused as a scene though it exists and parses.
        File.WriteAllText(Path.Combine(folder.Content, "Prefab.json"), """{ "kind": "template", "object": { "name": "Prefab" } }""");

        var run = AppRun.Run(folder.Args(args));

        // The message needs the same substitution as the arguments, or rows that quote a path
        // would compare the marker with a real path.
        string expected = message.Replace("{root}", folder.Root, StringComparison.Ordinal);
        // Checked first, with the error lines in the failure text, so a wrong code shows what the
        // app said.
        Assert.True(code == run.Code, $"exit {run.Code}: {string.Join(" | ", run.ErrorLines)}");
        // Single fails on no lines as well as on two or more, so a stack trace or a repeated
        // message breaks the test.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scene name contains a slash, so this also covers a scene in a subfolder of the content
    /// folder, named without its extension. The two objects are separated by a comma because they
    /// are list entries.
    /// </summary>
    [Fact]
    public void Run_SceneFromTheContentFolder_IsBuiltAndRuns()
    {
        using var folder = new CommandLineFolder().Scene("levels/Small", """
            { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
            { "name": "Sun", "rotation": [50, 0, 0], "components": [ { "type": "DirectionalLight" } ] }
            """);

        var run = AppRun.Run(folder.Args("--scene levels/Small --headless --frames 5 --data-dir {root}/data --content {root}/content"));

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        // Exit code 0 alone would let a warning through; a good run must leave standard error
        // empty.
        Assert.Empty(run.ErrorLines);
        Assert.Contains("frames: 5", run.Output, StringComparison.Ordinal);
    }
}
