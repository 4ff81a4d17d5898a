using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Raylib;

namespace Zelvo.App;

/// <summary>
/// The program. Exit codes: 0 done; 1 the run failed or logged errors; 2 the command line was refused; 70 an internal
/// error. Every refusal or failure is told in one line on standard error, never as a stack trace; a game run also
/// writes its whole log (information too) to the log file (<see cref="LogFile"/>), and an internal error's stack goes there.
/// </summary>
public static class Program
{
    /// <summary>The app's name as a folder name: its data lives in $XDG_DATA_HOME/zelvo.</summary>
    public const string ProductName = "zelvo";

    public const string WindowTitle = "Zelvo";

    /// <summary>Environment variable that names the data folder when --data-dir does not.</summary>
    public const string DataDirectoryVariable = "ZELVO_DATA_DIR";

    public const int Ok = 0;
    public const int Failed = 1;
    public const int Refused = 2;

    /// <summary>Unexpected faults of the program itself (an exception nothing else caught).</summary>
    public const int InternalError = 70;

    public static int Main(string[] args)
    {
        StartupTimes.MainEntered();
        int code = Run(args, Console.Out, Console.Error, startingProcess: true);
        // The sound device closes on a worker thread while the window closes. A quick close is let finish; a slow
        // one (a sound server can take seconds) is left to the system, which ends the connection with the process.
        RaylibAudioOutput.WaitForClose(TimeSpan.FromMilliseconds(100));
        return code;
    }

    /// <summary>Runs the program with <paramref name="args"/>, writing normal output and errors to the given writers.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Run(args, output, errors, startingProcess: false);

    /// <param name="args">The command line.</param>
    /// <param name="output">Normal output.</param>
    /// <param name="errors">Warnings, errors and refusals.</param>
    /// <param name="startingProcess">True when this run is the process's own (<see cref="Main"/>), not a test's in a shared one.</param>
    private static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, bool startingProcess)
    {
        // The log folder comes from the environment only, so that every way of starting the app (and every test) can
        // point it elsewhere without a change to the command line.
        using var log = new LogFile(LogFile.DefaultFolder(Environment.GetEnvironmentVariable), problem: errors.WriteLine);
        try
        {
            return RunChecked(args, output, errors, log, startingProcess);
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"internal error: {e}");
            errors.WriteLine($"zelvo: internal error: {e.GetType().Name}: {OneLine(e.Message)}");
            return InternalError;
        }
    }

    private static int RunChecked(IReadOnlyList<string> args, TextWriter output, TextWriter errors, LogFile log, bool startingProcess)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
            return Refuse(errors, $"{error} (--help lists the options)");
        if (options.Help)
        {
            output.WriteLine(AppOptions.Usage(LaunchCommand.Current));
            return Ok;
        }
        string? contentRoot = null;
        if (options.ContentDir is not null)
        {
            contentRoot = Path.GetFullPath(options.ContentDir);
            if (!Directory.Exists(contentRoot))
                return Refuse(errors, File.Exists(contentRoot)
                    ? $"--content: '{contentRoot}' is a file, not a folder"
                    : $"--content: there is no folder '{contentRoot}'");
        }
        contentRoot ??= ContentService.DefaultRoot();
        if (options.CheckContent)
            return CheckContent(contentRoot, output, errors);
        if (options.ScreenshotPath is not null && PathChecks.FileProblem(Path.GetFullPath(options.ScreenshotPath)) is { } shotProblem)
            return Refuse(errors, $"--screenshot: {shotProblem}");
        if (options.RecordPath is not null && PathChecks.FileProblem(Path.GetFullPath(options.RecordPath)) is { } recordProblem)
            return Refuse(errors, $"--record: {recordProblem}");
        InputRecording? recording = null;
        if (options.ReplayPath is not null && (recording = RecordedRuns.Load(options.ReplayPath, out var replayProblem)) is null)
            return Refuse(errors, replayProblem!);

        // A replay keeps whatever it saves away from the player's progress, unless it is told where to keep it.
        string? replayData = recording is not null && options.DataDir is null ? Directory.CreateTempSubdirectory("zelvo-replay-").FullName : null;
        // Only a window run that got past the command line's checks records its start, so that a refused one (a
        // mistyped option, say) leaves the last good record in place.
        if (startingProcess && !options.Headless)
            StartupTimes.CompileAhead(log.Folder);
        try
        {
            return RunGame(options, contentRoot, recording, replayData, output, errors, log, args);
        }
        finally
        {
            if (replayData is not null)
                Directory.Delete(replayData, recursive: true);
        }
    }

    private static int RunGame(AppOptions options, string contentRoot, InputRecording? recording, string? replayData,
        TextWriter output, TextWriter errors, LogFile log, IReadOnlyList<string> args)
    {
        var times = new StartupTimes();
        times.Mark("command line");
        // A recorded run picks its seed now if the command line gives none, so that the recording can name it.
        int? seed = recording?.Seed ?? options.Seed ?? (options.RecordPath is not null ? Environment.TickCount : null);
        // The bot's progress is its own: unless told where, it plays in a fresh folder, not in the player's.
        string? autoplayData = options.Autoplay && options.DataDir is null ? Directory.CreateTempSubdirectory("zelvo-autoplay-").FullName : null;
        using var context = new EngineContext(new EngineOptions
        {
            ProductName = ProductName,
            WindowTitle = WindowTitle,
            DataDirectoryVariable = DataDirectoryVariable,
            RandomSeed = seed,
            FixedDeltaTime = recording?.FixedStep ?? new EngineOptions().FixedDeltaTime,
            PersistentDataPath = replayData ?? (options.DataDir is null ? autoplayData : Path.GetFullPath(options.DataDir)),
            ContentRoot = contentRoot,
        });
        if (PathChecks.WritableFolderProblem(context.PersistentDataPath) is { } dataProblem)
            return Refuse(errors, options.DataDir is null
                ? $"the data folder {dataProblem} (set {DataDirectoryVariable} or --data-dir to a folder)"
                : $"--data-dir: {dataProblem}");
        // Warnings and errors are diagnostics for standard error; information goes to the log file only, so standard
        // output carries only the run's own results. The log file has every line.
        log.Write(LogLevel.Info, $"started: {LaunchCommand.Current}{string.Concat(args.Select(a => " " + a))}");
        context.Log.Message += e =>
        {
            log.Write(e.Level, e.Message);
            if (e.Level != LogLevel.Info)
                errors.WriteLine($"[{e.Level}] {e.Message}");
        };
        ContentService.Of(context).Root = contentRoot;
        Zelvo.Demos.DemosContent.Register(context);
        times.Mark("engine context");
        // The window's libraries and GL driver load on a worker while the first scene is built.
        using var displayWarmUp = options.Headless || options.Autoplay ? null : DisplayWarmUp.Start();
        string? scene = recording?.Scene ?? options.Scene;
        // An unknown scene name is a mistake on the command line (or in the recording), refused like one.
        if (scene is not null && GameStartup.CheckScene(context, scene) is { } sceneProblem)
            return Refuse(errors, recording is null ? sceneProblem : $"--replay {options.ReplayPath}: the recorded scene cannot be played: {sceneProblem}");
        int? level = options.Level;
        int? autoplayLast = null;
        if (recording is not null && !RecordedRuns.TryLevelOf(recording, out level))
            return Refuse(errors, $"--replay {options.ReplayPath}: the recording's level '{recording.Properties[RecordedRuns.LevelProperty]}' is not a level number");

        // A person playing in a window starts each level with a touch; the bot and headless runs start at once, and a
        // replay starts its levels as its recording did.
        bool waits = !options.Headless && !options.Autoplay;
        if (recording is not null && !RecordedRuns.TryStartOf(recording, out waits))
            return Refuse(errors, $"--replay {options.ReplayPath}: the recording's {RecordedRuns.StartProperty} '{recording.Properties[RecordedRuns.StartProperty]}' is neither {RecordedRuns.StartOnFirstInput} nor {RecordedRuns.StartAtOnce}");
        ZelvoGame.LevelStartSystem.StartOnFirstInput = waits;

        if (options.Autoplay)
        {
            try
            {
                return AutoplayRun.Run(context, options, contentRoot, seed, output, errors, log);
            }
            finally
            {
                if (autoplayData is not null)
                    DeleteQuietly(autoplayData);
            }
        }

        if (recording is not null && !RecordedRuns.TryAutoplayOf(recording, out autoplayLast))
            return Refuse(errors, $"--replay {options.ReplayPath}: the recording's last level '{recording.Properties[RecordedRuns.AutoplayProperty]}' is not a level number");
        if (autoplayLast is { } last)
        {
            // A recording of the bot's run: levels follow each other as they did while it was recorded (made at the
            // same point of the start as there, so that every object is made in the same order).
            var director = ZelvoGame.Autoplay.AutoplayDirector.Create(null, last, AutoplayRun.LevelTimeLimit);
            director.LevelEnded += result => output.WriteLine(result);
        }
        if (GameStartup.Build(context, options, scene, level) is { } buildProblem)
            return Fail(errors, buildProblem);
        times.Mark("first scene");
        // A recording names the level number the run played, so that a replay counts its levels the same way.
        if (level is { } replayedLevel && recording is not null)
            Game.CustomSceneManager.currentLevel = replayedLevel;

        LiveReload? live;
        try
        {
#pragma warning disable CA2000 // disposed by the using right below
            live = options.Watch ? new LiveReload(context, output, errors) : null;
#pragma warning restore CA2000
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return Fail(errors, $"--watch: the content folder '{contentRoot}' cannot be watched: {e.Message}");
        }
        using var watching = live;

        InputRecorder? recorder = null;
        InputReplay? replay = recording is null ? null : new InputReplay(recording);
        LevelWatch? watch = recording is not null || options.RecordPath is not null ? new LevelWatch(context) : null;
        TextWriter? recordFile = null;
        if (options.RecordPath is not null)
        {
            try
            {
#pragma warning disable CA2000 // disposed in the finally at the end of the run
                recordFile = new StreamWriter(Path.GetFullPath(options.RecordPath), append: false, new System.Text.UTF8Encoding(false));
#pragma warning restore CA2000
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(errors, $"--record: '{Path.GetFullPath(options.RecordPath)}' cannot be written: {e.Message}");
            }
        }
        IInputSource ChooseInput(IInputSource? devices)
        {
            if (replay is not null)
                return replay;
            if (recordFile is not null)
                return recorder = new InputRecorder(context, devices, recordFile, seed!.Value, RecordedRuns.SceneOf(options), properties: RecordedRuns.PropertiesOf());
            return devices!;
        }

        int frames;
        try
        {
            if (options.Headless)
            {
                var input = InputState.Of(context);
                if (replay is not null || recordFile is not null)
                    input.Source = ChooseInput(input.Source);
                int limit = replay is null ? options.Frames : options.Frames > 0 ? Math.Min(options.Frames, recording!.FrameCount) : recording!.FrameCount;
                for (int i = 0; i < limit; i++)
                    context.RunFrame(replay is not null ? replay.NextFrameTime : context.Time.FixedDeltaTime);
                frames = limit;
            }
            else
            {
                var (width, height) = recording?.ScreenSize ?? (1280, 720);
                displayWarmUp?.Finish();
                frames = RaylibHost.Run(context, new WindowOptions
                {
                    Width = width,
                    Height = height,
                    MaxFrames = recording is null ? options.Frames : options.Frames > 0 ? Math.Min(options.Frames, recording.FrameCount) : recording.FrameCount,
                    ScreenshotPath = options.ScreenshotPath,
                    Multisampling = options.Multisampling,
                    FontPath = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"),
                    // A screenshot shows the same moment of the game on every machine, and a run that scripts the mouse
                    // meanwhile (the window tests) gets real time to do it.
                    FixedFrameTime = options.ScreenshotPath is null ? 0f : 1f / 60f,
                    FrameTime = recording is null ? null : recording.FrameTime,
                    Input = replay is not null || recordFile is not null ? ChooseInput : null,
                    TargetFps = options.Fps,
                    StageDone = stage =>
                    {
                        if (stage == StartStage.FirstFrameShown)
                            times.FirstFrameShown(log);
                        else
                            times.Mark(StartupTimes.Describe(stage));
                    },
                });
                times.Finish();
                // The window closed: whatever the player changed and nothing has written yet goes to the save file.
                Game.SettingsStore.SaveChanges();
            }
        }
        finally
        {
            recorder?.Dispose();
            recordFile?.Dispose();
        }
        // The reason (no display, a screenshot that could not be written, ...) is already in the log.
        if (frames < 0)
            return Failed;
        output.WriteLine($"frames: {frames}");
        if (watch is not null)
            RecordedRuns.Report(context, watch, output);
        return context.Log.ErrorCount == 0 ? Ok : Failed;
    }

    /// <summary>
    /// Checks every file of the content folder <paramref name="contentRoot"/>: the engine's check of scenes, templates,
    /// assets and media, and, when the folder has project settings, the reading of the game's tables of tags, layers and animation states. Lists each problem on
    /// <paramref name="errors"/>; returns 0 when there are none, 1 otherwise.
    /// </summary>
    public static int CheckContent(string contentRoot, TextWriter output, TextWriter errors)
    {
        var report = ContentCheck.Run(contentRoot, Zelvo.Demos.DemosContent.Register);
        var problems = report.Problems.Select(p => p.ToString()).ToList();
        if (Directory.Exists(Path.Combine(contentRoot, ContentCheck.SettingsFolder)))
        {
            try
            {
                ZelvoGame.ProjectTables.Read(contentRoot);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{ContentCheck.SettingsFolder}: {e.Message}");
            }
        }
        foreach (var p in problems)
            errors.WriteLine(p);
        output.WriteLine($"content: {report.FileCount} file(s) in {contentRoot}, {(problems.Count == 0 ? "no problems" : $"{problems.Count} problem(s)")}");
        return problems.Count == 0 ? Ok : Failed;
    }

    /// <summary>Removes a folder of the run's own; one left behind in the temporary folder harms nothing.</summary>
    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static int Refuse(TextWriter errors, string message)
    {
        errors.WriteLine($"zelvo: {OneLine(message)}");
        return Refused;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"zelvo: {OneLine(message)}");
        return Failed;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
