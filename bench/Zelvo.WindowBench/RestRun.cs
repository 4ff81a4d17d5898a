/*
 * Replays an input recording in a real window and prints what its last frames cost in CPU time.
 * Run builds an engine context from the recording's seed and step, loads its scene, then hands the
 * frame loop to RaylibHost. The host calls back for input and frame times, and the frame-time
 * callback also takes the CPU reading at which measuring starts. A second reading after the loop
 * gives the difference, which is set against the frame counts and seconds gathered in the
 * statistics.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Raylib;

namespace Zelvo.WindowBench;

/// <summary>
/// A game level in the window at the default frame cap, replayed from a recording that ends in a long stretch
/// without input (behind a menu or a popup): the CPU time of the whole process over the recording's last
/// <c>measured</c> frames and how the window made them, with the calm idle on or off.
/// </summary>
internal static class RestRun
{
    public static int Run(string recordingPath, int measured, bool calm)
    {
        var recording = InputRecording.Load(recordingPath);
        string content = LevelRun.ContentFolder();
        string data = Directory.CreateTempSubdirectory("zelvo-window-rest-").FullName;
        try
        {
            // Seed and fixed step come from the recording, so the replayed input meets the same
            // random sequence and step size.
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
            // With 1000 recorded frames and 300 measured, the first 700 are warm-up; asking for
            // 1200 measures all 1000.
            int warmup = Math.Max(0, recording.FrameCount - measured);
            var stats = new RunStatistics { WarmupFrames = warmup };
            var process = System.Diagnostics.Process.GetCurrentProcess();
            TimeSpan cpuAtWarmup = default;
            int frame = 0;
            int ran = RaylibHost.Run(context, new WindowOptions
            {
                Width = BenchScene.Width,
                Height = BenchScene.Height,
                MaxFrames = recording.FrameCount,
                FontPath = Path.Combine(content, "fonts", "DejaVuSans.ttf"),
                Statistics = stats,
                Input = _ => replay,
                FrameTime = i =>
                {
                    if (i == warmup)
                    {
                        // Process caches its figures, so without Refresh the reading could be
                        // stale.
                        process.Refresh();
                        cpuAtWarmup = process.TotalProcessorTime;
                    }
                    frame = i;
                    return recording.FrameTime(i);
                },
                CalmIdle = calm,
            });
            if (ran < 0)
                throw new InvalidOperationException("The window did not open.");
            process.Refresh();
            // Processor time sums all threads, so 3 s of CPU over 2 s measured prints as 1.50
            // cores.
            double cpu = (process.TotalProcessorTime - cpuAtWarmup).TotalSeconds;
            var kinds = string.Join(", ", Enum.GetValues<WindowFrame>().Select(k => $"{k} {stats.FramesOf(k)}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(recordingPath)}, calm idle {(calm ? "on" : "off")}: {stats.MeasuredFrames} frames at rest in {stats.Seconds:0.00} s ({stats.FramesPerSecond:0.0} fps), {cpu / stats.Seconds:0.00} cores, {1000 * cpu / Math.Max(1, stats.MeasuredFrames):0.00} ms of CPU per frame; frames: {kinds}"));
            return 0;
        }
        finally
        {
            // The context is declared inside the try, so it is disposed before its data folder is
            // deleted, also after an exception.
            Directory.Delete(data, recursive: true);
        }
    }
}
