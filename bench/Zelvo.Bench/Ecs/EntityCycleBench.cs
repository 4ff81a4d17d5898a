using BenchmarkDotNet.Attributes;
using Zelvo.Ecs;

namespace Zelvo.Bench.Ecs;

/// <summary>
/// NewEntity, two AddComponent and Destroy over 100,000 entities, once the slots exist; the figure is per entity.
/// The second case adds the upkeep of a filter over both components, the third that of a packed filter (each join
/// and leave swaps slots); the last repeats the cycle 100 times over 1,000 entities, whose records stay in cache.
/// </summary>
[MemoryDiagnoser]
public class EntityCycleBench
{
    private const int Count = 100_000;
    private const int SmallCount = 1_000;

    private readonly Entity[] live = new Entity[Count];
    private World world = null!;
    private World filteredWorld = null!;
    private World packedWorld = null!;
    private World smallWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        filteredWorld = new World();
        filteredWorld.GetFilter<Filter<BenchPosition, BenchVelocity>>();
        packedWorld = new World();
        packedWorld.GetFilter<PackedFilter<BenchPosition, BenchVelocity>>();
        smallWorld = new World();
        Cycle(world, Count);
        Cycle(filteredWorld, Count);
        Cycle(packedWorld, Count);
        Cycle(smallWorld, SmallCount);
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "new, add two, destroy")]
    public void NoFilter() => Cycle(world, Count);

    [Benchmark(OperationsPerInvoke = Count, Description = "same, joining and leaving a filter")]
    public void WithFilter() => Cycle(filteredWorld, Count);

    [Benchmark(OperationsPerInvoke = Count, Description = "same, joining and leaving a packed filter")]
    public void WithPackedFilter() => Cycle(packedWorld, Count);

    [Benchmark(OperationsPerInvoke = Count, Description = "same as the first, 1,000 entities x 100")]
    public void InCache()
    {
        for (int round = 0; round < Count / SmallCount; round++)
        {
            Cycle(smallWorld, SmallCount);
        }
    }

    private void Cycle(World target, int count)
    {
        Entity[] entities = live;
        for (int i = 0; i < count; i++)
        {
            Entity e = target.NewEntity();
            e.AddComponent<BenchPosition>();
            e.AddComponent<BenchVelocity>().value = Vec3.One;
            entities[i] = e;
        }

        for (int i = 0; i < count; i++)
        {
            entities[i].Destroy();
        }
    }
}
