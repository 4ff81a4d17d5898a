using BenchmarkDotNet.Attributes;
using Engine;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Bench.Tween;

using Zelvo.Ecs;

/// <summary>
/// One frame of the tween system over 1,000 bound entities, each playing a three-step sequence (move, then turn,
/// then scale). The steps are long so that every measured frame plays a step.
/// </summary>
[MemoryDiagnoser]
public class TweenSystemBench
{
    private const int Count = 1000;
    private EngineContext context = null!;
    private SystemManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        var world = new World();
        manager = new SystemManager(world);
        manager.AddSystem(new TweenSystem());
        manager.Init();
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("t" + i);
            var e = SceneObjectEntity.BindSceneObjectToEntity(world, o);
            e.Tween()
                .Move(new Vec3(0, 0, 10), 1e6f, Easing.SmoothStop2)
                .Rotate(Rotations.Euler(0, 180, 0), 1e6f, Easing.Linear)
                .Scale(new Vec3(2f), 1e6f, Easing.ElasticOut)
                .Start();
        }
        EcsTime.DeltaTime = 1f / 60f;
        for (int i = 0; i < 10; i++)
            manager.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => context.Dispose();

    [Benchmark(Description = "TweenSystem frame, 1,000 entities")]
    public void Frame() => manager.Update();
}
