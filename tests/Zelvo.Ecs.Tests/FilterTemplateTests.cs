/*
 * Regenerates the filter classes in memory and compares each with its committed file, so editing
 * either side alone fails the build's tests.
 */
using Zelvo.Ecs.FilterGenerator;

namespace Zelvo.Ecs.Tests;

/// <summary>The filter classes are generated from one template; the committed output must be what it produces.</summary>
public class FilterTemplateTests
{
    [Fact]
    public void CommittedFilters_MatchTheirTemplate()
    {
        string root = FilterTemplate.FindRepositoryRoot(AppContext.BaseDirectory)
                      ?? throw new InvalidOperationException("the tests run outside the source tree");
        const string rerun = "run `dotnet run --project tools/Zelvo.Ecs.FilterGenerator`";
        foreach (var (name, text) in FilterTemplate.Generate())
        {
            string path = Path.Combine(root, FilterTemplate.OutputFolder, name);
            Assert.True(File.Exists(path), $"{name} is missing; {rerun}");
            // The comparison is exact, so a difference in whitespace or line endings fails too;
            // the message names the command that rewrites the files.
            Assert.True(File.ReadAllText(path) == text, $"{name} differs from its template; {rerun}");
        }
    }
}
