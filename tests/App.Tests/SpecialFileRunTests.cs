/*
 * Puts a named pipe, a folder, a link to a device or an oversized file where the app expects a
 * scene, a content file or its save, then checks the exit code and error lines. The theory takes
 * place and kind from Cases, plants the item in a temporary folder, runs the app with arguments
 * suited to the place and looks for the phrase held in Reasons. A second test calls the content
 * check directly on a tree with an unreadable folder. DataManager is static, so it is unloaded
 * around each test.
 */
using System.Runtime.Versioning;
using ZelvoLib.DataManagement;

namespace App.Tests;

/// <summary>
/// Things that are not files where the app reads a file: a scene it is asked to play, a file its content check
/// meets, the save file. Each is refused in one line and nothing waits or fills the memory. (Recordings: see the
/// broken recordings of <see cref="RecordReplayTests"/>.)
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class SpecialFileRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this and Dispose run once around every one of
    /// them.
    /// </summary>
    public SpecialFileRunTests() => DataManager.Unload();

    public void Dispose() => DataManager.Unload();

    public static TheoryData<string, string> Cases()
    {
        // Crosses 3 places with 4 kinds, giving 12 cases.
        var cases = new TheoryData<string, string>();
        foreach (var where in new[] { "scene", "check", "save" })
        {
            foreach (var kind in new[] { SpecialFiles.Fifo, SpecialFiles.Folder, SpecialFiles.LinkToZero, SpecialFiles.Oversized })
                cases.Add(where, kind);
        }
        return cases;
    }

    /// <summary>
    /// Fragments looked up by kind and matched with Contains. The oversized one stops before the
    /// number because the limit depends on the place. A kind added to Cases needs an entry here, or
    /// the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string> Reasons = new()
    {
        [SpecialFiles.Fifo] = "is a named pipe (FIFO), not a regular file",
        [SpecialFiles.Folder] = "is a folder, not a regular file",
        [SpecialFiles.LinkToZero] = "is a device, not a regular file",
        [SpecialFiles.Oversized] = "more than the",
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Run_SomethingThatIsNotAFile_IsRefusedInOneLine(string where, string kind)
    {
        Skip.IfNot(SpecialFiles.Supported, "named pipes and devices are Unix files");
        using var folder = new CommandLineFolder().GameContent("levels/A").Level("levels/A");
        // The check case gets its own root, "small", so the valid level under the content folder
        // plays no part in its result.
        string target = where switch
        {
            "scene" => Path.Combine(folder.Content, "levels", "Odd.json"),
            "check" => Path.Combine(folder.Root, "small", "levels", "Odd.json"),
            _ => Path.Combine(folder.Root, "data", DataManager.FILE_NAME),
        };
        // The size limit follows the reader under test, so that the oversized file is too large
        // for that reader.
        long limit = where == "save" ? DataManager.MAX_FILE_BYTES : Engine.Content.ContentService.MaxFileBytes;
        using var made = SpecialFiles.Make(kind, target, limit);
        // In the content folder a link out of it is refused as such; elsewhere it is followed to the device.
        string reason = where == "scene" && kind == SpecialFiles.LinkToZero ? "links to a file outside the content folder" : Reasons[kind];

        switch (where)
        {
            case "scene":
            {
                // A scene named on the command line that cannot be read ends with code 2, while
                // the other two places end with 1.
                var run = AppRun.Run(folder.Args("--scene levels/Odd --headless --frames 3 --data-dir {root}/data --content {root}/content"));
                Assert.Equal(2, run.Code);
                var line = Assert.Single(run.ErrorLines);
                Assert.StartsWith("zelvo: --scene levels/Odd: ", line, StringComparison.Ordinal);
                Assert.Contains(reason, line, StringComparison.Ordinal);
                break;
            }
            case "check":
            {
                // Truncated JSON gives the check a certain problem, so code 1 is expected even
                // when Odd.json is a folder and adds no line. Its line also shows that the odd
                // item did not stop the check. WriteAllText creates no folders, so "small" must
                // exist by now.
                File.WriteAllText(Path.Combine(folder.Root, "small", "Broken.json"), "{");
                var run = AppRun.Run(folder.Args("--check-content --content {root}/small"));
                Assert.Equal(1, run.Code);
                Assert.Contains(run.ErrorLines, l => l.StartsWith("Broken: ", StringComparison.Ordinal));
                if (kind == SpecialFiles.Folder)
                    Assert.DoesNotContain(run.ErrorLines, l => l.Contains("Odd", StringComparison.Ordinal));   // an empty folder, whatever its name
                else
                    Assert.Contains(run.ErrorLines, l => l.StartsWith("levels/Odd.json: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
                break;
            }
            default:
            {
                // A refused save does not stop the game: all 30 frames are played, and the error
                // shows in the exit code.
                var run = AppRun.Run(folder.Args("--headless --frames 30 --data-dir {root}/data --content {root}/content"));
                Assert.Equal(1, run.Code);
                var line = Assert.Single(run.ErrorLines);
                Assert.StartsWith($"[Error] The save file '{target}' cannot be loaded: it ", line, StringComparison.Ordinal);
                Assert.Contains(reason, line, StringComparison.Ordinal);
                Assert.Contains("It was kept as", line, StringComparison.Ordinal);
                Assert.Contains("frames: 30", run.Output, StringComparison.Ordinal);
                break;
            }
        }
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void CheckContent_AFolderThatCannotBeRead_IsOneProblemInTheList()
    {
        using var folder = new CommandLineFolder();
        File.WriteAllText(Path.Combine(folder.Content, "Broken.json"), "{");
        Directory.CreateDirectory(Path.Combine(folder.Content, "locked", "inside"));
        SpecialFiles.OpenToAll(folder.Root);
        // Comes after OpenToAll, which could otherwise undo the lock.
        File.SetUnixFileMode(Path.Combine(folder.Content, "locked"), UnixFileMode.None);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = 0;
        bool ran = SpecialFiles.RunUnprivileged(() => code = Zelvo.App.Program.CheckContent(folder.Content, output, errors));
        // Restored before the skip below, which throws, so that the temporary tree can be deleted
        // whether or not the check ran.
        File.SetUnixFileMode(Path.Combine(folder.Content, "locked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Skip.IfNot(ran, "as root, folder modes apply only where a thread can read files as another user");

        Assert.Equal(1, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The locked folder is one problem and the walk goes on past it (the folder's other problems, such as its
        // missing level list, are listed too).
        Assert.Single(lines, l => l.StartsWith("locked/", StringComparison.Ordinal));
        // Together with the single match above, this pins the only "locked/" line to the folder
        // itself, so "inside" gets none of its own.
        Assert.Contains(lines, l => l.StartsWith("locked/: the folder cannot be read: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Broken: ", StringComparison.Ordinal));
    }
}
