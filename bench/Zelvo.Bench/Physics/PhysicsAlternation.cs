using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Mathematics;

namespace Zelvo.Bench.Physics;

/// <summary>
/// The physics comparison with both sides in one process, in turn: each round times a block of steps through the
/// engine layer and a block on Jitter2 directly (the side that goes first alternates from round to round), so load
/// that comes and goes on the machine falls on both sides alike. The figure is the median of the rounds' ratios,
/// with its quartiles; the per-step times are the medians of each side's blocks.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Zelvo.Bench -- physics-alternate [--rounds N] [--steps K]</c>.
/// Both scenes are built and warmed up (500 steps each) before the first round; the first rounds are discarded.
/// </remarks>
public static class PhysicsAlternation
{
    public const string Command = "physics-alternate";

    public static int Run(IReadOnlyList<string> args)
    {
        int rounds = 60, steps = 100, warmRounds = 5;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Count && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int r) && r > 0)
                rounds = r;
            else if (args[i] == "--steps" && i + 1 < args.Count && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int s) && s > 0)
                steps = s;
            else
            {
                Console.Error.WriteLine($"{Command}: unknown or bad option '{args[i]}'; use --rounds N and --steps K (positive whole numbers)");
                return 2;
            }
        }

        using var engine = new PhysicsStepScene.EngineSide();
        using var raw = new PhysicsStepScene.RawSide();
        var engineTimes = new List<double>(rounds);
        var rawTimes = new List<double>(rounds);
        var ratios = new List<double>(rounds);
        long engineBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = new Stopwatch();
        for (int round = -warmRounds; round < rounds; round++)
        {
            bool engineFirst = (round & 1) == 0;
            double e = 0, j = 0;
            long bytes = 0;
            for (int side = 0; side < 2; side++)
            {
                bool isEngine = (side == 0) == engineFirst;
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                if (isEngine)
                    for (int k = 0; k < steps; k++)
                        engine.StepOnce();
                else
                    for (int k = 0; k < steps; k++)
                        raw.StepOnce();
                watch.Stop();
                double perStep = watch.Elapsed.TotalMicroseconds / steps;
                if (isEngine)
                {
                    e = perStep;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                }
                else
                {
                    j = perStep;
                }
            }
            if (round < 0)
                continue;
            engineTimes.Add(e);
            rawTimes.Add(j);
            ratios.Add(e / j);
            engineBytes += bytes;
        }

        var ratio = new Statistics(ratios);
        var e50 = new Statistics(engineTimes);
        var j50 = new Statistics(rawTimes);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"physics step, {rounds} rounds of {steps} steps per side, sides in turn in one process (load average {LoadAverage()})"));
        Console.WriteLine(string.Create(c, $"  Jitter2 directly   median {j50.Median,8:F1} us per step (quartiles {j50.Q1:F1} to {j50.Q3:F1})"));
        Console.WriteLine(string.Create(c, $"  engine layer       median {e50.Median,8:F1} us per step (quartiles {e50.Q1:F1} to {e50.Q3:F1}), {(double)engineBytes / (rounds * steps):F1} B allocated per step"));
        Console.WriteLine(string.Create(c, $"  ratio              median {ratio.Median,8:F3}          (quartiles {ratio.Q1:F3} to {ratio.Q3:F3})"));
        // Both sides simulated the same scene: their capsules went round the same ring to the same place.
        Console.WriteLine(string.Create(c, $"  capsule centres at the end: {engine.CapsulePosition} (engine layer), {raw.CapsulePosition} (Jitter2)"));
        return 0;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
