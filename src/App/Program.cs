using Engine;
using Engine.Content;
using Engine.Raylib;

namespace Zelvo.App;

public static class Program
{
    /// <summary>The app's name as a folder name: its data lives in $XDG_DATA_HOME/zelvo.</summary>
    public const string ProductName = "zelvo";

    public const string WindowTitle = "Zelvo";

    /// <summary>Environment variable that names the data folder when --data-dir does not.</summary>
    public const string DataDirectoryVariable = "ZELVO_DATA_DIR";

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"zelvo: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.GenerateConstants)
            return GenerateConstants(options.ContentDir);
        var contentRoot = options.ContentDir is null ? ContentService.DefaultRoot() : Path.GetFullPath(options.ContentDir);
        if (options.CheckContent)
            return CheckContent(contentRoot, Console.Out, Console.Error);

        using var context = new EngineContext(new EngineOptions
        {
            ProductName = ProductName,
            WindowTitle = WindowTitle,
            DataDirectoryVariable = DataDirectoryVariable,
            RandomSeed = options.Seed,
            PersistentDataPath = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            ContentRoot = contentRoot,
        });
        context.Log.Message += PrintLog;
        ZelvoGame.GameContent.Register(context);

        GameStartup.Build(context, options);

        if (options.Headless)
        {
            context.RunFrames(options.Frames, context.Time.FixedDeltaTime);
            Console.WriteLine($"frames: {context.Time.FrameCount}");
            return context.Log.ErrorCount == 0 ? 0 : 1;
        }

        int frames = RaylibHost.Run(context, new WindowOptions
        {
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Multisampling = options.Multisampling,
            FontPath = Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf"),
            // A screenshot shows the same moment of the game on every machine, and a run that scripts the mouse
            // meanwhile (the window tests) gets real time to do it.
            FixedFrameTime = options.ScreenshotPath is null ? 0f : 1f / 60f,
            TargetFps = options.ScreenshotPath is null ? 0 : 60,
        });
        if (frames < 0)
            return 1;
        Console.WriteLine($"frames: {frames}");
        return 0;
    }

    /// <summary>Rewrites the constant classes of tags, layers and animation states in the source tree around the working folder.</summary>
    private static int GenerateConstants(string? contentDir)
    {
        string? root = ZelvoLib.ConstantsGenerator.FindRepositoryRoot(Environment.CurrentDirectory);
        if (root is null)
        {
            Console.Error.WriteLine($"zelvo: --generate-constants runs inside the source tree (no {ZelvoLib.ConstantsGenerator.SolutionFile} above {Environment.CurrentDirectory})");
            return 1;
        }
        try
        {
            foreach (var (path, changed) in ZelvoLib.ConstantsGenerator.WriteInto(root, contentDir is null ? null : Path.GetFullPath(contentDir)))
                Console.WriteLine($"{(changed ? "wrote" : "unchanged")} {Path.GetRelativePath(root, path)}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelvo: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Checks every file of the content folder <paramref name="contentRoot"/>: the engine's check of scenes, templates,
    /// assets and media, and, when the folder has project settings, the constant generator's reading of them. Lists each problem on
    /// <paramref name="errors"/>; returns 0 when there are none, 1 otherwise.
    /// </summary>
    public static int CheckContent(string contentRoot, TextWriter output, TextWriter errors)
    {
        var report = ContentCheck.Run(contentRoot, ZelvoGame.GameContent.Register);
        var problems = report.Problems.Select(p => p.ToString()).ToList();
        if (Directory.Exists(Path.Combine(contentRoot, ContentCheck.SettingsFolder)))
        {
            try
            {
                ZelvoLib.ConstantsGenerator.Generate(contentRoot);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                problems.Add($"{ContentCheck.SettingsFolder}: {e.Message}");
            }
        }
        foreach (var p in problems)
            errors.WriteLine(p);
        output.WriteLine($"content: {report.FileCount} file(s) in {contentRoot}, {(problems.Count == 0 ? "no problems" : $"{problems.Count} problem(s)")}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static void PrintLog(LogEntry e)
    {
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{e.Level}] {e.Message}");
    }
}
