namespace App.Tests;

/// <summary>Reads the app's <c>--help</c> text: its usage line and its option rows.</summary>
internal static class HelpText
{
    /// <summary>The line under "Usage:" (the command and its argument forms), trimmed.</summary>
    public static string UsageLine(string help)
    {
        var lines = Lines(help);
        int at = lines.FindIndex(l => l.Trim() == "Usage:");
        Assert.True(at >= 0 && at + 1 < lines.Count, $"no usage line in:\n{help}");
        return lines[at + 1].Trim();
    }

    /// <summary>
    /// The rows of the "Options:" section in their order: each option's long name with its value (as "--frames N")
    /// and its description, its wrapped lines joined with single spaces.
    /// </summary>
    public static List<(string Option, string Summary)> Options(string help)
    {
        var lines = Lines(help);
        int start = lines.FindIndex(l => l.Trim() == "Options:");
        Assert.True(start >= 0, $"no options in:\n{help}");
        var rows = new List<(string Option, List<string> Words)>();
        foreach (var line in lines.Skip(start + 1))
        {
            if (line.Trim().Length == 0)
                break;
            // A row starts two columns in with its option; wrapped description lines are indented further.
            if (line.StartsWith("  -", StringComparison.Ordinal))
            {
                string body = line[2..];
                int gap = body.IndexOf("  ", StringComparison.Ordinal);
                string label = gap < 0 ? body : body[..gap];
                rows.Add((Label(label), Words(gap < 0 ? "" : body[gap..]).ToList()));
            }
            else
            {
                Assert.True(rows.Count > 0, $"a description line before any option: '{line}'");
                rows[^1].Words.AddRange(Words(line));
            }
        }
        return rows.Select(r => (r.Option, string.Join(' ', r.Words))).ToList();
    }

    /// <summary>"-h, --help" as "--help", "--frames &lt;N&gt;" as "--frames N".</summary>
    private static string Label(string label)
    {
        // The short aliases come first and the long name last, then the value's name in angle brackets.
        string last = label.Split(", ")[^1].Trim();
        int space = last.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? last : $"{last[..space]} {last[(space + 1)..].Trim('<', '>')}";
    }

    private static IEnumerable<string> Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    private static List<string> Lines(string text) => text.ReplaceLineEndings("\n").Split('\n').ToList();
}
