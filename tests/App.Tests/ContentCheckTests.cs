/*
 * Calls the content checker directly with string writers in place of the console, and reads its
 * return code and its text. The game's own content must pass, while a temporary folder with one
 * fault per file must return 1 and list each fault under the name of its file. An empty folder
 * must count as a problem too. The temporary folders are deleted in finally blocks, so a failed
 * assertion leaves nothing behind.
 */
using Zelvo.App;

namespace App.Tests;

public class ContentCheckTests
{
    /// <summary>
    /// Guards the real content: a bad edit to a content file fails here, and the checker's own list
    /// of problems becomes the failure message.
    /// </summary>
    [Fact]
    public void CheckContent_TheGamesContent_HasNoProblems()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.CheckContent(Repository.Content, output, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Contains("no problems", output.ToString());
    }

    /// <summary>
    /// All the faults sit in one folder, so the test also shows that the checker carries on after a
    /// bad file instead of stopping at the first.
    /// </summary>
    [Fact]
    public void CheckContent_BrokenFiles_ListsEachProblemAndFails()
    {
        // The GUID keeps runs that overlap in the shared temp folder from meeting each other's
        // files.
        var root = Path.Combine(Path.GetTempPath(), "zelvo-check-" + Guid.NewGuid().ToString("N"));
        // Creates the root as well, since CreateDirectory makes missing parents.
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            File.WriteAllText(Path.Combine(root, "levels", "Level1.json"),
                """{ "kind": "scene", "objects": [ { "name": "Road", "components": [ { "type": "NoSuchMono" } ] } ] }""");
            File.WriteAllText(Path.Combine(root, "Cube.json"), """{ "kind": "mesh", "generator": "box", "size": [1, -1, 1] }""");
            File.WriteAllText(Path.Combine(root, "notes.txt"), "hello");
            // Built from bytes because a C# string could not carry a lone 0xFF into the file. The
            // text before it is 43 bytes of ASCII, so the bad byte is at offset 43 counted from 0,
            // and at column 44 counted from 1.
            File.WriteAllBytes(Path.Combine(root, "Bad.json"), [.. "{ \"kind\": \"scene\", \"objects\": [ { \"name\": \""u8, 0xFF, .. "\" } ] }"u8]);
            File.WriteAllText(Path.Combine(root, "Float.json"), """{ "kind": "scene", "objects": [ { "name": "Thing", "position": [0, "NaN", 0] } ] }""");
            // The two entries differ on purpose: levels/Level1 exists but is broken, and
            // levels/Gone has no file. Only the second is the list's own fault, reported as
            // levels[1].
            File.WriteAllText(Path.Combine(root, "DefLevelList.json"),
                """{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [ { "scenePath": "levels/Level1" }, { "scenePath": "levels/Gone" } ] } }""");
            using var output = new StringWriter();
            using var errors = new StringWriter();
            Assert.Equal(1, Program.CheckContent(root, output, errors));
            // Matching whole lines by their start ties each problem to its file name, in whatever
            // order the files are visited.
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.StartsWith("levels/Level1: Road: NoSuchMono: unknown type", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Cube: size must be positive", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("notes.txt: unknown kind of file", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Bad: invalid UTF-8 at byte offset 43 (line 1, column 44)", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Float: Thing: position[1]: NaN is out of bounds", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("DefLevelList: levels[1].scenePath: level 1 names the scene 'levels/Gone', which is not in the content folder", StringComparison.Ordinal));
            // The broken level is listed for its own file, not again for the list.
            Assert.DoesNotContain(lines, l => l.StartsWith("DefLevelList: levels[0]", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Without this rule a mistyped or unfilled folder would pass, as there would be no file in it
    /// to find fault with.
    /// </summary>
    [Fact]
    public void CheckContent_AnEmptyFolder_IsAProblem()
    {
        var root = Directory.CreateTempSubdirectory("zelvo-check-empty-").FullName;
        try
        {
            using var output = new StringWriter();
            using var errors = new StringWriter();
            Assert.Equal(1, Program.CheckContent(root, output, errors));
            Assert.Contains($"{root}: the content folder holds no files", errors.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
