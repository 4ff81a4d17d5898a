/*
 * Requires zero allocated bytes from entity, filter and system loops once the storage they use has
 * grown. Apart from the Reserve test, which is about a first run and calls Allocations.Of itself,
 * the tests pass a loop to AllocatedBy, which runs it once to warm up and measures a second run. A
 * loop must therefore be repeatable in the world its first run leaves behind. The test classes
 * share one xUnit collection, so they do not run in parallel with one another.
 */
namespace Zelvo.Ecs.Tests;

// Steady-state paths of the frame loop allocate nothing once their slots exist.
[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    /// <summary>
    /// Runs the same delegate twice and reports the second run only, so growth of pools, tables and
    /// queues in the first run is not counted. The delegate itself is created by the caller before
    /// measuring starts.
    /// </summary>
    internal static long AllocatedBy(Action warmLoop)
    {
        warmLoop();
        return Allocations.Of(warmLoop);
    }

    [Fact]
    public void EntityCycle_WithSlotsInPlace_AllocatesNothing()
    {
        var world = new World();
        var live = new Entity[1000];
        long bytes = AllocatedBy(() =>
        {
            // The second half of the delegate destroys the 1000 entities made here, so the
            // measured run needs no more slots than the warm run left free.
            for (int i = 0; i < live.Length; i++)
            {
                Entity e = world.NewEntity();
                e.AddComponent<Position>().x = i;
                // A list allocates when it first receives an item, so this stays free of
                // allocation only if the reused slot keeps its list and the list's capacity.
                e.AddComponent<Inventory>().items.Add(i);
                live[i] = e;
            }

            for (int i = 0; i < live.Length; i++)
            {
                live[i].GetComponent<Position>().y = live[i].GetComponent<Position>().x;
                _ = live[i].HasComponent<Velocity>();
                // Position goes by removal and Inventory by destruction, so both ways of giving a
                // slot back are measured.
                live[i].RemoveComponent<Position>();
                live[i].Destroy();
            }
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Reserve_ThenAsManyComponentsAtOnce_AllocatesNothing_AndEachSlotWasMadeByTheCreateHook()
    {
        var world = new World();
        var pool = world.GetComponentPool<Inventory>();
        pool.Reserve(8);
        Assert.Equal(8, pool.SlotCount);
        var entities = new Entity[8];
        // Entities are made before measuring, which leaves component creation as the only work
        // inside the delegate.
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = world.NewEntity();
        }

        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < entities.Length; i++)
            {
                entities[i].AddComponent<Inventory>().value = i;
            }
        });

        Assert.Equal(0, bytes);
        // Nothing here assigns items, so a list that is not null must have come from the making of
        // the slot.
        Assert.All(entities, e => Assert.NotNull(e.GetComponent<Inventory>().items));
        // Reserve takes a total, not an addition: asking for 4 when 8 slots exist changes nothing.
        pool.Reserve(4);
        Assert.Equal(8, pool.SlotCount);
    }
}

[Collection(AllocationCollection.Name)]
public class FilterAllocationTests
{
    [Fact]
    public void FilterLoops_AndTheirHeldBackChanges_AllocateNothingWhenWarm()
    {
        var world = new World();
        var moving = world.GetFilter<Filter<Position, Velocity>.Exclude<Frozen>>();
        var tagged = world.GetFilter<Filter<Position, Marker>>();
        for (int i = 0; i < 200; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<Position>();
            e.AddComponent<Velocity>().x = 1;
            if (i % 2 == 0)
            {
                e.AddComponent<Marker>();
            }
        }

        long bytes = AllocationTests.AllocatedBy(() =>
        {
            foreach (int i in moving)
            {
                moving.Get1(i).x += moving.Get2(i).x;
                Entity e = moving.GetEntity(i);
                // On the first run rows 0, 3, ... 198 are frozen, 67 of 200. They stay in the loop
                // until it ends, and the next loop sees the other 133.
                if (i % 3 == 0)
                {
                    e.AddComponent<Frozen>();
                }
            }

            foreach (var row in moving.Rows)
            {
                row.Get1().y += row.Get2().x;
            }

            // Only marked entities are thawed: 34 of the 67. The 33 unmarked ones stay frozen, so
            // the measured run starts with 167 rows in moving.
            foreach (var row in tagged.Rows)
            {
                Entity e = row.Entity;
                if (e.HasComponent<Frozen>())
                {
                    e.RemoveComponent<Frozen>();
                }
            }
        });

        Assert.Equal(0, bytes);
    }
}

[Collection(AllocationCollection.Name)]
public class PackedFilterAllocationTests
{
    [Fact]
    public void PackedLoops_TheirHeldBackChanges_AndChurn_AllocateNothingWhenWarm()
    {
        var world = new World();
        var packed = world.GetFilter<PackedFilter<Position, Velocity>.Exclude<Frozen>>();
        var positions = world.GetFilter<Filter<Position>>();
        var live = new Entity[200];
        for (int i = 0; i < live.Length; i++)
        {
            live[i] = world.NewEntity();
            live[i].AddComponent<Position>();
            live[i].AddComponent<Velocity>().x = 1;
        }

        long bytes = AllocationTests.AllocatedBy(() =>
        {
            foreach (int i in packed)
            {
                packed.Get1(i).x += packed.Get2(i).x;
                if (i % 3 == 0)
                {
                    packed.GetEntity(i).AddComponent<Frozen>();
                }
            }

            foreach (var row in packed.Rows)
            {
                row.Get1().y += row.Get2().x;
            }

            foreach (var chunk in packed.Chunks)
            {
                // Reading element 0 relies on a chunk holding at least one row.
                chunk.Span1[0].y = chunk.Span2[0].x;
            }

            // This loop covers every entity with a Position, so all frozen ones return to the
            // packed filter before the churn starts.
            foreach (int i in positions)
            {
                Entity e = positions.GetEntity(i);
                if (e.HasComponent<Frozen>())
                {
                    e.RemoveComponent<Frozen>();
                }
            }

            // Churn: every entity leaves and joins again, through a removal and through destruction.
            for (int i = 0; i < live.Length; i++)
            {
                live[i].RemoveComponent<Velocity>();
                live[i].AddComponent<Velocity>().x = 1;
                live[i].Destroy();
                // The replacement keeps 200 entities alive, so the next run starts with as many
                // members as this one did.
                live[i] = world.NewEntity();
                // Velocity comes first here, the reverse of the set-up, so it is the Position that
                // completes the match.
                live[i].AddComponent<Velocity>().x = 1;
                live[i].AddComponent<Position>();
            }
        });

        Assert.Equal(0, bytes);
        Assert.Null(packed.FindInconsistency());
    }
}

[Collection(AllocationCollection.Name)]
public class SystemAllocationTests
{
    private sealed class QuietSystem : System
    {
        public int updates;

        public override void Update() => updates++;
    }

    private sealed class BusySystem : System
    {
        private readonly Action tick;
        /// <summary>
        /// Filled by Init, hence the null-forgiving use in Update.
        /// </summary>
        public Filter<Health>? events = null;
        public int ticks;

        /// <summary>
        /// The delegate is made once and kept, since a capturing lambda written in Update would
        /// allocate on each call.
        /// </summary>
        public BusySystem() => tick = () => ticks++;

        public override void Update()
        {
            SendEvent(new Health { value = 1 });
            SendEvent(new Health { value = 2 });
            CallLater(0, tick);
            foreach (int i in events!)
            {
                events.Get1(i).value++;
            }
        }

        public override void FixedUpdate() => SendEvent(new Health { value = 3 });
    }

    [Fact]
    public void FramePasses_WithEventsAndDelayedActions_AllocateNothingWhenWarm()
    {
        var level = new Level();
        var busy = level.Manager.AddSystem(new BusySystem());
        for (int i = 0; i < 15; i++)
        {
            level.Manager.AddSystem(new QuietSystem());
        }

        level.Manager.Init();

        long bytes = AllocationTests.AllocatedBy(() =>
        {
            for (int frame = 0; frame < 50; frame++)
            {
                level.Manager.Update();
                level.Manager.FixedUpdate();
                level.Manager.LateUpdate();
            }
        });

        Assert.Equal(0, bytes);
        Assert.True(busy.ticks > 0);
        // Three events are sent per frame, two in Update and one in FixedUpdate. After 100 frames
        // the count is still 3 and not 300, so event entities do not pile up.
        Assert.Equal(3, level.Manager.EventEntities.Count);
    }
}
