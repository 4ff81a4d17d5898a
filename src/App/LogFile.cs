using System.Globalization;
using System.Text;
using Engine;

namespace Zelvo.App;

/// <summary>
/// The app's log file, "zelvo.log" in the log folder: every log line of a run (information, warnings, errors), each
/// with its local time and the process id, appended and flushed as it comes so that a run that dies keeps what it
/// wrote. It is kept small: a line that would take the file past <see cref="Limit"/> bytes first moves it to
/// "zelvo.log.1" (replacing the older one), so the two files together hold at most about twice the limit.
/// The file opens on the first line; a run that writes nothing leaves the disk alone.
/// A log that cannot be written never stops the game: the first failure is told once through the problem callback
/// and the file is left alone for the rest of the run. Lines may come from several threads (the parallel autoplay's
/// contexts); two runs at once may interleave their lines in the one file.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "zelvo.log";

    /// <summary>The previous file, kept beside the current one when it rotates.</summary>
    public const string OldFileName = FileName + ".1";

    /// <summary>The size (bytes) at which the file rotates: 1 MiB.</summary>
    public const long DefaultLimit = 1024 * 1024;

    /// <summary>Environment variable that names the log folder (tests point it at a folder of their own).</summary>
    public const string FolderVariable = "ZELVO_LOG_DIR";

    private readonly Lock gate = new();
    private readonly Action<string>? problem;
    private FileStream? stream;
    private bool broken;
    private bool closed;

    /// <summary>
    /// A log file in <paramref name="folder"/> (created when the first line comes) that rotates at
    /// <paramref name="limit"/> bytes; <paramref name="problem"/> hears, once, a one-line reason the log cannot be written.
    /// </summary>
    public LogFile(string folder, long limit = DefaultLimit, Action<string>? problem = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        Folder = Path.GetFullPath(folder);
        Limit = limit;
        this.problem = problem;
    }

    public string Folder { get; }

    /// <summary>Full path of the current file.</summary>
    public string FilePath => Path.Combine(Folder, FileName);

    public long Limit { get; }

    /// <summary>True once a write failed; later lines are dropped.</summary>
    public bool IsBroken
    {
        get
        {
            lock (gate)
                return broken;
        }
    }

    /// <summary>
    /// The log folder: <c>$ZELVO_LOG_DIR</c> when set, else <c>$XDG_STATE_HOME/zelvo</c> (when that is an absolute
    /// path), else <c>~/.local/state/zelvo</c>. <paramref name="environment"/> reads a variable (null when unset).
    /// </summary>
    public static string DefaultFolder(Func<string, string?> environment)
    {
        var own = environment(FolderVariable);
        if (!string.IsNullOrWhiteSpace(own))
            return Path.GetFullPath(own);
        var state = environment("XDG_STATE_HOME");
        var root = !string.IsNullOrWhiteSpace(state) && Path.IsPathRooted(state)
            ? state
            : Path.Combine(environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(root, Program.ProductName);
    }

    /// <summary>Appends one line: "time [pid] Level: message" (a message of several lines keeps them).</summary>
    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTimeOffset.Now:yyyy-MM-dd'T'HH:mm:ss.fffzzz} [{Environment.ProcessId}] {level}: {message}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (gate)
        {
            if (broken || closed)
                return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + bytes.Length > Limit)
                {
                    stream.Dispose();
                    stream = null;
                    File.Move(FilePath, Path.Combine(Folder, OldFileName), overwrite: true);
                    stream = Open();
                }
                stream.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                broken = true;
                stream?.Dispose();
                stream = null;
                problem?.Invoke($"zelvo: the log file '{FilePath}' cannot be written ({e.Message.ReplaceLineEndings(" ")}); the game goes on without it");
            }
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        // Only a regular file is appended to: a named pipe in its place would hold the game until something read it.
        if ((File.Exists(FilePath) || Directory.Exists(FilePath)) && RegularFile.Problem(FilePath, long.MaxValue) is { } notAFile)
            throw new IOException($"it {notAFile}");
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    /// <summary>Closes the file; lines written after this are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            stream?.Dispose();
            stream = null;
        }
    }
}
