/*
 * Queues behaviours for their start callback, then keeps them in one list per recurring callback
 * for the frame loop to walk. Register sends an unstarted behaviour to pendingStarts; RunStarts
 * marks it started and puts it into the lists its callback mask asks for. Each list is paired with
 * one slot field on the behaviour, and adding, removing and compacting must use the same pair.
 * Callbacks are run through Invoke, which decides whether an exception stops the caller.
 */
namespace Engine;

public sealed partial class SceneRegistry
{
    /// <summary>
    /// Returns the field by reference, so that the list can rewrite a behaviour's slot in place.
    /// </summary>
    private static readonly BehaviourList.SlotAccessor UpdateSlot = static b => ref b.updateSlot;
    private static readonly BehaviourList.SlotAccessor FixedSlot = static b => ref b.fixedSlot;
    private static readonly BehaviourList.SlotAccessor LateSlot = static b => ref b.lateSlot;
    private static readonly BehaviourList.SlotAccessor OverlaySlot = static b => ref b.overlaySlot;

    private readonly BehaviourList updates = new();
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly BehaviourList debugOverlays = new();
    private List<Behaviour> pendingStarts = new();
    /// <summary>
    /// Trades places with pendingStarts on each pass of RunStarts, so a start callback that
    /// registers behaviours does not grow the list being iterated.
    /// </summary>
    private List<Behaviour> startScratch = new();

    /// <summary>Number of behaviours with a per-frame callback scheduled.</summary>
    public int UpdateCount => updates.Count;

    internal void Register(Behaviour b)
    {
        if (!b.started)
        {
            // A behaviour registered twice before its start is queued once; RunStarts clears the
            // flag when it takes the behaviour out.
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStarts.Add(b);
            }
            return;
        }
        AddToLists(b);
    }

    /// <summary>
    /// Leaves pendingStarts alone: RunStarts drops a behaviour that is still queued but no longer
    /// active.
    /// </summary>
    internal void Unregister(Behaviour b)
    {
        updates.Remove(ref b.updateSlot);
        fixedUpdates.Remove(ref b.fixedSlot);
        lateUpdates.Remove(ref b.lateSlot);
        debugOverlays.Remove(ref b.overlaySlot);
    }

    private void AddToLists(Behaviour b)
    {
        if ((b.callbacks & Behaviour.CallbackMask.Update) != 0) updates.Add(b, ref b.updateSlot);
        if ((b.callbacks & Behaviour.CallbackMask.FixedUpdate) != 0) fixedUpdates.Add(b, ref b.fixedSlot);
        if ((b.callbacks & Behaviour.CallbackMask.LateUpdate) != 0) lateUpdates.Add(b, ref b.lateSlot);
        if ((b.callbacks & Behaviour.CallbackMask.DebugOverlay) != 0) debugOverlays.Add(b, ref b.overlaySlot);
    }

    /// <summary>Runs the start callback of every behaviour that became live since the last call.</summary>
    internal void RunStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (pendingStarts, startScratch) = (startScratch, pendingStarts);
            for (int i = 0; i < startScratch.Count; i++)
            {
                var b = startScratch[i];
                b.startQueued = false;
                // A behaviour skipped here keeps started false, so a later Register queues it
                // again.
                if (b.started || !b.IsActiveAndEnabled || b.IsDestroyed)
                    continue;
                b.started = true;
                if ((b.callbacks & Behaviour.CallbackMask.Start) != 0)
                    Invoke(b, static x => x.Start(), "start");
                // Checked again because the start callback may have disabled or destroyed its own
                // behaviour.
                if (b.IsActiveAndEnabled && !b.IsDestroyed)
                    AddToLists(b);
            }
            startScratch.Clear();
        }
    }

    internal void RunUpdate() => Walk(updates, UpdateSlot, static b => b.Update(), "update");

    internal void RunFixedUpdate() => Walk(fixedUpdates, FixedSlot, static b => b.FixedUpdate(), "fixed update");

    internal void RunLateUpdate() => Walk(lateUpdates, LateSlot, static b => b.LateUpdate(), "late update");

    internal void RunDebugOverlay() => Walk(debugOverlays, OverlaySlot, static b => b.OnDrawDebugOverlay(), "debug overlay");

    private void Walk(BehaviourList list, BehaviourList.SlotAccessor slot, Action<Behaviour> call, string phase)
    {
        // Read once: with 3 entries at the start, indexes 0 to 2 are visited and anything added
        // behind them waits for the next walk.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Empty entries are skipped and squeezed out only after the loop, so indexes do not
            // shift under it.
            if (b is not null)
                Invoke(b, call, phase);
        }
        list.Compact(slot);
    }

    /// <summary>
    /// Calls a callback of <paramref name="target"/>. An exception is logged with the object and phase and the frame
    /// goes on, unless the context was created to rethrow (tests).
    /// </summary>
    internal void Invoke<T>(T target, Action<T> call, string phase) where T : Component
    {
        // With rethrowing on, the filter declines the exception and it passes through to the
        // caller, ending a walk early.
        try
        {
            call(target);
        }
        catch (Exception e) when (!context.Options.RethrowCallbackExceptions)
        {
            Log.Exception(e, $"{target.GetType().Name} on '{target.Name}' failed in {phase}");
        }
    }
}
