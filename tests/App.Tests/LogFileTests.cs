/*
 * Tests LogFile at two levels: directly, by writing to a folder under a temporary root with a
 * small or default limit, and through whole app runs whose log folder is set by an environment
 * variable. The direct tests cover the choice of folder, rotation into one old copy, and what
 * happens when the path cannot be written. The app tests then check what reaches the log, the
 * console and standard error. Tests that read a log back dispose it, or let the app exit, before
 * they open its files.
 */
using System.Text.RegularExpressions;
using Engine;
using Zelvo.App;

namespace App.Tests;

/// <summary>The app's log file: where it lives, what a run writes to it, how it stays small, and that it never stops a run.</summary>
public sealed partial class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has an empty folder
    /// of its own and file names cannot clash between cases.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("zelvo-log-test-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A line starts with a local time to the millisecond with its UTC offset, a number in brackets
    /// and the level. Tests use this to pick log entries out of other text, such as the filler that
    /// a test puts in the file beforehand.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d \[\d+\] (Info|Warning|Error): ")]
    private static partial Regex LinePrefix();

    /// <summary>
    /// The app's own variable is taken as it stands, while the state home gets a zelvo folder
    /// added. A relative state home ("state") and blank values count as unset, so those rows fall
    /// through to .local/state under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/zelvo-logs", "/home/p/state", "/home/p", "/tmp/zelvo-logs")]
    [InlineData(null, "/home/p/state", "/home/p", "/home/p/state/zelvo")]
    [InlineData(null, "state", "/home/p", "/home/p/.local/state/zelvo")]
    [InlineData(null, null, "/home/p", "/home/p/.local/state/zelvo")]
    [InlineData("", " ", "/home/p", "/home/p/.local/state/zelvo")]
    public void DefaultFolder_FromTheEnvironment_OwnVariableThenStateHomeThenHome(string? own, string? stateHome, string home, string expected)
    {
        // The lookup is passed in as a function, so the cases run without changing the test
        // process's real environment.
        var environment = new Dictionary<string, string?> { [LogFile.FolderVariable] = own, ["XDG_STATE_HOME"] = stateHome, ["HOME"] = home };

        Assert.Equal(expected, LogFile.DefaultFolder(name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Rotation with a limit of 400 bytes: <paramref name="existing"/> bytes already in the file, then
    /// <paramref name="lines"/> lines whose messages are <paramref name="messageLength"/> characters.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 50, false)]
    [InlineData(0, 20, 50, true)]
    [InlineData(380, 1, 50, true)]
    [InlineData(5000, 2, 50, true)]
    [InlineData(0, 2, 1000, true)]
    [InlineData(0, 100, 10, true)]
    public void Write_PastTheLimit_MovesTheFileToItsOneOldCopyAndGoesOnInAFreshOne(int existing, int lines, int messageLength, bool rotated)
    {
        const long limit = 400;
        var current = Path.Combine(root, LogFile.FileName);
        var old = Path.Combine(root, LogFile.OldFileName);
        // The closing newline is one of the bytes, so 380 gives 379 letters and a newline: exactly
        // 380 bytes, ending on a whole line.
        var earlier = existing == 0 ? "" : new string('e', existing - 1) + "\n";
        if (existing > 0)
            File.WriteAllText(current, earlier);

        using (var log = new LogFile(root, limit))
        {
            // The four-digit number lets the check below tell which lines survived and in what
            // order; the padding brings the message to its set length.
            for (int i = 0; i < lines; i++)
                log.Write(LogLevel.Info, $"line {i:D4} ".PadRight(messageLength, '.'));
        }

        string[] names = rotated ? [LogFile.FileName, LogFile.OldFileName] : [LogFile.FileName];
        Assert.Equal(names, Directory.GetFileSystemEntries(root).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal));
        // Sixty is a generous allowance for the prefix and newline. Messages of 1000 come to 1060,
        // over the limit of 400, so the size check is waived for them; messages of 50 come to 110
        // and are held to it.
        bool lineOverLimit = messageLength + 60 > limit;
        // The file found at the start moves aside whole when the first line would take it past the limit.
        bool earlierMovedAside = existing > 0 && existing + 100 > limit;
        if (earlierMovedAside)
            Assert.Equal(earlier, File.ReadAllText(old));
        // What the log wrote itself stays within the limit, but for a single line longer than that.
        foreach (var file in names.Select(n => Path.Combine(root, n)).Where(f => !(earlierMovedAside && f == old)))
            Assert.True(lineOverLimit || new FileInfo(file).Length <= limit, $"{Path.GetFileName(file)} is {new FileInfo(file).Length} bytes");
        // The old copy and the current file read on as one: the lines written, in order, none lost since the old copy began.
        var text = (rotated ? File.ReadAllText(old) : "") + File.ReadAllText(current);
        // The filler has no log prefix, so it drops out here and only numbered entries are left to
        // parse.
        var written = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => LinePrefix().IsMatch(l))
            .Select(l => int.Parse(Regex.Match(l, @"Info: line (\d{4})").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(written);
        // Rotation may drop the oldest lines but must leave an unbroken tail. If 7 of 20 lines
        // survive, the numbers must be 13 to 19.
        Assert.Equal(Enumerable.Range(lines - written.Count, written.Count), written);
        Assert.Equal(lines - 1, written[^1]);
    }

    [Fact]
    public void Write_AtTheDefaultLimit_RotatesAtOneMebibyte()
    {
        using (var log = new LogFile(root))
        {
            var message = new string('m', 100);
            // The step of 150 is an estimate of one line's size, a message of 100 plus its prefix.
            // Running 100,000 past the limit leaves room for lines that are somewhat shorter and
            // still forces a rotation.
            for (long written = 0; written < LogFile.DefaultLimit + 100_000; written += 150)
                log.Write(LogLevel.Info, message);
        }

        long oldSize = new FileInfo(Path.Combine(root, LogFile.OldFileName)).Length;
        // A line here is shorter than 200 bytes, so a file moved aside only when the next line
        // would not fit ends within 200 bytes of the limit.
        Assert.InRange(oldSize, LogFile.DefaultLimit - 200, LogFile.DefaultLimit);
        Assert.InRange(new FileInfo(Path.Combine(root, LogFile.FileName)).Length, 1, LogFile.DefaultLimit);
    }

    public static TheoryData<string> Unwritable() =>
        ["log folder is a file", "log file is a folder", SpecialFiles.Fifo, SpecialFiles.LinkToZero, SpecialFiles.Socket, "old copy is a folder"];

    /// <summary>
    /// Each case blocks the log in a different way, yet all must end the same: the log is marked
    /// broken, one problem is told, and no exception leaves the constructor, Write or Dispose.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Unwritable))]
    public void Write_WhereTheLogCannotBeWritten_TellsOneLineOnceAndNeverThrows(string kind)
    {
        Skip.If(kind is SpecialFiles.Fifo or SpecialFiles.LinkToZero or SpecialFiles.Socket && !SpecialFiles.Supported, "no special files here");
        string folder = root;
        IDisposable? special = null;
        switch (kind)
        {
            case "log folder is a file":
                folder = Path.Combine(root, "afile");
                File.WriteAllText(folder, "not a folder");
                break;
            case "log file is a folder":
                Directory.CreateDirectory(Path.Combine(root, LogFile.FileName));
                break;
            case "old copy is a folder":
                // These 500 bytes are already over the limit of 400 used below, so the first write
                // has to rotate and meets the folder standing in the old copy's place.
                File.WriteAllText(Path.Combine(root, LogFile.FileName), new string('x', 500));
                Directory.CreateDirectory(Path.Combine(root, LogFile.OldFileName));
                break;
            default:
                special = SpecialFiles.Make(kind, Path.Combine(root, LogFile.FileName));
                break;
        }
        var problems = new List<string>();
        // A null resource is allowed in a using statement, which covers the cases without a
        // special file. The log is disposed first, while the special file is still there.
        using (special)
        using (var log = new LogFile(folder, limit: 400, problem: problems.Add))
        {
            // Three writes show that the problem is told once and not again for each line.
            for (int i = 0; i < 3; i++)
                log.Write(LogLevel.Warning, "something to tell");
            Assert.True(log.IsBroken);
        }

        var line = Assert.Single(problems);
        Assert.StartsWith($"zelvo: the log file '{Path.Combine(folder, LogFile.FileName)}' cannot be written (", line, StringComparison.Ordinal);
        Assert.EndsWith("); the game goes on without it", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Information lines must be in the file and missing from standard output; an empty error list
    /// also rules out warnings on standard error.
    /// </summary>
    [Fact]
    public void GameRun_WritesEveryLineOfItsLog_InformationToo_AndKeepsItOffTheConsole()
    {
        var logs = Path.Combine(root, "logs");
        var data = Path.Combine(root, "data");

        // The default run of 120 frames reaches the first level, whose start the game tells as information.
        var run = AppProcess.RunWith(new Dictionary<string, string?> { [LogFile.FolderVariable] = logs }, "--headless", "--data-dir", data);

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Empty(run.ErrorLines);
        var lines = File.ReadAllLines(Path.Combine(logs, LogFile.FileName)).Where(l => LinePrefix().IsMatch(l)).ToList();
        Assert.Contains(lines, l => l.EndsWith($"Info: started: dotnet zelvo.dll --headless --data-dir {data}", StringComparison.Ordinal));
        // The start line is left out so that NotEmpty proves the game itself logged something.
        var info = lines.Where(l => l.Contains("] Info: ", StringComparison.Ordinal) && !l.Contains("Info: started: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(info);
        // Only the message is searched for, since the console would not carry the file's time
        // prefix. The 6 is the length of "Info: ".
        foreach (var l in info)
            Assert.DoesNotContain(l[(l.IndexOf("Info: ", StringComparison.Ordinal) + 6)..], run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers help, an unknown option and a content check. The exit codes differ in meaning, so
    /// only the folder is checked.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--what")]
    [InlineData("--check-content")]
    public void RunThatPlaysNothing_LeavesTheLogFolderAlone(string option)
    {
        // The folder is named but not created here, so finding it afterwards would mean that the
        // run made it.
        var logs = Path.Combine(root, "logs");

        AppProcess.RunWith(new Dictionary<string, string?> { [LogFile.FolderVariable] = logs }, option);

        Assert.False(Directory.Exists(logs));
    }

    [Fact]
    public void GameRun_LogFolderCannotBeMade_GoesOnWithOneLineOnStandardError()
    {
        var afile = Path.Combine(root, "afile");
        File.WriteAllText(afile, "not a folder");

        // The log folder is placed below a regular file, so creating it must fail, whatever rights
        // the user has.
        var run = AppProcess.RunWith(new Dictionary<string, string?> { [LogFile.FolderVariable] = Path.Combine(afile, "logs") },
            "--headless", "--frames", "5", "--data-dir", Path.Combine(root, "data"));

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Contains("frames: 5", run.Output, StringComparison.Ordinal);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"zelvo: the log file '{Path.Combine(afile, "logs", LogFile.FileName)}' cannot be written", line, StringComparison.Ordinal);
    }
}
