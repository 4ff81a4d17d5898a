using BenchmarkDotNet.Attributes;
using Zelvo.Ecs;

namespace Zelvo.Bench.Ecs;

/// <summary>One per-frame pass of a manager over sixteen empty systems (the size of the game's system list).</summary>
[MemoryDiagnoser]
public class SystemUpdateBench
{
    private SystemManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        EcsTime.DeltaTime = 0.016f;
        manager = new SystemManager(new World());
        for (int i = 0; i < 16; i++)
        {
            manager.AddSystem(new EmptySystem());
        }

        manager.Init();
    }

    [Benchmark(Description = "SystemManager.Update, 16 empty systems")]
    public void Update() => manager.Update();

    private sealed class EmptySystem : Zelvo.Ecs.System;
}
