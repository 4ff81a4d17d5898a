/*
 * Destroys scene objects and components, at once through DestroyNow or deferred through a queue.
 * ScheduleDestroy fills the queue directly or by way of a countdown list that TickDelayedDestroys
 * drains into it, and FlushDestroys carries the queue out. A scene object takes its whole subtree
 * along in a fixed order: mark, tear down components, unlink, flag as destroyed.
 */
namespace Engine;

public sealed partial class SceneRegistry
{
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<(EngineObject target, float secondsLeft)> delayedDestroy = new();
    /// <summary>
    /// Used like a stack by nested DestroyObject calls: if the outer one holds entries 0 to 2, a
    /// nested one appends from 3 and removes only its own range.
    /// </summary>
    private readonly List<SceneObject> subtreeScratch = new();

    internal void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        // Zero, negative, NaN and infinite delays fail this test and go to the queue for the next
        // flush.
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            // The pending flag stays unset during the countdown, so an object can be listed twice
            // or be destroyed sooner by another route; expiry therefore checks IsDestroyed.
            delayedDestroy.Add((obj, delaySeconds));
            return;
        }
        if (obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Counts delayed destructions down by <paramref name="dt"/> game seconds and queues the expired ones.</summary>
    internal void TickDelayedDestroys(float dt)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. With 0.5 s left and
        // a dt of 0.2, an entry goes to 0.3, then 0.1, and is queued on the third tick.
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, left) = delayedDestroy[i];
            left -= dt;
            if (left > 0f)
            {
                delayedDestroy[i] = (target, left);
                continue;
            }
            delayedDestroy.RemoveAt(i);
            if (!target.IsDestroyed)
                ScheduleDestroy(target, 0f);
        }
    }

    /// <summary>Carries out every queued destruction, including those queued by destroyed callbacks.</summary>
    internal void FlushDestroys()
    {
        // Index walk: destroyed callbacks may queue more objects, which are handled in the same flush.
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var obj = pendingDestroy[i];
            // An object may already have gone with an ancestor destroyed earlier in the same
            // flush.
            if (!obj.IsDestroyed)
                DestroyNow(obj);
        }
        pendingDestroy.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            // A transform is also a Component, so this case has to come before the general one.
            case Transform:
                throw new ArgumentException($"A transform cannot be destroyed on its own; destroy '{obj.Name}'.", nameof(obj));
            case Component c:
                if (c.IsDestroyed)
                    return;
                var owner = c.SceneObject;
                c.Teardown();
                owner.RemoveComponentEntry(c);
                break;
        }
    }

    private void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        int first = subtreeScratch.Count;
        CollectSubtree(root, subtreeScratch);
        int last = subtreeScratch.Count;
        // Mark first so that callbacks see the whole subtree as going and lookups skip it.
        for (int i = first; i < last; i++)
        {
            subtreeScratch[i].IsDestroyPending = true;
            subtreeScratch[i].MarkActiveFalseForDestroy();
        }
        // Teardown runs while the subtree is still linked and not yet flagged destroyed.
        // Transforms are left out here and flagged in the last loop.
        for (int i = first; i < last; i++)
        {
            var o = subtreeScratch[i];
            for (int c = 0; c < o.ComponentCount; c++)
            {
                var component = o.GetComponentAt(c);
                if (component is not Transform)
                    component.Teardown();
            }
        }
        // Only the root is unlinked; its descendants stay attached to one another.
        if (root.Transform.Parent is not null)
            root.Transform.DetachFromParentForDestroy();
        else
            root.Scene.RemoveRoot(root);
        for (int i = first; i < last; i++)
        {
            var o = subtreeScratch[i];
            o.Transform.IsDestroyed = true;
            o.IsDestroyed = true;
            o.IsDestroyPending = false;
        }
        subtreeScratch.RemoveRange(first, last - first);
    }

    /// <summary>
    /// Lists a parent before its children: a root with children A and B, where A has child C, gives
    /// root, A, C, B, which is also the teardown order.
    /// </summary>
    private static void CollectSubtree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
            CollectSubtree(o.Transform.GetChild(i).SceneObject, into);
    }
}
