using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Raylib;

namespace Zelvo.WindowBench;

/// <summary>
/// A game level in the window, replayed from a recording (the same frames and input on every run): its frames per
/// second uncapped, with the debug overlay's inspector closed, or open with the player picked.
/// </summary>
internal static class LevelRun
{
    /// <summary>CPU time of the whole process (the game's thread and the software renderer's) per frame of the last run, in milliseconds.</summary>
    public static double CpuMillisecondsPerFrame { get; private set; }

    public static RunStatistics Run(string recordingPath, bool inspector, int warmup, int frames)
    {
        var recording = InputRecording.Load(recordingPath);
        string content = ContentFolder();
        string data = Directory.CreateTempSubdirectory("zelvo-window-level-").FullName;
        try
        {
            using var context = new EngineContext(new EngineOptions
            {
                ProductName = "zelvo",
                RandomSeed = recording.Seed,
                FixedDeltaTime = recording.FixedStep,
                PersistentDataPath = data,
                ContentRoot = content,
            });
            context.Log.Message += e =>
            {
                if (e.Level != LogLevel.Info)
                    Console.Error.WriteLine($"[{e.Level}] {e.Message}");
            };
            ContentService.Of(context).Root = content;
            ZelvoGame.GameContent.Register(context);
            if (SceneLoader.Of(context).LoadNow(recording.Scene) is null)
                throw new InvalidOperationException($"{recording.Scene} did not load.");
            var replay = new InputReplay(recording);
            if (inspector)
            {
                context.DebugOverlay = true;
                var player = SceneObject.FindWithTag("Player")!.GetComponent<ZelvoEcsIntegration.SceneObjectEntity>()!.entity;
                Inspector.Of(context).PickedKey = ZelvoLib.DebugUtils.EcsInspector.KeyOf(player.idx, player.generationId);
            }
            var stats = new RunStatistics { WarmupFrames = warmup };
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            int ran = RaylibHost.Run(context, new WindowOptions
            {
                Width = BenchScene.Width,
                Height = BenchScene.Height,
                MaxFrames = Math.Min(recording.FrameCount, warmup + frames),
                FontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf"),
                Statistics = stats,
                Input = _ => replay,
                FrameTime = recording.FrameTime,
                TargetFps = 0,
            });
            if (ran < 0)
                throw new InvalidOperationException("The window did not open.");
            CpuMillisecondsPerFrame = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / ran;
            return stats;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Run it inside the repository (no Zelvo.slnx above the working folder).");
    }
}
