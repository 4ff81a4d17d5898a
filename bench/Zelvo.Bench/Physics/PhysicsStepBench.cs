using BenchmarkDotNet.Attributes;

namespace Zelvo.Bench.Physics;

/// <summary>
/// One physics step of <see cref="PhysicsStepScene"/>, through the engine layer and on Jitter2 directly, each side in
/// a process of its own (BenchmarkDotNet's way): the figures of each side and what a step allocates. The ratio of
/// the two is measured by <see cref="PhysicsAlternation"/>, which runs both sides in turn in one process so that a
/// change of machine load moves both alike.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private PhysicsStepScene.EngineSide engine = null!;
    private PhysicsStepScene.RawSide raw = null!;

    [GlobalSetup(Target = nameof(EngineLayer))]
    public void SetupEngine() => engine = new PhysicsStepScene.EngineSide();

    [GlobalSetup(Target = nameof(RawJitter))]
    public void SetupRaw() => raw = new PhysicsStepScene.RawSide();

    [GlobalCleanup(Target = nameof(EngineLayer))]
    public void CleanupEngine() => engine.Dispose();

    [GlobalCleanup(Target = nameof(RawJitter))]
    public void CleanupRaw() => raw.Dispose();

    [Benchmark(Baseline = true, Description = "Jitter2 directly")]
    public void RawJitter() => raw.StepOnce();

    [Benchmark(Description = "Engine layer (components, write-back, reports)")]
    public void EngineLayer() => engine.StepOnce();
}
