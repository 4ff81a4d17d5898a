using BenchmarkDotNet.Attributes;
using Zelvo.Ecs;

namespace Zelvo.Bench.Ecs;

/// <summary>
/// A filter over two components of a million entities, reading one and writing the other, against the same work on
/// two plain arrays of structs.
/// </summary>
[MemoryDiagnoser]
public class FilterIterationBench
{
    private const int Count = 1_000_000;
    private const float Step = 0.016f;

    private World world = null!;
    private Filter<BenchPosition, BenchVelocity> filter = null!;
    private BenchPosition[] positions = null!;
    private BenchVelocity[] velocities = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        filter = world.GetFilter<Filter<BenchPosition, BenchVelocity>>();
        positions = new BenchPosition[Count];
        velocities = new BenchVelocity[Count];
        for (int i = 0; i < Count; i++)
        {
            var velocity = new Vec3(i % 7, i % 5, i % 3);
            Entity e = world.NewEntity();
            e.AddComponent<BenchPosition>();
            e.AddComponent<BenchVelocity>().value = velocity;
            velocities[i].value = velocity;
        }
    }

    [Benchmark(Baseline = true, Description = "plain arrays")]
    public void PlainArrays()
    {
        BenchPosition[] p = positions;
        BenchVelocity[] v = velocities;
        for (int i = 0; i < p.Length; i++)
        {
            p[i].value += v[i].value * Step;
        }
    }

    [Benchmark(Description = "filter rows: foreach (var row in filter.Rows)")]
    public void FilterRows()
    {
        foreach (var row in filter.Rows)
        {
            row.Get1().value += row.Get2().value * Step;
        }
    }

    // Written as systems write it: the filter is a field, read through the field in the loop.
    [Benchmark(Description = "filter row numbers: foreach (int i in filter)")]
    public void FilterRowNumbers()
    {
        foreach (int i in filter)
        {
            filter.Get1(i).value += filter.Get2(i).value * Step;
        }
    }
}

/// <summary>Position-sized component of the benchmarks.</summary>
public struct BenchPosition
{
    public Vec3 value;
}

/// <summary>Velocity-sized component of the benchmarks.</summary>
public struct BenchVelocity
{
    public Vec3 value;
}
