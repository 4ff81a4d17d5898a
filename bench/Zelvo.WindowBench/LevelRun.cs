using Engine;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Raylib;

namespace Zelvo.WindowBench;

/// <summary>
/// A game level in the window, replayed from a recording (the same frames and input on every run): its frames per
/// second uncapped, with the debug overlay's inspector closed, or open with the player picked. With a ghost, the
/// recording (of a win) is first replayed headless to leave its run as the level's ghost, and the window's replay
/// then shows that ghost beside the player, drawn at full opacity all the way (where a player would see it fade
/// out, as it overlaps).
/// </summary>
internal static class LevelRun
{
    /// <summary>CPU time of the whole process (the game's thread and the software renderer's) per frame of the last run, in milliseconds.</summary>
    public static double CpuMillisecondsPerFrame { get; private set; }

    /// <param name="fps">Most frames drawn per second (0: as fast as it goes), as the app's --fps.</param>
    public static RunStatistics Run(string recordingPath, bool inspector, int warmup, int frames, bool ghost = false, int fps = 0)
    {
        var recording = InputRecording.Load(recordingPath);
        string content = ContentFolder();
        string data = Directory.CreateTempSubdirectory("zelvo-window-level-").FullName;
        try
        {
            if (ghost)
                LeaveGhost(recording, content, data);
            using var context = NewContext(recording, content, data);
            if (SceneLoader.Of(context).LoadNow(recording.Scene) is null)
                throw new InvalidOperationException($"{recording.Scene} did not load.");
            var replay = new InputReplay(recording);
            if (inspector)
            {
                context.DebugOverlay = true;
                var player = SceneObject.FindWithTag("Player")!.GetComponent<ZelvoEcsIntegration.SceneObjectEntity>()!.entity;
                Inspector.Of(context).PickedKey = ZelvoLib.DebugUtils.EcsInspector.KeyOf(player.idx, player.generationId);
            }
            if (ghost)
            {
                // Once, at the end of the first frame (the level's ghost is made when its controller starts); looking
                // for it every frame would allocate in the frames measured.
                void ShowGhost()
                {
                    context.FrameEnded -= ShowGhost;
                    if (SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>()?.ghost is not { Best: not null } g)
                        throw new InvalidOperationException("The level has no ghost to show.");
                    g.Fades = false;
                }
                context.FrameEnded += ShowGhost;
            }
            return Measure(context, recording, replay, content, warmup, frames, fps);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Replays <paramref name="recording"/> headless with the data folder <paramref name="data"/>, which keeps its run as the level's ghost.</summary>
    private static void LeaveGhost(InputRecording recording, string content, string data)
    {
        using var context = NewContext(recording, content, data);
        if (SceneLoader.Of(context).LoadNow(recording.Scene) is null)
            throw new InvalidOperationException($"{recording.Scene} did not load.");
        var replay = new InputReplay(recording);
        InputState.Of(context).Source = replay;
        replay.RunToEnd(context);
        var level = SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>();
        level?.ghost?.End();
        if (level?.ghost?.Kept != true)
            throw new InvalidOperationException($"The recording '{recording.Scene}' left no ghost: it is not of a won level, or it ends too soon after the win.");
    }

    private static EngineContext NewContext(InputRecording recording, string content, string data)
    {
        var context = new EngineContext(new EngineOptions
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
        return context;
    }

    private static RunStatistics Measure(EngineContext context, InputRecording recording, InputReplay replay, string content, int warmup, int frames, int fps)
    {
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
            TargetFps = fps,
        });
        if (ran < 0)
            throw new InvalidOperationException("The window did not open.");
        CpuMillisecondsPerFrame = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / ran;
        return stats;
    }

    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Run it inside the repository (no Zelvo.slnx above the working folder).");
    }
}
