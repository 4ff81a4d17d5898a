using System.Runtime;
using Engine;

namespace Engine.Tests;

/// <summary>
/// A fresh engine context for one test; rethrows callback exceptions so failures surface. Content files may name the
/// engine's types and this test assembly's.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(int seed = 1234, bool rethrow = true)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = seed, RethrowCallbackExceptions = rethrow, PersistentDataPath = Path.GetTempPath() });
        Context.Content.RegisterAssembly(typeof(TestEngine).Assembly);
    }

    public EngineContext Context { get; }

    public void Frames(int n, float dt = 0.02f) => Context.RunFrames(n, dt);

    public void Dispose() => Context.Dispose();
}

/// <summary>
/// The tests that count what a steady frame allocates run in this collection, after the others and one at a time. The
/// count is the calling thread's, yet while other tests run in the process their garbage collections can move it by
/// up to the unused rest of the thread's allocation buffer (a few kilobytes) although the measured code allocates
/// nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}

/// <summary>Counts what code allocates on the calling thread; for the tests of <see cref="AllocationCollection"/>.</summary>
public static class Allocations
{
    // Room for what the test host's own threads allocate during one measurement.
    private const long Budget = 64L << 20;

    /// <summary>
    /// The bytes the calling thread allocates while <paramref name="run"/> runs, with no garbage collection allowed to
    /// start meanwhile: the pauses of a background collection, set off by whatever else the process does, move the
    /// thread's count by up to the unused rest of its allocation buffer although nothing was allocated. A collection
    /// that runs all the same (the budget used up) fails the measurement rather than passing off its count as the code's.
    /// </summary>
    public static long Of(Action run)
    {
        if (!GC.TryStartNoGCRegion(Budget))
            throw new InvalidOperationException("The runtime refused a region without garbage collection for the measurement.");
        long allocated;
        bool held;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            held = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
            if (held)
                GC.EndNoGCRegion();
        }
        Assert.True(held, "a garbage collection ran during the measurement, so its count is not the measured code's alone");
        return allocated;
    }
}

/// <summary>Records every lifecycle callback into a shared journal as "name:callback".</summary>
public class Recorder : Behaviour
{
    public List<string>? journal;

    private void Note(string what) => journal?.Add($"{Name}:{what}");

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void FixedUpdate() => Note("fixed");
    protected override void LateUpdate() => Note("late");
    protected override void OnDrawDebugOverlay() => Note("overlay");
    protected override void OnDestroy() => Note("destroy");
}
