namespace Zelvo.Ecs;

/// <summary>
/// Pending events of one type for one manager. One creator delegate serves every event of the type: each run makes
/// the entity of the oldest pending value, so sending an event allocates nothing once the queue has room.
/// </summary>
internal sealed class EventQueue<T>
    where T : struct
{
    internal readonly CreateEvent create;

    private readonly DynamicArray<T> pending = new(8);
    private int head;

    internal EventQueue() => create = CreateNext;

    internal void Enqueue(T value) => pending.Add() = value;

    private Entity CreateNext(World world)
    {
        T value = pending[head];
        pending[head] = default;
        head++;
        if (head == pending.numberOfItems)
        {
            head = 0;
            pending.numberOfItems = 0;
        }

        Entity entity = world.NewEntity();
        world.AddComponent<T>(entity) = value;
        return entity;
    }
}
