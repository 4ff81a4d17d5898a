using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zelvo.App;

/// <summary>
/// Where a window run's start spent its time, written to the log file (information only, never to the console) once
/// the first frame is on screen: how long after the process began that was, and the stages from the entry into
/// <see cref="Program.Main"/> to that moment. Marks are taken on the main thread and cost a time stamp each; the line
/// itself is put together after the first frame, off the main thread.
/// </summary>
internal sealed class StartupTimes
{
    private const int MostMarks = 16;

    private static long mainEntered;
    private static TimeSpan mainJitTime;
    private static long mainJitCount;

    /// <summary>The runtime's record of the methods a window run compiles as it starts, kept beside the log file.</summary>
    public const string ProfileName = "window-start.jitprofile";

    /// <summary>
    /// Has the runtime compile, on a thread of its own, the methods the last window run compiled as it started
    /// (before the main thread first calls them), and record this run's for the next. The main thread compiled about
    /// 100 ms of methods before the first frame; with the record, about a third of that. Where the folder cannot be
    /// written the runtime records nothing and each start compiles as it goes. Call once per process, on its main thread.
    /// </summary>
    public static void CompileAhead(string folder)
    {
        if (!Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(ProfileName);
    }

    /// <summary>Notes the entry into <see cref="Program.Main"/>, where the stages begin.</summary>
    public static void MainEntered()
    {
        mainEntered = Stopwatch.GetTimestamp();
        mainJitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        mainJitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
    }

    private readonly string?[] names = new string?[MostMarks];
    private readonly long[] stamps = new long[MostMarks];
    private readonly TimeSpan[] jitTimes = new TimeSpan[MostMarks];
    private readonly long[] jitCounts = new long[MostMarks];
    private int count;
    private bool written;
    private Task? writing;

    /// <summary>Notes that the start has just finished the stage <paramref name="name"/> (a short phrase).</summary>
    public void Mark(string name)
    {
        if (count == MostMarks || written)
            return;
        names[count] = name;
        stamps[count] = Stopwatch.GetTimestamp();
        // Compiling on this thread only: the runtime's background recompiles of hot methods run beside the start.
        jitTimes[count] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        jitCounts[count] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        count++;
    }

    /// <summary>
    /// Marks the first frame shown and writes the line to <paramref name="log"/> on a worker thread (reading the
    /// process's start time loads code the frame loop has no use for). Only the first call counts.
    /// </summary>
    public void FirstFrameShown(LogFile log)
    {
        if (written)
            return;
        Mark("first frame shown");
        written = true;
        long shownAt = stamps[count - 1];
        var shownWall = DateTime.UtcNow;
        writing = Task.Run(() => log.Write(Engine.LogLevel.Info, Describe(shownAt, shownWall)));
    }

    /// <summary>The phrase the line uses for the window's stage <paramref name="stage"/>.</summary>
    public static string Describe(Engine.Raylib.StartStage stage) => stage switch
    {
        Engine.Raylib.StartStage.WindowOpen => "window",
        Engine.Raylib.StartStage.RendererReady => "renderer",
        Engine.Raylib.StartStage.SoundStarted => "sound device",
        Engine.Raylib.StartStage.FirstFrameRun => "first engine frame",
        _ => "first frame shown",
    };

    /// <summary>Waits until the line is written, so that a short run closing its log right after still has it.</summary>
    public void Finish() => writing?.Wait();

    private string Describe(long shownAt, DateTime shownWall)
    {
        var text = new StringBuilder("start: first frame shown at ");
        text.Append(shownWall.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(" UTC, ");
        // The kernel keeps a process's start time in scheduler ticks (10 ms on most systems).
        double sinceStart = (shownWall - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        text.Append(CultureInfo.InvariantCulture, $"{sinceStart:0} ms after the process started, ");
        text.Append(CultureInfo.InvariantCulture, $"{Stopwatch.GetElapsedTime(mainEntered, shownAt).TotalMilliseconds:0.0} ms after Main began:");
        long previous = mainEntered;
        var previousJit = mainJitTime;
        long previousCount = mainJitCount;
        for (int i = 0; i < count; i++)
        {
            text.Append(CultureInfo.InvariantCulture,
                $" {names[i]} {Stopwatch.GetElapsedTime(previous, stamps[i]).TotalMilliseconds:0.0} (JIT {(jitTimes[i] - previousJit).TotalMilliseconds:0.0} for {jitCounts[i] - previousCount})");
            text.Append(i + 1 < count ? ',' : '.');
            previous = stamps[i];
            previousJit = jitTimes[i];
            previousCount = jitCounts[i];
        }
        return text.ToString();
    }
}
