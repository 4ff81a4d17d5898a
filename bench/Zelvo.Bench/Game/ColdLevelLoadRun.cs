using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Content;
using Game;
using ZelvoGame;

namespace Zelvo.Bench.Game;

/// <summary>
/// A measured run of cold level loads, headless: every level of the level list is loaded in turn as the game loads
/// it (its file read and checked, its objects built and checked, the scene swapped in), with the content cache
/// emptied before each load so that nothing read for an earlier level is reused, then its first frame is run (the
/// level controller starts its systems). The first round warms up unmeasured.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Zelvo.Bench -- level-loads-cold [ROUNDS]</c>; 5 measured rounds by default.
/// Prints the median over the rounds of the time to load all the levels, the median single load, and the first frames.
/// </remarks>
public static class ColdLevelLoadRun
{
    public const string Command = "level-loads-cold";

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        string? content = null;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null && content is null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zelvo.slnx")))
                content = Path.Combine(dir.FullName, "content");
        if (content is null)
        {
            Console.Error.WriteLine("level-loads-cold: run it inside the repository (no Zelvo.slnx above the working folder).");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("zelvo-bench-").FullName;
        var loads = new List<double>();
        var firstFrames = new List<double>();
        var roundTotals = new List<double>();
        try
        {
            using var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = data, ContentRoot = content });
            GameContent.Register(context);
            var service = ContentService.Of(context);
            var levels = CustomSceneManager.LoadLevelList()!.levels.Select(l => l.scenePath).ToArray();
            for (int round = 0; round <= rounds; round++)
            {
                double total = 0;
                foreach (var level in levels)
                {
                    service.Root = content;
                    long start = Stopwatch.GetTimestamp();
                    if (SceneLoader.Of(context).LoadNow(level) is null)
                    {
                        Console.Error.WriteLine($"level-load: {level} did not load");
                        return 1;
                    }
                    long loaded = Stopwatch.GetTimestamp();
                    context.RunFrame(0.02f);
                    long framed = Stopwatch.GetTimestamp();
                    if (round == 0)
                        continue;
                    double ms = (loaded - start) * 1000.0 / Stopwatch.Frequency;
                    loads.Add(ms);
                    firstFrames.Add((framed - loaded) * 1000.0 / Stopwatch.Frequency);
                    total += ms;
                }
                if (round > 0)
                    roundTotals.Add(total);
            }
            if (context.Log.ErrorCount > 0)
            {
                Console.Error.WriteLine($"level-load: {context.Log.ErrorCount} error(s) logged");
                return 1;
            }
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"levels: {levels.Length}, measured rounds: {rounds}"));
            Console.WriteLine(string.Create(c, $"all levels loaded, ms per round: median {Median(roundTotals):0.0} (rounds {string.Join(", ", roundTotals.Select(t => t.ToString("0.0", c)))})"));
            Console.WriteLine(string.Create(c, $"one level load, ms: median {Median(loads):0.00}, min {loads.Min():0.00}, max {loads.Max():0.00}"));
            Console.WriteLine(string.Create(c, $"first frame after a load, ms: median {Median(firstFrames):0.00}"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }
}
