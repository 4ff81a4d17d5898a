using Engine;
using Engine.Raylib;

namespace Zelvo.App;

public static class Program
{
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

        using var context = new EngineContext(new EngineOptions
        {
            RandomSeed = options.Seed,
            PersistentDataPath = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
        });
        context.Log.Message += PrintLog;

        GameStartup.Build(context, options);

        if (options.Headless)
        {
            context.RunFrames(options.Frames, context.Time.FixedDeltaTime);
            Console.WriteLine($"frames: {context.Time.FrameCount}");
            return context.Log.ErrorCount == 0 ? 0 : 1;
        }

        int frames = RaylibHost.Run(context, new WindowOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath });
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

    private static void PrintLog(LogEntry e)
    {
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{e.Level}] {e.Message}");
    }
}
