/*
 * Checks how a World keeps filter rows in step with component changes, and what code sees while a
 * loop over a filter is open. Outside a loop a join or leave reaches the rows at once; inside one
 * it is queued until the outermost enumerator is disposed, while the component data changes
 * immediately. Tests usually get the filter before making entities, because a new filter does not
 * collect entities that already match. xUnit creates an instance per test, so each starts with an
 * empty world, and expected slot, row and filter numbers count from zero.
 */
namespace Zelvo.Ecs.Tests;

public class FilterTests
{
    private readonly World world = new();

    /// <summary>
    /// Reads rows by number instead of with foreach, so it opens no iteration and can be used
    /// between changes. The list keeps row order, which the callers compare too.
    /// </summary>
    private static List<Entity> Members(Filter filter)
    {
        var members = new List<Entity>();
        for (int i = 0; i < filter.NumberOfEntities; i++)
        {
            members.Add(filter.GetEntity(i));
        }

        return members;
    }

    /// <summary>
    /// Adds TA before TB, so an entity joins a filter over both types on the second add.
    /// </summary>
    private Entity With<TA, TB>()
        where TA : struct
        where TB : struct
    {
        Entity e = world.NewEntity();
        e.AddComponent<TA>();
        e.AddComponent<TB>();
        return e;
    }

    [Fact]
    public void Membership_FollowsIncludedAndExcludedTypes()
    {
        var moving = world.GetFilter<Filter<Position, Velocity>>();
        var idle = world.GetFilter<Filter<Position>.Exclude<Frozen>>();
        Entity e = world.NewEntity();

        e.AddComponent<Position>();
        Assert.Equal([e], Members(idle));
        Assert.True(moving.IsEmpty());

        e.AddComponent<Velocity>();
        Assert.Equal([e], Members(moving));

        e.AddComponent<Frozen>();
        Assert.True(idle.IsEmpty());
        // Frozen matters only to the filter that excludes it; moving does not name the type and
        // keeps its row.
        Assert.Equal([e], Members(moving));

        e.RemoveComponent<Frozen>();
        Assert.Equal([e], Members(idle));

        e.RemoveComponent<Position>();
        Assert.True(idle.IsEmpty());
        Assert.True(moving.IsEmpty());
        // An entity's data lists the filters it belongs to. The list must shrink with each leave,
        // or a later destroy would work on rows the entity no longer has.
        Assert.Equal(0, world.GetEntityData(e.idx).filterIdxList.numberOfItems);
    }

    [Fact]
    public void Get_ReadsComponentsOfEachRow()
    {
        var filter = world.GetFilter<Filter<Position, Health>>();
        for (int i = 0; i < 5; i++)
        {
            Entity e = world.NewEntity();
            // Health is added before Position although the filter names Position first: Get1 and
            // Get2 follow the filter's type order, not the order of adding.
            e.AddComponent<Health>().value = i;
            e.AddComponent<Position>().x = i * 10;
        }

        foreach (int i in filter)
        {
            Assert.Equal(filter.Get1(i).x, filter.Get2(i).value * 10);
            // Get2 returns a reference into the pool, so this write must be visible through the
            // entity as well.
            filter.Get2(i).value += 100;
            Assert.Equal(filter.Get2(i).value, filter.GetEntity(i).GetComponent<Health>().value);
        }
    }

    [Fact]
    public void NewFilter_AfterEntitiesExist_StaysEmptyUntilTheirComponentsChange()
    {
        Entity early = With<Position, Velocity>();
        var filter = world.GetFilter<Filter<Position>>();
        Assert.True(filter.IsEmpty());

        // The entity already has a Velocity, so this add does not change its set of types and no
        // filter is consulted.
        early.AddComponent<Velocity>();
        Assert.True(filter.IsEmpty());

        // Health is new to the entity, but the filter does not name it, so the match with Position
        // still goes unnoticed.
        early.AddComponent<Health>();
        Assert.True(filter.IsEmpty());

        // Removing and adding a type the filter names is what finally makes the world test the
        // entity against it.
        early.RemoveComponent<Position>();
        early.AddComponent<Position>();
        Assert.Equal([early], Members(filter));
    }

    [Fact]
    public void GetFilter_SameTypeOnce_OrderOfTypesMatters()
    {
#pragma warning disable CA2263 // the overload that takes a type is the one under test
        Filter ab = world.GetFilter(typeof(Filter<Position, Velocity>));
#pragma warning restore CA2263
        Assert.Same(ab, world.GetFilter<Filter<Position, Velocity>>());
        Filter ba = world.GetFilter<Filter<Velocity, Position>>();
        Assert.NotSame(ab, ba);
        // Indexes are handed out in order of creation, and the repeated request for ab used none.
        Assert.Equal([0, 1], new[] { ab.filterIdx, ba.filterIdx });
        Assert.Equal(2, world.FilterCount);
        Assert.Same(world, ab.world);
        Assert.Equal("Filter<Position, Velocity>", ab.ToString());
        Assert.Equal("Filter<Position, Velocity>.Exclude<Frozen, Marker>",
            world.GetFilter<Filter<Position, Velocity>.Exclude<Frozen, Marker>>().ToString());
        Assert.NotSame(ab, new World().GetFilter<Filter<Position, Velocity>>());
    }

    /// <summary>
    /// The cases fail at different points: a type that is no filter, the base class itself, an open
    /// generic type, and a filter without the expected constructor.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), "String is not a filter type")]
    [InlineData(typeof(Filter), "Filter is not a filter type")]
    [InlineData(typeof(Filter<>), "Filter<T1> is not a filter type that can be made")]
    [InlineData(typeof(NoConstructorFilter), "NoConstructorFilter has no constructor taking (World, int)")]
    public void GetFilter_OfNonFilterType_FailsNamingTheType(Type type, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => world.GetFilter(type));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // A refused type must leave no entry behind, or the indexes of later filters would shift.
        Assert.Equal(0, world.FilterCount);
    }

    [Fact]
    public void Join_DuringIteration_LeavesRowsOfTheIterationAlone()
    {
        var filter = world.GetFilter<Filter<Position, Velocity>>();
        Entity member = With<Position, Velocity>();
        Entity late = world.NewEntity();
        late.AddComponent<Position>();

        var seen = new List<Entity>();
        foreach (int i in filter)
        {
            seen.Add(filter.GetEntity(i));
            // This completes the match for late, but the join is queued: the count stays 1 and the
            // loop runs once.
            late.AddComponent<Velocity>();
            Assert.Equal(1, filter.NumberOfEntities);
        }

        Assert.Equal([member], seen);
        Assert.Equal([member, late], Members(filter));
    }

    [Fact]
    public void Destroy_DuringIteration_KeepsRowUntilLoopEnds()
    {
        var filter = world.GetFilter<Filter<Position, Velocity>>();
        Entity a = With<Position, Velocity>();
        Entity b = With<Position, Velocity>();
        Entity c = With<Position, Velocity>();

        var seen = new List<Entity>();
        foreach (int i in filter)
        {
            Entity e = filter.GetEntity(i);
            seen.Add(e);
            if (e == a)
            {
                // Row 1 is destroyed while the loop stands on row 0. The row keeps its entity and
                // is still visited, so seen holds all three.
                b.Destroy();
            }
        }

        Assert.Equal([a, b, c], seen);
        Assert.False(b.IsAlive());
        // At the end of the loop b's row is dropped and c, the last row, moves from row 2 to row
        // 1.
        Assert.Equal([a, c], Members(filter));
    }

    [SkippableFact]
    public void Get_OfRowDestroyedDuringIteration_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var filter = world.GetFilter<Filter<Position, Velocity>>();
        Entity victim = With<Position, Velocity>();

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (int i in filter)
            {
                // The row stays for the rest of the loop, but its components are already gone, so
                // the Get2 that follows must fail instead of reaching a freed slot.
                victim.Destroy();
                filter.Get2(i).x = 1;
            }
        });

        Assert.Contains("Get2 of Filter<Position, Velocity>: row 0 holds Entity 0, 0, destroyed", error.Message, StringComparison.Ordinal);
        Assert.Contains("Velocity", error.Message, StringComparison.Ordinal);
        // The exception left the foreach and so disposed its enumerator, which replayed the queued
        // leave.
        Assert.True(filter.IsEmpty());
    }

    [SkippableFact]
    public void GetEntity_OutsideRows_FailsNamingFilterAndRow()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var filter = world.GetFilter<Filter<Position>>();
        With<Position, Velocity>();

        // With one row the only valid number is 0, so 1 is the first one out of range; -1 below
        // checks the other end.
        var error = Assert.Throws<InvalidOperationException>(() => filter.GetEntity(1));
        Assert.Equal("GetEntity of Filter<Position>: row 1 is outside its 1 rows.", error.Message);
        Assert.Throws<InvalidOperationException>(() => filter.Get1(-1));
    }

    [Fact]
    public void RemoveIncludedComponent_DuringIteration_ResetsAtOnceAndRowStays()
    {
        var filter = world.GetFilter<Filter<Inventory, Position>>();
        Entity e = world.NewEntity();
        e.AddComponent<Position>();
        e.AddComponent<Inventory>().value = 5;

        foreach (int i in filter)
        {
            filter.Get1(i).items.Add(1);
            // Removal resets the component at once though the row remains. The row still reads the
            // old slot, where the 5 and the added item must be gone.
            e.RemoveComponent<Inventory>();
            Assert.False(e.HasComponent<Inventory>());
            Assert.Equal(1, filter.NumberOfEntities);
            Assert.Equal(-1, filter.Get1(i).value);
            Assert.Empty(filter.Get1(i).items);
        }

        Assert.True(filter.IsEmpty());
    }

    [Fact]
    public void LeaveAndRejoin_DuringIteration_EndsInNewRowWithFreshPositions()
    {
        var filter = world.GetFilter<Filter<Position, Health>>();
        Entity first = With<Position, Health>();
        Entity e = With<Position, Health>();
        Entity other = world.NewEntity();
        other.AddComponent<Health>();
        // Arguments are row, then position of the type in the filter: row 1 is e, type 1 is
        // Health.
        int oldSlot = filter.GetComponentIdx(1, 1);

        foreach (int i in filter)
        {
            if (filter.GetEntity(i) == first)
            {
                e.RemoveComponent<Health>();
                // Freed after e's own slot, this gives the pool a different one to hand out. The
                // new Health then lands elsewhere, and a row that kept its old position would be
                // noticed.
                other.RemoveComponent<Health>();
                e.AddComponent<Health>().value = 42;
            }
        }

        Assert.Equal([first, e], Members(filter));
        int newSlot = filter.GetComponentIdx(1, 1);
        Assert.NotEqual(oldSlot, newSlot);
        // The position cached in the row must be the one the world holds for the entity, not the
        // one from before the loop.
        Assert.Equal(world.GetComponentIdx(e, ComponentPoolIdx<Health>.PoolIdx), newSlot);
        Assert.Equal(42, filter.Get2(1).value);
    }

    [Fact]
    public void DataLessIncludedType_CachesMinusOneAndYieldsSharedValue()
    {
        var filter = world.GetFilter<Filter<Position, Marker>>();
        Entity e = With<Position, Marker>();
        // Marker has no data per entity. Reads of it yield the pool's single ignoreData, so a
        // value set here shows up through both the filter and the entity.
        world.GetComponentPool<Marker>().ignoreData.shared = 7;

        // -1 stands in the row where a slot number would be; Position, type 0, has the real slot
        // 0.
        Assert.Equal(-1, filter.GetComponentIdx(0, 1));
        Assert.Equal(0, filter.GetComponentIdx(0, 0));
        Assert.Equal(7, filter.Get2(0).shared);
        Assert.Equal(7, e.GetComponent<Marker>().shared);
    }

    [Fact]
    public void NestedIterations_ReplayOnlyWhenOuterEnds()
    {
        var filter = world.GetFilter<Filter<Position>>();
        Entity a = world.NewEntity();
        a.AddComponent<Position>();
        Entity b = world.NewEntity();

        foreach (int i in filter)
        {
            foreach (int j in filter)
            {
                b.AddComponent<Position>();
            }

            // The inner loop has ended but the outer is open. Had the inner one replayed the
            // queue, the count would be 2 here.
            Assert.Equal(1, filter.NumberOfEntities);
            a.Destroy();
            Assert.Equal(1, filter.NumberOfEntities);
        }

        // Both queued changes have now been applied: b joined and a left.
        Assert.Equal([b], Members(filter));
    }

    [Fact]
    public void DirectRowReads_TakeNoLock_ChangesApplyAtOnce()
    {
        var filter = world.GetFilter<Filter<Position>>();
        Entity player = world.NewEntity();
        player.AddComponent<Position>().x = 3;

        Entity found = filter.GetEntity(0);
        Assert.Equal(3, filter.Get1(0).x);
        // Reading rows by number leaves no iteration open, so this entity joins at once and the
        // count below is 2.
        Entity second = world.NewEntity();
        second.AddComponent<Position>();

        Assert.Equal(player, found);
        Assert.Equal(2, filter.NumberOfEntities);
    }

    [Fact]
    public void Iteration_EndedByError_StillReplaysQueuedChanges()
    {
        var filter = world.GetFilter<Filter<Position>>();
        Entity a = world.NewEntity();
        a.AddComponent<Position>();
        Entity b = world.NewEntity();

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (int i in filter)
            {
                b.AddComponent<Position>();
                // Leaving a foreach by an exception still disposes the enumerator, and the replay
                // depends on that.
                throw new InvalidOperationException("system failed");
            }
        });

        Assert.Equal([a, b], Members(filter));
        // A removal that takes effect at once shows that the filter no longer counts an iteration
        // as open.
        b.RemoveComponent<Position>();
        Assert.Equal([a], Members(filter));
    }

    [Fact]
    public void Table_With33Members_HasGrownTo64Rows()
    {
        var filter = world.GetFilter<Filter<Position, Velocity>>();
        // 33 is one row more than 32 hold, so the table doubles to 64. The position list has one
        // entry per row and included type: 64 * 2 = 128.
        for (int i = 0; i < 33; i++)
        {
            With<Position, Velocity>();
        }

        Assert.Equal(33, filter.NumberOfEntities);
        Assert.Equal(64, filter.componentSortedList.entities.Length);
        Assert.Equal(128, filter.componentSortedList.componentIdxList.Length);
    }

    [Fact]
    public void LeavingMember_MovesLastRowIntoItsPlace()
    {
        var filter = world.GetFilter<Filter<Health>>();
        var entities = new Entity[4];
        for (int i = 0; i < entities.Length; i++)
        {
            entities[i] = world.NewEntity();
            entities[i].AddComponent<Health>().value = i;
        }

        // The last row fills the gap: rows 0, 1, 2, 3 become 0, 3, 2. Its cached component
        // position must move with it, so Get1(1) then reads 3.
        entities[1].Destroy();

        Assert.Equal([entities[0], entities[3], entities[2]], Members(filter));
        Assert.Equal(3, filter.Get1(1).value);
        // Entity 3 now sits in row 1, so leaving works only if its recorded row was updated by the
        // move. Entity 2 takes its place.
        entities[3].RemoveComponent<Health>();
        Assert.Equal([entities[0], entities[2]], Members(filter));
        Assert.Equal(2, filter.Get1(1).value);
    }

    [Fact]
    public void PoolGrowth_DuringIteration_KeepsAccessorsOnLiveStorage()
    {
        var filter = world.GetFilter<Filter<Health>>();
        Entity first = world.NewEntity();
        first.AddComponent<Health>();

        foreach (int i in filter)
        {
            // Four times the initial capacity forces the pool to grow while the loop is open.
            for (int k = 0; k < ComponentPool<Health>.InitialCapacity * 4; k++)
            {
                world.NewEntity().AddComponent<Health>().value = k;
            }

            // The accessor must look up the pool's present storage; a write through an array held
            // since the loop began would be lost.
            filter.Get1(i).value = 77;
        }

        Assert.Equal(77, first.GetComponent<Health>().value);
        Assert.Equal(1 + (ComponentPool<Health>.InitialCapacity * 4), filter.NumberOfEntities);
        for (int i = 1; i < filter.NumberOfEntities; i++)
        {
            Assert.Equal(filter.GetEntity(i).GetComponent<Health>().value, filter.Get1(i).value);
        }
    }

    [Fact]
    public void FiveIncludedTwoExcluded_ReadsEveryComponentInOrder()
    {
        var filter = world.GetFilter<Filter<Position, Velocity, Health, Inventory, Marker>.Exclude<Frozen, Logged>>();
        Entity e = world.NewEntity();
        e.AddComponent<Position>().x = 1;
        e.AddComponent<Velocity>().x = 2;
        e.AddComponent<Health>().value = 3;
        e.AddComponent<Inventory>().value = 4;
        // Four of the five included types are present, which is not enough to join.
        Assert.True(filter.IsEmpty());

        e.AddComponent<Marker>();
        Assert.Equal((1f, 2f, 3, 4), (filter.Get1(0).x, filter.Get2(0).x, filter.Get3(0).value, filter.Get4(0).value));
        // The fifth type has no data, so Get5 yields the pool's shared value.
        Assert.Equal(world.GetComponentPool<Marker>().ignoreData.shared, filter.Get5(0).shared);

        e.AddComponent<Logged>();
        Assert.True(filter.IsEmpty());
        // Logged is taken away before Frozen is added, so each excluded type is shown to keep the
        // entity out by itself.
        e.RemoveComponent<Logged>();
        e.AddComponent<Frozen>();
        Assert.True(filter.IsEmpty());
    }

    [Fact]
    public void Destroy_LeavesEveryFilterOfTheEntity()
    {
        var a = world.GetFilter<Filter<Position>>();
        var b = world.GetFilter<Filter<Velocity>>();
        var c = world.GetFilter<Filter<Position, Velocity>.Exclude<Frozen>>();
        Entity e = With<Position, Velocity>();
        Entity keep = With<Position, Velocity>();

        // One destroy must take the entity out of three filters, and keep, the last row in each,
        // moves into row 0.
        e.Destroy();

        Assert.Equal([keep], Members(a));
        Assert.Equal([keep], Members(b));
        Assert.Equal([keep], Members(c));
        // Taking off the last components empties the filters just as destruction does, though the
        // entity itself is not destroyed.
        keep.RemoveAllComponents();
        Assert.True(a.IsEmpty() && b.IsEmpty() && c.IsEmpty());
    }

    /// <summary>
    /// Its constructor takes only a World, so the search for one taking (World, int) fails and the
    /// type is refused.
    /// </summary>
    public class NoConstructorFilter(World world) : Filter<Position>(world, 0);
}
