using BenchmarkDotNet.Attributes;
using Zelvo.Ecs;

namespace Zelvo.Bench.Ecs;

/// <summary>
/// NewEntity, two AddComponent and Destroy over 100,000 entities, once the slots exist; the figure is per entity.
/// The second case adds the upkeep of a filter over both components.
/// </summary>
[MemoryDiagnoser]
public class EntityCycleBench
{
    private const int Count = 100_000;

    private readonly Entity[] live = new Entity[Count];
    private World world = null!;
    private World filteredWorld = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        filteredWorld = new World();
        filteredWorld.GetFilter<Filter<BenchPosition, BenchVelocity>>();
        Cycle(world);
        Cycle(filteredWorld);
    }

    [Benchmark(OperationsPerInvoke = Count, Description = "new, add two, destroy")]
    public void NoFilter() => Cycle(world);

    [Benchmark(OperationsPerInvoke = Count, Description = "same, joining and leaving a filter")]
    public void WithFilter() => Cycle(filteredWorld);

    private void Cycle(World target)
    {
        Entity[] entities = live;
        for (int i = 0; i < entities.Length; i++)
        {
            Entity e = target.NewEntity();
            e.AddComponent<BenchPosition>();
            e.AddComponent<BenchVelocity>().value = Vec3.One;
            entities[i] = e;
        }

        for (int i = 0; i < entities.Length; i++)
        {
            entities[i].Destroy();
        }
    }
}
