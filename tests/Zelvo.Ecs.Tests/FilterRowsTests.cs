/*
 * Exercises the Rows view, where each loop step yields a row object giving the entity, its index
 * and references to its components. Tests add entities, loop over Rows while changing the world,
 * then check the filter once the loop has ended. Two rules recur: membership changes wait for the
 * outermost loop to finish, and a row is usable only while its component storage stays in place.
 * xUnit creates the class anew for each test, so the world starts empty.
 */
namespace Zelvo.Ecs.Tests;

// The row view of a filter follows the same rules as the row-number loop.
public class FilterRowsTests
{
    private readonly World world = new();

    [Fact]
    public void Rows_ReadAndWriteEachMemberWithItsEntity()
    {
        // Get1, Get2 and Get3 follow the order of the filter's type arguments, not the order in
        // which components are added below.
        var filter = world.GetFilter<Filter<Health, Position, Marker>>();
        var made = new List<Entity>();
        for (int i = 0; i < 40; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<Position>().x = i;
            e.AddComponent<Health>().value = i;
            e.AddComponent<Marker>();
            made.Add(e);
        }

        // Marker has no data per entity, so each row reads this one value held by the pool.
        world.GetComponentPool<Marker>().ignoreData.shared = 3;
        var seen = new List<Entity>();
        foreach (var row in filter.Rows)
        {
            Assert.Equal(row.Get1().value, (int)row.Get2().x);
            Assert.Equal(3, row.Get3().shared);
            row.Get1().value *= 2;
            seen.Add(row.Entity);
            Assert.Equal(row.Entity, filter.GetEntity(row.Index));
        }

        Assert.Equal(made, seen);
        Assert.All(made, e => Assert.Equal(2 * (int)e.GetComponent<Position>().x, e.GetComponent<Health>().value));
    }

    /// <summary>
    /// The inner loop ends while the outer one is still open and must not apply the waiting
    /// changes. Afterwards b joins and a, now frozen, leaves, so b ends up in row 0.
    /// </summary>
    [Fact]
    public void Rows_HoldBackJoinsAndLeavesUntilTheLoopEnds()
    {
        var filter = world.GetFilter<Filter<Position>.Exclude<Frozen>>();
        Entity a = world.NewEntity();
        a.AddComponent<Position>();
        Entity b = world.NewEntity();

        int rows = 0;
        foreach (var row in filter.Rows)
        {
            rows++;
            b.AddComponent<Position>();
            a.AddComponent<Frozen>();
            Assert.Equal(1, filter.NumberOfEntities);
            foreach (int i in filter)
            {
                Assert.Equal(a, filter.GetEntity(i));
            }
        }

        Assert.Equal(1, rows);
        Assert.Equal(b, filter.GetEntity(0));
        Assert.Equal(1, filter.NumberOfEntities);
    }

    /// <summary>
    /// Row 0 adds twice the initial capacity, which forces the pool into new storage. Row 1 must be
    /// read from there, or the 9 would land in the old array and second would never show it. The
    /// new entities join after the loop, so only two rows are visited.
    /// </summary>
    [Fact]
    public void Rows_AfterPoolMovedMidLoop_ReadTheNewStorageFromTheNextRow()
    {
        var filter = world.GetFilter<Filter<Health>>();
        Entity first = world.NewEntity();
        first.AddComponent<Health>();
        Entity second = world.NewEntity();
        second.AddComponent<Health>();

        foreach (var row in filter.Rows)
        {
            if (row.Index == 0)
            {
                for (int k = 0; k < ComponentPool<Health>.InitialCapacity * 2; k++)
                {
                    world.NewEntity().AddComponent<Health>();
                }
            }
            else
            {
                row.Get1().value = 9;
            }
        }

        Assert.Equal(9, second.GetComponent<Health>().value);
    }

    /// <summary>
    /// One component plus InitialCapacity more overflows the pool, so the row already in hand
    /// refers to old storage and Get1 must refuse it.
    /// </summary>
    [SkippableFact]
    public void Row_ReadAfterItsPoolMoved_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var filter = world.GetFilter<Filter<Health>>();
        world.NewEntity().AddComponent<Health>();

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var row in filter.Rows)
            {
                for (int k = 0; k < ComponentPool<Health>.InitialCapacity; k++)
                {
                    world.NewEntity().AddComponent<Health>();
                }

                row.Get1().value = 1;
            }
        });

        Assert.Contains("Get1 of a row of Filter<Health>", error.Message, StringComparison.Ordinal);
        Assert.Contains("pool moved", error.Message, StringComparison.Ordinal);
        // The foreach disposes its enumerator even when the body throws, so the joins held back
        // are still applied.
        Assert.Equal(1 + ComponentPool<Health>.InitialCapacity, filter.NumberOfEntities);
    }

    /// <summary>
    /// The destroyed entity keeps its row until the loop ends, so the row can still be reached; the
    /// checked build reports it instead of reading a released component.
    /// </summary>
    [SkippableFact]
    public void Row_OfEntityDestroyedInTheLoop_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var filter = world.GetFilter<Filter<Position, Health>>();
        Entity e = world.NewEntity();
        e.AddComponent<Position>();
        e.AddComponent<Health>();

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var row in filter.Rows)
            {
                row.Entity.Destroy();
                _ = row.Get2().value;
            }
        });

        Assert.Contains("Get2 of Filter<Position, Health>: row 0 holds Entity 0, 0, destroyed", error.Message, StringComparison.Ordinal);
        Assert.True(filter.IsEmpty());
    }
}
