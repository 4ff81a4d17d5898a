namespace Zelvo.Ecs.Tests;

// Steady-state paths of the frame loop allocate nothing once their slots exist.
public class AllocationTests
{
    private static long AllocatedBy(Action warmLoop)
    {
        warmLoop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        warmLoop();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void EntityCycle_WithSlotsInPlace_AllocatesNothing()
    {
        var world = new World();
        var live = new Entity[1000];
        long bytes = AllocatedBy(() =>
        {
            for (int i = 0; i < live.Length; i++)
            {
                Entity e = world.NewEntity();
                e.AddComponent<Position>().x = i;
                e.AddComponent<Inventory>().items.Add(i);
                live[i] = e;
            }

            for (int i = 0; i < live.Length; i++)
            {
                live[i].GetComponent<Position>().y = live[i].GetComponent<Position>().x;
                _ = live[i].HasComponent<Velocity>();
                live[i].RemoveComponent<Position>();
                live[i].Destroy();
            }
        });

        Assert.Equal(0, bytes);
    }
}
