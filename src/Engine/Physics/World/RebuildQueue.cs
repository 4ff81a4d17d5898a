namespace Engine.Physics;

/// <summary>
/// The parts of one kind that the world rebuilds before the next step or query, each queued at most once, in the order
/// they were queued. The world takes them in batches: parts queued while a batch is applied go into the next one.
/// </summary>
internal sealed class RebuildQueue<T>
    where T : class, IRebuildQueued
{
    private List<T> pending = new();
    private List<T> batch = new();

    /// <summary>Queues <paramref name="item"/>; false when it already waits (in the queue or in the batch not yet taken).</summary>
    public bool Add(T item)
    {
        if (item.RebuildQueued)
            return false;
        item.RebuildQueued = true;
        pending.Add(item);
        return true;
    }

    /// <summary>Moves every queued part into the batch and returns how many there are; end it with <see cref="EndBatch"/>.</summary>
    public int BeginBatch()
    {
        (pending, batch) = (batch, pending);
        return batch.Count;
    }

    /// <summary>
    /// The batch's part at <paramref name="index"/>, taken off the queue: from now on it can be queued again, for the
    /// next batch. Parts are taken one by one, so a part of this batch that is not yet taken is not queued twice.
    /// </summary>
    public T Take(int index)
    {
        var item = batch[index];
        item.RebuildQueued = false;
        return item;
    }

    /// <summary>Ends the batch begun by <see cref="BeginBatch"/>.</summary>
    public void EndBatch() => batch.Clear();
}
