using System.Runtime.ExceptionServices;

namespace ZelvoGame.Autoplay;

/// <summary>
/// Plays levels side by side: a number of jobs, each taking the next level not yet taken and playing it on a fresh
/// thread of its own, where the caller makes the level's own engine context (the engine's and the game's static state
/// is per thread and context, so levels on different threads never meet). The levels are handed out in order, and
/// their results come back in order.
/// </summary>
public static class AutoplayJobs
{
    /// <summary>
    /// Plays <paramref name="levels"/> levels, numbered 0 to <paramref name="levels"/> - 1, at most
    /// <paramref name="jobs"/> at a time, each by <paramref name="play"/> on a thread of its own. As soon as a level
    /// and every level before it have ended, <paramref name="inOrder"/> (when given) gets its result, on the calling
    /// thread. Returns the results in level order once every level has ended.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="levels"/> is negative or <paramref name="jobs"/> is not positive.</exception>
    /// <remarks>An exception thrown by <paramref name="play"/> is thrown again here, in level order, once the jobs have stopped.</remarks>
    public static T[] Run<T>(int levels, int jobs, Func<int, T> play, Action<int, T>? inOrder = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jobs);
        ArgumentNullException.ThrowIfNull(play);
        var results = new T[levels];
        var faults = new ExceptionDispatchInfo?[levels];
        var done = new ManualResetEventSlim[levels];
        for (int i = 0; i < levels; i++)
            done[i] = new ManualResetEventSlim();
        int next = -1;
        var workers = new Thread[Math.Min(jobs, levels)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                for (int i = Interlocked.Increment(ref next); i < levels; i = Interlocked.Increment(ref next))
                {
                    int level = i;
                    // A fresh thread per level: the per-thread state (the store in memory, caches, singletons) starts
                    // anew for every level, as in a process of its own.
                    var thread = new Thread(() =>
                    {
                        try
                        {
                            results[level] = play(level);
                        }
                        catch (Exception e)
                        {
                            faults[level] = ExceptionDispatchInfo.Capture(e);
                        }
                        finally
                        {
                            done[level].Set();
                        }
                    })
                    {
                        Name = $"autoplay level {level}",
                    };
                    thread.Start();
                    thread.Join();
                }
            })
            {
                Name = $"autoplay job {w}",
            };
            workers[w].Start();
        }
        ExceptionDispatchInfo? first = null;
        for (int i = 0; i < levels; i++)
        {
            done[i].Wait();
            done[i].Dispose();
            if (faults[i] is { } fault)
                first ??= fault;
            else if (first is null)
                inOrder?.Invoke(i, results[i]);
        }
        foreach (var worker in workers)
            worker.Join();
        first?.Throw();
        return results;
    }
}
