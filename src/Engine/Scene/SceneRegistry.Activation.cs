namespace Engine;

public sealed partial class SceneRegistry
{
    private readonly List<Component> heldRefreshes = new();
    private int holdDepth;

    /// <summary>
    /// Opens a batch in which objects become active (activated, added, built from a file) without running their
    /// creation callbacks; when the batch is disposed every held awake and enable callback runs, in the order the
    /// components were activated. Building a scene in code inside one batch gives what loading a scene file gives:
    /// every object of the scene exists and is active before the first creation callback of any of them runs.
    /// </summary>
    /// <remarks>Batches nest; the callbacks run when the outermost one ends. Disabled callbacks are never held.</remarks>
    public CallbackBatch HoldCallbacks() => new(this, BeginHold());

    /// <summary>Starts holding creation callbacks; returns the mark to hand to <see cref="EndHold"/>.</summary>
    internal int BeginHold()
    {
        holdDepth++;
        return heldRefreshes.Count;
    }

    /// <summary>
    /// Ends a hold. When it was the outermost, the components held since <paramref name="mark"/> are refreshed in order
    /// (unless <paramref name="run"/> is false: the activation that opened it failed and is unwinding): a callback that
    /// activates more objects meanwhile has those refreshed before it returns, as outside a batch.
    /// </summary>
    internal void EndHold(int mark, bool run = true)
    {
        if (--holdDepth > 0)
            return;
        try
        {
            for (int i = mark; run && i < heldRefreshes.Count; i++)
            {
                heldRefreshes[i].Refresh();
                context.ReportBusy();
            }
        }
        finally
        {
            heldRefreshes.RemoveRange(mark, heldRefreshes.Count - mark);
        }
    }

    /// <summary>Holds back the refresh of <paramref name="c"/> while a batch is open; false when none is.</summary>
    internal bool Hold(Component c)
    {
        if (holdDepth == 0)
            return false;
        heldRefreshes.Add(c);
        return true;
    }

    /// <summary>An open batch of held creation callbacks (see <see cref="HoldCallbacks"/>); disposing it runs them.</summary>
    public sealed class CallbackBatch : IDisposable
    {
        private readonly SceneRegistry registry;
        private readonly int mark;
        private bool ended;

        internal CallbackBatch(SceneRegistry registry, int mark)
        {
            this.registry = registry;
            this.mark = mark;
        }

        /// <summary>Runs the held callbacks if this is the outermost batch; disposing again does nothing.</summary>
        public void Dispose()
        {
            if (ended)
                return;
            ended = true;
            registry.EndHold(mark);
        }
    }
}
