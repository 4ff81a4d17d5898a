using System.Text.RegularExpressions;
using Zelvo.App;

namespace App.Tests;

/// <summary>The README's option table says what <c>--help</c> says, option for option, so the two cannot drift apart.</summary>
public partial class OptionTableTests
{
    [Fact]
    public void ReadmeOptionTable_ListsTheHelpsOptions_InItsOrder_WithTheSameSummaries()
    {
        var help = HelpText.Options(AppOptions.Usage("zelvo"));
        var table = ReadmeTable(File.ReadAllText(Path.Combine(Repository.Root, "README.md")));

        // On a difference the message is the table as it should read, ready to paste over the README's.
        string expected = string.Join('\n', help.Select(r => $"| `{r.Option}` | {r.Summary} |"));
        Assert.True(help.Select(r => r.Option).SequenceEqual(table.Select(r => r.Option)),
            $"the README's options ({string.Join(", ", table.Select(r => r.Option))}) are not --help's; its rows should read:\n{expected}");
        foreach (var ((option, summary), (_, readme)) in help.Zip(table))
            Assert.True(summary == readme, $"{option}: the README says \"{readme}\", --help says \"{summary}\"; its rows should read:\n{expected}");
    }

    [Fact]
    public void HelpOptions_EachHaveASummary()
    {
        var help = HelpText.Options(AppOptions.Usage("zelvo"));

        Assert.Contains(help, r => r.Option == "--help");
        Assert.Contains(help, r => r.Option == "--frames N");
        Assert.All(help, r => Assert.False(string.IsNullOrWhiteSpace(r.Summary), $"{r.Option} has no summary"));
    }

    /// <summary>The rows of the table under "lists the app's options": option and text, code marks and extra spaces removed.</summary>
    private static List<(string Option, string Summary)> ReadmeTable(string readme)
    {
        var lines = readme.ReplaceLineEndings("\n").Split('\n');
        int intro = Array.FindIndex(lines, l => l.Contains("lists the app's options", StringComparison.Ordinal));
        Assert.True(intro >= 0, "the README has no option table");
        var rows = new List<(string, string)>();
        // The header and its rule come first.
        foreach (var line in lines.Skip(intro + 1).SkipWhile(l => l.Trim().Length == 0).Skip(2))
        {
            var row = Row().Match(line);
            if (!row.Success)
                break;
            rows.Add((Plain(row.Groups["option"].Value), Plain(row.Groups["summary"].Value)));
        }
        Assert.NotEmpty(rows);
        return rows;
    }

    private static string Plain(string markdown) => Space().Replace(markdown.Replace("`", "", StringComparison.Ordinal), " ").Trim();

    [GeneratedRegex(@"^\|(?<option>[^|]+)\|(?<summary>.+)\|\s*$")]
    private static partial Regex Row();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Space();
}
