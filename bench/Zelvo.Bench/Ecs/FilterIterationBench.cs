using BenchmarkDotNet.Attributes;
using Zelvo.Ecs;

namespace Zelvo.Bench.Ecs;

/// <summary>
/// A filter over two components of a million entities, reading one and writing the other, against the same work on
/// two plain arrays of structs: today's filter in both loop forms, and a packed filter in its three.
/// </summary>
/// <remarks>Each case builds only what it loops over: a world of a million entities takes about a gigabyte of records.</remarks>
[MemoryDiagnoser]
public class FilterIterationBench
{
    private const int Count = 1_000_000;
    private const float Step = 0.016f;

    private World world = null!;
    private Filter<BenchPosition, BenchVelocity> filter = null!;
    private PackedFilter<BenchPosition, BenchVelocity> packed = null!;
    private BenchPosition[] positions = null!;
    private BenchVelocity[] velocities = null!;

    [GlobalSetup(Target = nameof(PlainArrays))]
    public void SetupArrays()
    {
        positions = new BenchPosition[Count];
        velocities = new BenchVelocity[Count];
        for (int i = 0; i < Count; i++)
        {
            velocities[i].value = Velocity(i);
        }
    }

    [GlobalSetup(Targets = [nameof(FilterRows), nameof(FilterRowNumbers)])]
    public void SetupFilter()
    {
        world = new World();
        filter = world.GetFilter<Filter<BenchPosition, BenchVelocity>>();
        Populate();
    }

    [GlobalSetup(Targets = [nameof(PackedRowNumbers), nameof(PackedRows), nameof(PackedChunks)])]
    public void SetupPacked()
    {
        world = new World();
        packed = world.GetFilter<PackedFilter<BenchPosition, BenchVelocity>>();
        Populate();
    }

    private static Vec3 Velocity(int i) => new(i % 7, i % 5, i % 3);

    private void Populate()
    {
        for (int i = 0; i < Count; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<BenchPosition>();
            e.AddComponent<BenchVelocity>().value = Velocity(i);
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

    [Benchmark(Description = "packed row numbers: foreach (int i in packed)")]
    public void PackedRowNumbers()
    {
        foreach (int i in packed)
        {
            packed.Get1(i).value += packed.Get2(i).value * Step;
        }
    }

    [Benchmark(Description = "packed rows: foreach (var row in packed.Rows)")]
    public void PackedRows()
    {
        foreach (var row in packed.Rows)
        {
            row.Get1().value += row.Get2().value * Step;
        }
    }

    [Benchmark(Description = "packed spans: foreach (var chunk in packed.Chunks)")]
    public void PackedChunks()
    {
        foreach (var chunk in packed.Chunks)
        {
            Span<BenchPosition> p = chunk.Span1;
            Span<BenchVelocity> v = chunk.Span2;
            for (int j = 0; j < p.Length; j++)
            {
                p[j].value += v[j].value * Step;
            }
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
