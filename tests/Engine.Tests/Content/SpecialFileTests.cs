/*
 * Puts pipes, folders, devices, oversized files and broken links where content files belong, and
 * tests that each is refused with a clear reason while the rest still works. Loading goes through
 * SceneLoader and Resources and is judged by the log; ContentCheck walks the whole folder and is
 * judged by its report. Kinds feeds both, with one reason for each, since the two can differ. The
 * last two tests cover the walk itself: a folder that cannot be read, and links that lead in
 * circles or out of the content folder.
 */
using System.Runtime.Versioning;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Things that are not content files where content files are expected, at load and in the check.</summary>
public class SpecialFileTests
{
    /// <summary>
    /// The smallest good scene, used as the neighbour that must still load or pass the check.
    /// </summary>
    private const string Scene = """{ "kind": "scene", "objects": [ { "name": "A" } ] }""";

    /// <summary>The special file, and the reason loading it and checking it give.</summary>
    public static TheoryData<string, string, string> Kinds() => new()
    {
        { SpecialFiles.Fifo, "is a named pipe (FIFO), not a regular file", "is a named pipe (FIFO), not a regular file" },
        { SpecialFiles.Folder, "is a folder, not a regular file", "" },
        { SpecialFiles.LinkToZero, "links to a file outside the content folder", "is a device, not a regular file" },
        { SpecialFiles.Oversized, "is 67,108,865 bytes, more than the 64 MiB such a file may be", "is 67,108,865 bytes, more than the 64 MiB such a file may be" },
        { SpecialFiles.DanglingLink, "does not exist", "does not exist" },
    };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Load_SceneOrImageThatIsNotAFile_IsRefusedInOneLine(string kind, string reason, string checkReason)
    {
        Skip.IfNot(SpecialFiles.Supported, "named pipes and devices are Unix files");
        // Both theories share the rows of Kinds and each needs only one of the two reasons; the
        // discard marks the other as used.
        _ = checkReason;
        using var engine = new TestEngine(rethrow: false);
        using var content = new TempContent().Add("levels/Other.json", Scene).Use();
        // The same kind of thing stands in for a scene and for an image, so both ways of loading
        // meet it. Oversized is made one byte over the limit: 64 MiB is 67,108,864 bytes, and the
        // reason names 67,108,865.
        using (SpecialFiles.Make(kind, Path.Combine(content.Root, "levels", "Level1.json"), ContentService.MaxFileBytes))
        using (SpecialFiles.Make(kind, Path.Combine(content.Root, "pic.png"), ContentService.MaxFileBytes))
        {
            Assert.Null(SceneLoader.Of(engine.Context).LoadNow("levels/Level1"));
            // One error for one refused load; a second line about the same file would fail here.
            var error = Assert.Single(engine.Context.Log.Entries(), e => e.Level == LogLevel.Error);
            Assert.Contains("levels/Level1", error.Message);
            // Passing the message along makes a failure show what was logged instead.
            Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), error.Message);

            Assert.Null(Resources.Load<Texture2D>("pic"));
            // The image adds exactly one error to the scene's one.
            Assert.Equal(2, engine.Context.Log.ErrorCount);
            Assert.True(engine.Context.Log.Contains(LogLevel.Error, reason));

            // The rest of the content loads as ever.
            Assert.NotNull(SceneLoader.Of(engine.Context).LoadNow("levels/Other"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Check_FileThatIsNotAFile_IsOneProblemAndTheRestIsChecked(string kind, string reason, string checkReason)
    {
        Skip.IfNot(SpecialFiles.Supported, "named pipes and devices are Unix files");
        _ = reason;
        // Broken.json is a lone brace, so the report always has one known problem besides the one
        // under test.
        using var content = new TempContent().Add("levels/Other.json", Scene).Add("levels/Broken.json", "{");
        using (SpecialFiles.Make(kind, Path.Combine(content.Root, "levels", "Level1.json"), ContentService.MaxFileBytes))
        {
            var report = ContentCheck.Run(content.Root);
            var problems = report.Problems.Select(p => p.ToString()).ToList();
            Assert.Contains(problems, p => p.StartsWith("levels/Broken", StringComparison.Ordinal));
            // The folder row's empty check reason is not compared with anything, as this branch
            // returns first.
            if (kind == SpecialFiles.Folder)
            {
                // An empty folder named like a file is only a folder.
                Assert.Single(problems);
                return;
            }
            Assert.Equal(2, problems.Count);
            // A file that cannot be read is named with its extension, while a problem in a file's
            // content starts with the resource name, as in "levels/Broken".
            Assert.Contains($"levels/Level1.json: {checkReason}", problems);
        }
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void Check_FolderThatCannotBeRead_IsOneProblemAndTheRestIsChecked()
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes are Unix ones");
        using var content = new TempContent().Add("levels/Other.json", Scene).Add("locked/Inside.json", "{").Add("Broken.json", "{");
        // The order matters: everything is opened to other users first and only then is the one
        // folder closed, so that it alone is out of reach.
        SpecialFiles.OpenToAll(content.Root);
        File.SetUnixFileMode(Path.Combine(content.Root, "locked"), UnixFileMode.None);
        ContentCheck.Report? report = null;
        bool ran = SpecialFiles.RunUnprivileged(() => report = ContentCheck.Run(content.Root));
        // Restored before the skip below, which leaves the test by throwing. With no mode bits
        // set, an ordinary owner could not list or delete what is inside.
        File.SetUnixFileMode(Path.Combine(content.Root, "locked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Skip.IfNot(ran, "as root, folder modes apply only where a thread can read files as another user");

        var problems = report!.Problems.Select(p => p.ToString()).ToList();
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("locked/: the folder cannot be read: ", problems[0]);
        Assert.StartsWith("Broken: ", problems[1]);
        // Other and Broken are counted; locked/Inside.json is not, since the walk never reached
        // it.
        Assert.Equal(2, report.FileCount);
    }

    [SkippableFact]
    public void Check_LinksToFolders_EndAndCheckEachFileWhereItIs()
    {
        Skip.If(OperatingSystem.IsWindows(), "links to folders need rights there");
        using var content = new TempContent().Add("levels/Other.json", Scene).Add("levels/Broken.json", "{");
        // From inside levels, ".." is the content root, so following this link without care would
        // never end. The next one is a second way to the same files, and the third leaves the
        // content folder.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "levels", "again"), "..");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "alias"), Path.Combine(content.Root, "levels"));
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "away"), Path.GetTempPath());

        var report = ContentCheck.Run(content.Root);
        // Two files, though each can be reached by several paths.
        Assert.Equal(2, report.FileCount);
        // The text after "levels/Broken" is cut off, as only the number of reports on that file
        // matters here. Sorting makes the comparison independent of the order of the report.
        Assert.Equal(["away/: links to a folder outside the content folder; nothing is loaded through it", "levels/Broken: "],
            report.Problems.Select(p => p.ToString()).Select(p => p.StartsWith("levels/Broken", StringComparison.Ordinal) ? "levels/Broken: " : p).Order(StringComparer.Ordinal));
    }
}
