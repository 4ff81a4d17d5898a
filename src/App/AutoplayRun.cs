using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Raylib;
using Game;
using ZelvoGame.Autoplay;

namespace Zelvo.App;

/// <summary>
/// The app's --autoplay: the game starts as usual (the start-up scene) at the chosen level, and the bot plays every
/// level from there to the end of the level list, headless as fast as the machine allows or in a window at its frame
/// rate. One line per level on standard output as it ends, then a summary. With --record the bot's pointer input is
/// recorded like a person's, over every level it plays, and the run ends with the lines a recorded run ends with.
/// </summary>
public static class AutoplayRun
{
    /// <summary>Simulated seconds a level may take before it counts as lost.</summary>
    public const float LevelTimeLimit = 120f;

    /// <summary>
    /// Runs the bot in <paramref name="context"/> (its content registered, nothing loaded), whose shared generator was
    /// seeded with <paramref name="seed"/> (null: not known, so nothing can be recorded); returns the exit code. The
    /// levels played on threads of their own write their log lines to <paramref name="log"/> too.
    /// </summary>
    public static int Run(EngineContext context, AppOptions options, string contentRoot, int? seed, TextWriter output, TextWriter errors, LogFile log)
    {
        int first = options.Level ?? 0;
        var list = CustomSceneManager.LoadLevelList();
        int count = list?.levels?.Length ?? 0;
        if (count == 0)
            return Fail(errors, "--autoplay: the content has no level list to play (DefLevelList)");
        if (first >= count)
            return Refuse(errors, $"--autoplay --level {first}: the level list has levels 0 to {count - 1}");

        int jobs = options.JobsFor(count - first);
        if (jobs > 1)
            return ParallelAutoplay.Run(context, options, contentRoot, first, count, jobs, output, errors, log);

        var bot = AutoplayBot.Install(context);
        var director = AutoplayDirector.Create(bot, lastLevel: count - 1, LevelTimeLimit);
        director.LevelEnded += result => output.WriteLine(result);
        InputRecorder? recorder = null;
        if (options.RecordPath is not null)
        {
            string path = Path.GetFullPath(options.RecordPath);
            try
            {
                // The recorder owns the writer and closes it when it is disposed at the end of the run.
#pragma warning disable CA2000
                recorder = new InputRecorder(context, bot, new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)),
                    seed ?? throw new InvalidOperationException("A recorded run needs its seed."), Game.ResourcesPath.StartupScene,
                    properties: RecordedRuns.AutoplayPropertiesOf(first, count - 1));
#pragma warning restore CA2000
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(errors, $"--record: '{path}' cannot be written: {e.Message}");
            }
            InputState.Of(context).Source = recorder;
        }
        try
        {
            return Play(context, options, contentRoot, first, count, bot, director, recorder, output, errors);
        }
        finally
        {
            recorder?.Dispose();
        }
    }

    private static int Play(EngineContext context, AppOptions options, string contentRoot, int first, int count, AutoplayBot bot,
        AutoplayDirector director, InputRecorder? recorder, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        // From the first level asked for (level 0 unless --level), whatever level the data folder has reached.
        if (GameStartup.Build(context, options, options.Scene, first) is { } buildProblem)
            return Fail(errors, buildProblem);

        // Headless, the wall-clock time of the frames in which the bot plays, apart from loading and results.
        double playing = double.NaN;
        if (options.Headless)
        {
            long playTicks = PlayHeadless(context, bot, director, options.Frames);
            playing = playTicks / (double)Stopwatch.Frequency;
        }
        else
        {
            int frames = RaylibHost.Run(context, new WindowOptions
            {
                MaxFrames = options.Frames,
                Multisampling = options.Multisampling,
                FontPath = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"),
                TargetFps = options.Fps,
                // The bot's finger in place of the window's mouse; the keys (F3, Escape) stay the player's.
                Input = devices =>
                {
                    bot.Devices = devices;
                    return recorder ?? (IInputSource)bot;
                },
                Until = () => director.Finished,
            });
            if (frames < 0)
                return Program.Failed;
        }
        int won = director.Results.Count(r => r.Won);
        output.WriteLine(Summary(won, director.Results.Count, director.PlayedSeconds, clock.Elapsed.TotalSeconds, 1, playing));
        if (recorder is not null)
        {
            // The recording ends here: a replay runs as many frames and comes to these poses.
            recorder.Dispose();
            output.WriteLine($"frames: {recorder.FrameCount}");
            output.WriteLine($"poses: {Engine.Diagnostics.PoseSnapshot.Capture(context).HashText}");
        }
        bool allPlayed = director.Results.Count == count - first;
        if (!allPlayed)
            errors.WriteLine($"zelvo: --autoplay stopped after {director.Results.Count} of {count - first} level(s)");
        return allPlayed && won == director.Results.Count && context.Log.ErrorCount == 0 ? Program.Ok : Program.Failed;
    }

    /// <summary>
    /// Runs frames of <paramref name="context"/> headless until <paramref name="director"/> has finished (or
    /// <paramref name="frameCap"/> frames have run, when it is above 0); returns the stopwatch ticks of the frames in
    /// which the bot played, apart from loading and results.
    /// </summary>
    internal static long PlayHeadless(EngineContext context, AutoplayBot bot, AutoplayDirector director, int frameCap)
    {
        float dt = context.Time.FixedDeltaTime;
        int frames = 0;
        long playTicks = 0;
        while (!director.Finished && (frameCap == 0 || frames < frameCap))
        {
            bool play = bot.Playing;
            long start = Stopwatch.GetTimestamp();
            context.RunFrame(dt);
            if (play)
                playTicks += Stopwatch.GetTimestamp() - start;
            frames++;
        }
        return playTicks;
    }

    /// <summary>
    /// The summary line: levels won of those played, simulated seconds against <paramref name="wall"/> seconds, and,
    /// when known, the simulated seconds per second of one job while the bot played (<paramref name="playing"/> is the
    /// seconds of those frames over all jobs; NaN when not measured).
    /// </summary>
    internal static string Summary(int won, int played, float simulated, double wall, int jobs, double playing)
    {
        string onJobs = jobs > 1 ? string.Create(CultureInfo.InvariantCulture, $" on {jobs} jobs") : "";
        string whilePlaying = double.IsNaN(playing) || playing <= 0.0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; {simulated / playing:0.0}{(jobs > 1 ? " per job" : "")} while playing, the rest of the time loading levels and showing results");
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {won} of {played} level(s) won; {simulated:0.0} s simulated in {wall:0.0} s ({simulated / wall:0.0} simulated seconds per second{onJobs}{whilePlaying})");
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"zelvo: {message}");
        return Program.Failed;
    }

    private static int Refuse(TextWriter errors, string message)
    {
        errors.WriteLine($"zelvo: {message}");
        return Program.Refused;
    }
}
