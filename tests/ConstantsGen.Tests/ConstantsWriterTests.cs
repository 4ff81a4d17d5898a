/*
 * Compares the committed constant classes, character for character, with what ConstantsWriter
 * generates from the repository's content folder, and checks that a second write reports only
 * altered files as changed. Both tests use the real content, but the second writes to a temporary
 * root.
 */
using ConstantsGen;

namespace ConstantsGen.Tests;

/// <summary>The writer of the game's constant classes, and the committed classes it wrote.</summary>
public class ConstantsWriterTests
{
    private static string RepositoryRoot =>
        ConstantsWriter.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the source tree");

    [Fact]
    public void CommittedTables_MatchWhatTheContentGenerates()
    {
        string root = RepositoryRoot;
        foreach (var (name, text) in ConstantsWriter.Generate(Path.Combine(root, "content")))
        {
            string path = Path.Combine(root, ConstantsWriter.OutputFolder, name);
            Assert.True(File.Exists(path), $"{name} is missing; run `{ConstantsWriter.Command}`");
            Assert.True(File.ReadAllText(path) == text, $"{name} is out of date with the content; run `{ConstantsWriter.Command}`");
        }
    }

    [Fact]
    public void WriteInto_RewritesOnlyWhatChanged()
    {
        string root = Path.Combine(Path.GetTempPath(), "zelvo-gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = ConstantsWriter.WriteInto(root, Path.Combine(RepositoryRoot, "content"));
            Assert.All(first, f => Assert.True(f.Changed));
            File.AppendAllText(first[0].Path, "// edited by hand\n");
            var second = ConstantsWriter.WriteInto(root, Path.Combine(RepositoryRoot, "content"));
            // Only the first file was edited, so only it is rewritten. The literal also fixes the
            // number of generated files at three and needs both calls to return them in the same
            // order.
            Assert.Equal([true, false, false], second.Select(f => f.Changed));
            Assert.DoesNotContain("edited by hand", File.ReadAllText(first[0].Path));
        }
        finally
        {
            // If WriteInto fails before creating the root, an unguarded Delete would throw and
            // hide that failure.
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }
}
