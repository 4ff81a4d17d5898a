using System.Runtime;
using Xunit;

namespace Zelvo.TestSupport;

/// <summary>
/// The tests that count what steady frames allocate run in this collection, after the others and one at a time, and
/// measure through <see cref="Allocations.Of"/>: while other tests run in the process, their garbage collections move
/// the calling thread's count although the measured code allocates nothing.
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
