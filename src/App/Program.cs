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

    private static void PrintLog(LogEntry e)
    {
        var writer = e.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{e.Level}] {e.Message}");
    }
}
