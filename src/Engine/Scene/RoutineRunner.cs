/*
 * Steps behaviours' coroutines: Start appends a handle to one ordered list and runs it to its
 * first yield, and Tick resumes those whose wait is over. Advance runs one step and turns the
 * yielded value into the conditions Tick tests. Stopping only marks a handle done; Compact alone
 * removes entries, after the walk, so bodies may start or stop routines while Tick goes by index.
 */
using System.Collections;

namespace Engine;

/// <summary>Advances every running routine once per frame, after the per-frame callbacks.</summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> running = new();
    private readonly EngineContext context;

    internal RoutineRunner(EngineContext context) => this.context = context;

    /// <summary>Number of routines not yet finished.</summary>
    public int Count => running.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        owner.liveRoutines++;
        running.Add(handle);
        // The first step runs at once, as a caller expects code before the first yield to run now.
        Advance(handle);
        return handle;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.liveRoutines == 0)
            return;
        foreach (var r in running)
            if (ReferenceEquals(r.Owner, owner))
                r.IsDone = true;
    }

    internal void Tick()
    {
        double now = context.Time.GameTime;
        // Routines started by a body during this walk land past this count; their first step has
        // already run in Start.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone)
                continue;
            // A target earlier in the list that ends during this walk can release its waiter in
            // the same Tick, a later one only in the next.
            if (r.waitingFor is { IsDone: false })
                continue;
            if (now < r.resumeAt || context.Time.FrameCount < r.resumeFrame)
                continue;
            Advance(r);
        }
        Compact();
    }

    private void Advance(RoutineHandle r)
    {
        r.waitingFor = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!context.Options.RethrowCallbackExceptions)
        {
            Log.Exception(e, $"Routine of {r.Owner.GetType().Name} on '{r.Owner.Name}'");
            more = false;
        }
        if (!more)
        {
            r.IsDone = true;
            return;
        }
        // Whatever was yielded, the routine sleeps at least until the next frame.
        r.resumeFrame = context.Time.FrameCount + (context.Time.InFrame ? 1 : 0);
        r.resumeAt = 0;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                // At GameTime 5 with Seconds 0.5, the first Tick at 5.5 or later resumes it; zero
                // seconds still leaves the frame test.
                r.resumeAt = context.Time.GameTime + w.Seconds;
                break;
            case RoutineHandle other:
                r.waitingFor = other;
                break;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (r.IsDone)
            {
                // Balances the increment in Start, so StopAll can skip its scan at zero.
                r.Owner.liveRoutines--;
                continue;
            }
            running[write++] = r;
        }
        if (write < running.Count)
            running.RemoveRange(write, running.Count - write);
    }
}
