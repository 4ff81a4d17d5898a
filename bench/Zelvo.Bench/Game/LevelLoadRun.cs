using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Physics;
using ZelvoGame;

namespace Zelvo.Bench.Game;

/// <summary>
/// Warm level loads, headless: every level scene file is loaded in turn in one engine, as the game goes from one level
/// to the next, and each load is timed from the call to the end of the level's first frame (the old level unloaded,
/// the new one built and activated, and in that first frame its colliders entered into the physics world and its
/// start callbacks run). The first round reads, checks and compiles everything and is not measured; the later rounds
/// are, and each level's median is reported.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Zelvo.Bench -- level-loads [ROUNDS] [--settle] [LEVEL ...]</c>; 5 measured
/// rounds of levels/Level1 to levels/Level25 by default. The game plays a level for seconds between two loads, and in
/// that time the runtime's tiered compiler optimises the code the last load ran; loads back to back, as the plain run
/// does them, run much of it still unoptimised (it is compiled again in the background as the rounds go on, so those
/// figures also scatter). <c>--settle</c> adds two unmeasured rounds, each after a pause of a second, so that the
/// measured loads run the code as the game's do.
/// </remarks>
public static class LevelLoadRun
{
    public const string Command = "level-loads";

    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int rounds = 5;
        bool settle = false;
        var levels = new List<string>();
        foreach (var a in args)
        {
            if (a == "--settle")
                settle = true;
            else if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                rounds = n;
            else
                levels.Add(a);
        }
        if (levels.Count == 0)
            levels.AddRange(Enumerable.Range(1, 25).Select(i => $"levels/Level{i}"));
        string? content = null;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null && content is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                content = Path.Combine(dir.FullName, "content");
        if (content is null)
        {
            Console.Error.WriteLine("level-loads: run it inside the repository (no Zelvo.slnx above the working folder).");
            return 2;
        }

        var load = levels.ToDictionary(l => l, _ => new List<double>());
        var total = levels.ToDictionary(l => l, _ => new List<double>());
        var triangles = new Dictionary<string, int>();
        var collections = new int[3];
        var data = Path.Combine(Path.GetTempPath(), "zelvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = data, ContentRoot = content });
            GameContent.Register(context);
            double ms = 1000.0 / Stopwatch.Frequency;
            // Round 0 (and with --settle the two after it) is not measured.
            int unmeasured = settle ? 3 : 1;
            for (int round = 1 - unmeasured; round <= rounds; round++)
            {
                if (settle && round is -1 or 0)
                    Thread.Sleep(1000);
                foreach (var level in levels)
                {
                    int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                    long start = Stopwatch.GetTimestamp();
                    if (SceneManager.LoadScene(level) is null)
                    {
                        Console.Error.WriteLine($"level-loads: {level} did not load");
                        return 1;
                    }
                    long loaded = Stopwatch.GetTimestamp();
                    context.RunFrame(Frame);
                    long end = Stopwatch.GetTimestamp();
                    if (round <= 0)
                    {
                        triangles[level] = SceneObject.FindObjectsByType<MeshCollider>().Sum(c => c.TriangleCount);
                        continue;
                    }
                    load[level].Add((loaded - start) * ms);
                    collections[0] += GC.CollectionCount(0) - gen0;
                    collections[1] += GC.CollectionCount(1) - gen1;
                    collections[2] += GC.CollectionCount(2) - gen2;
                    total[level].Add((end - start) * ms);
                }
            }
            if (context.Log.ErrorCount > 0)
            {
                Console.Error.WriteLine($"level-loads: {context.Log.ErrorCount} error(s) logged, the first: {context.Log.Entries().First(e => e.Level == LogLevel.Error).Message}");
                return 1;
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"warm loads{(settle ? ", settled" : "")}, median of {rounds} rounds (ms): load call / load and first frame / collided triangles");
        foreach (var level in levels)
            Console.WriteLine(string.Create(c, $"{level,-16} {Median(load[level]),7:0.0} {Median(total[level]),7:0.0} {triangles[level],8}"));
        var all = levels.Select(l => Median(total[l])).ToArray();
        Console.WriteLine($"garbage collections during the {rounds * levels.Count} measured loads: {collections[0]} of generation 0 (and the older ones they include), {collections[1]} of generation 1, {collections[2]} of generation 2");
        Console.WriteLine(string.Create(c, $"load and first frame: min {all.Min():0.0}, median {Median([.. all]):0.0}, max {all.Max():0.0} ms"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
