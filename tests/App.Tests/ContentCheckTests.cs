/*
 * Runs the app's content check directly, without a command line, once on the repository's content
 * and once on a temporary folder with three deliberate mistakes. The first run must return 0 and
 * report no problems, and the second must return 1 and name each mistake on its error output.
 */
using Zelvo.App;

namespace App.Tests;

public class ContentCheckTests
{
    [Fact]
    public void CheckContent_TheGamesContent_HasNoProblems()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.CheckContent(Repository.Content, output, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Contains("no problems", output.ToString());
    }

    [Fact]
    public void CheckContent_BrokenFiles_ListsEachProblemAndFails()
    {
        // A fresh GUID keeps simultaneous test runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "zelvo-check-" + Guid.NewGuid().ToString("N"));
        // Creates the root as well, since missing parent folders are made along the way.
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            // One mistake per file, each found in a different way: an unknown component type, a
            // negative size, and a file extension that is not content. All three must be reported,
            // so the check may not stop at the first.
            File.WriteAllText(Path.Combine(root, "levels", "Level1.json"),
                """{ "kind": "scene", "objects": [ { "name": "Road", "components": [ { "type": "NoSuchMono" } ] } ] }""");
            File.WriteAllText(Path.Combine(root, "Cube.json"), """{ "kind": "mesh", "generator": "box", "size": [1, -1, 1] }""");
            File.WriteAllText(Path.Combine(root, "notes.txt"), "hello");
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(1, Program.CheckContent(root, output, errors));
            var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // JSON files are reported by resource name, with forward slashes and no extension,
            // whereas the unrecognised file below keeps its full name.
            Assert.Contains(lines, l => l.StartsWith("levels/Level1: Road: NoSuchMono: unknown type", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Cube: size must be positive", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("notes.txt: unknown kind of file", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
