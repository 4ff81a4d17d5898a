using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Engine.Input;
using Game;
using ZelvoGame;
using ZelvoGame.Autoplay;

namespace Zelvo.Bench.Game;

/// <summary>
/// Every level of the list played by the autoplay bot, headless, in one engine, twice: the first round warms up, the
/// second is measured. For each level: the steady frames (past the first 150, none in which an object came or went,
/// not the last) that allocated, with their bytes, and the frame times (mean, p99) of all its frames after the first
/// second. Not a BenchmarkDotNet benchmark: the point is which single frames allocate, and the spread of frame times.
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Zelvo.Bench -- level-allocations [--fresh] [LEVEL ...]</c>; the whole level list by default; with <c>--fresh</c> each level gets an engine of its own and is played in it twice.</remarks>
public static class LevelAllocationRun
{
    public const string Command = "level-allocations";

    private const float Frame = 0.02f;
    private const int WarmFrames = 150;

    public static int Run(string[] args)
    {
        string? content = null;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null && content is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                content = Path.Combine(dir.FullName, "content");
        if (content is null)
        {
            Console.Error.WriteLine("level-allocations: run it inside the repository (no Zelvo.slnx above the working folder).");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "zelvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var c = CultureInfo.InvariantCulture;
        var all = new List<double>();
        long steadyBytes = 0;
        int steadyFrames = 0, allocating = 0;
        try
        {
            bool fresh = args.Contains("--fresh");
            var named = args.Where(a => a != "--fresh").ToList();
            List<string> levels;
            using (var listing = NewContext(data, content))
                levels = named.Count > 0 ? named : CustomSceneManager.LoadLevelList()!.levels.Select(l => l.scenePath).ToList();
            // One engine for the whole list, each level played in both rounds; or, with --fresh, an engine per level
            // that plays it twice.
            var shared = fresh ? null : NewContext(data, content);
            try
            {
                var order = fresh ? levels.SelectMany(l => new[] { (l, 0), (l, 1) }).ToList()
                    : Enumerable.Range(0, 2).SelectMany(r => levels.Select(l => (l, r))).ToList();
                EngineContext? own = null;
                foreach (var (scene, round) in order)
                {
                    if (fresh && round == 0)
                    {
                        own?.Dispose();
                        // Disposed when the next level's engine replaces it, on the early return and after the loop.
#pragma warning disable CA2000
                        own = NewContext(data, content);
#pragma warning restore CA2000
                    }
                    var context = shared ?? own!;
                    if (SceneLoader.Of(context).LoadNow(scene) is null)
                    {
                        Console.Error.WriteLine($"level-allocations: {scene} did not load");
                        own?.Dispose();
                        return 1;
                    }
                    var controller = SceneObject.FindFirstObjectByType<LevelController>()!;
                    var level = controller.SceneObject.Scene;
                    var state = controller.levelState;
                    var times = new List<double>();
                    var frames = new List<(int frame, long bytes)>();
                    int warm = 0;
                    for (int f = 1; !state.IsLevelOver && f < 60 * 60 * 3; f++)
                    {
                        int roots = level.RootObjects.Count;
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        long start = Stopwatch.GetTimestamp();
                        context.RunFrame(Frame);
                        long end = Stopwatch.GetTimestamp();
                        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                        if (f > 50)
                            times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                        if (f > WarmFrames && level.RootObjects.Count == roots && !state.IsLevelOver)
                        {
                            warm++;
                            if (allocated > 0)
                                frames.Add((f, allocated));
                        }
                    }
                    if (round == 0)
                        continue;
                    all.AddRange(times);
                    steadyFrames += warm;
                    allocating += frames.Count;
                    steadyBytes += frames.Sum(a => a.bytes);
                    var sorted = times.Order().ToArray();
                    double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(0.99 * sorted.Length) - 1)];
                    string outcome = state.levelCompleted ? "won" : "lost";
                    Console.WriteLine(string.Create(c, $"{scene,-16} {outcome} mean {times.DefaultIfEmpty().Average():0.000} ms, p99 {p99:0.000} ms; {frames.Count} of {warm} steady frames allocated {frames.Sum(a => a.bytes)} B{(frames.Count > 0 ? ": " : "")}{string.Join(", ", frames.Take(8).Select(a => $"#{a.frame} {a.bytes} B"))}"));
                }
                own?.Dispose();
            }
            finally
            {
                shared?.Dispose();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        var s = all.Order().ToArray();
        Console.WriteLine(string.Create(c, $"all levels: frame mean {all.Average():0.000} ms, p99 {s[(int)Math.Ceiling(0.99 * s.Length) - 1]:0.000} ms; {allocating} of {steadyFrames} steady frames allocated, {steadyBytes} B ({(double)steadyBytes / Math.Max(1, steadyFrames):0.00} B per steady frame)"));
        return 0;
    }

    private static EngineContext NewContext(string data, string content)
    {
        var context = new EngineContext(new EngineOptions { RandomSeed = 3, PersistentDataPath = data, ContentRoot = content });
        GameContent.Register(context);
        InputState.Of(context).Source = AutoplayBot.Install(context);
        return context;
    }
}
