/*
 * Exercises PackedFilter on a live world: a row number must stay equal to the slot number in the
 * owned component pools through joins, leaves, destroys and changes made inside loops. Apart from
 * the refusal cases, the tests get the packed filter before any component of its owned types
 * exists, because creation is refused otherwise. They then change entities and compare the
 * filter's rows with what the entities report, often closing with FindInconsistency, which returns
 * null when it finds nothing wrong. Tests of outdated rows and chunks are skipped unless
 * EcsDebug.ChecksEnabled is set.
 */
using System.Runtime.CompilerServices;

namespace Zelvo.Ecs.Tests;

// A packed filter keeps its pools in row order; everything else sees the same components as before.
public class PackedFilterTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory case, so the world starts
    /// empty. A component left over from another test would make GetFilter throw.
    /// </summary>
    private readonly World world = new();

    /// <summary>
    /// AddComponent returns a reference into the pool, so the value is set through it on the same
    /// line. It is not kept, because later joins or growth can move the component.
    /// </summary>
    private Entity Make(float x, float vx, bool health = false)
    {
        Entity e = world.NewEntity();
        e.AddComponent<Position>().x = x;
        e.AddComponent<Velocity>().x = vx;
        if (health)
        {
            e.AddComponent<Health>().value = (int)x;
        }

        return e;
    }

    [Fact]
    public void Get_ReadsTheRowsSlot_ThroughJoinsAndLeaves()
    {
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        var made = new List<Entity>();
        for (int i = 0; i < 50; i++)
        {
            made.Add(Make(i, 100 + i));
        }

        // Leaves from the middle, entities that only half match, and a rejoin.
        for (int i = 0; i < 50; i += 3)
        {
            made[i].RemoveComponent<Velocity>();
        }

        made[7].Destroy();
        world.NewEntity().AddComponent<Position>().x = -1;
        made[0].AddComponent<Velocity>().x = 100;

        // Works out the members from the entities alone: 50 made, 17 lose Velocity (0, 3, ...,
        // 48), 1 is destroyed and 1 rejoins, which gives 33.
        var expected = made.Where(e => e.IsAlive() && e.HasComponent<Velocity>()).ToHashSet();
        Assert.Equal(expected.Count, packed.NumberOfEntities);
        for (int i = 0; i < packed.NumberOfEntities; i++)
        {
            Entity e = packed.GetEntity(i);
            Assert.Contains(e, expected);
            // Make stored x = i and a velocity of 100 + i, so the sum fits only if both slots
            // belong to the same entity.
            Assert.Equal(e.GetComponent<Position>().x + 100, packed.Get2(i).x);
            // The index the world keeps for the entity must equal the row in both pools; this rule
            // lets Get1 and Get2 use a row directly as a slot.
            Assert.Equal(i, world.GetComponentIdx(e, ComponentPoolIdx<Position>.PoolIdx));
            Assert.Equal(i, world.GetComponentIdx(e, ComponentPoolIdx<Velocity>.PoolIdx));
            Assert.True(Unsafe.AreSame(ref packed.pool1.GetComponent(i), ref packed.Get1(i)));
        }

        Assert.Null(packed.FindInconsistency());
    }

    /// <summary>
    /// Two ordinary filters include Position while the packed filter reorders that pool, so a slot
    /// number they failed to update would show up as another entity's value.
    /// </summary>
    [Fact]
    public void OtherFilters_FollowTheMovedSlots()
    {
        var positions = world.GetFilter<Filter<Position>>();
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        var withHealth = world.GetFilter<Filter<Health, Position>>();
        var made = new List<Entity>();
        for (int i = 0; i < 40; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<Position>().x = i;
            if (i % 2 == 0)
            {
                e.AddComponent<Health>().value = i;
            }

            made.Add(e);
        }

        // Joins pull components towards the front, leaves push them back: every other filter must keep up.
        for (int i = 0; i < 40; i += 3)
        {
            made[i].AddComponent<Velocity>();
        }

        for (int i = 0; i < 40; i += 6)
        {
            made[i].Destroy();
        }

        made[3].RemoveComponent<Velocity>();

        foreach (int i in positions)
        {
            Assert.Equal(positions.GetEntity(i).GetComponent<Position>().x, positions.Get1(i).x);
        }

        foreach (int i in withHealth)
        {
            Assert.Equal(withHealth.Get1(i).value, (int)withHealth.Get2(i).x);
        }

        // The 7 destroyed entities are 0, 6, ..., 36. All of them had joined the packed filter, so
        // of its 14 members 7 remain, and removing Velocity from made[3] leaves 6.
        Assert.Equal(40 - 7, positions.NumberOfEntities);
        Assert.Equal(made.Count(e => e.IsAlive() && e.HasComponent<Velocity>()), packed.NumberOfEntities);
        Assert.Null(packed.FindInconsistency());
    }

    public static TheoryData<string, Action<World>, string> Refusals => new()
    {
        {
            "a component of its types existed",
            w => w.NewEntity().AddComponent<Velocity>(),
            "PackedFilter<Position, Velocity> cannot be made: 1 component(s) of Velocity exist(ed) in this world already"
        },
        {
            "even once, then removed",
            w =>
            {
                // The entity is gone when the filter is asked for, yet the refusal still counts 1:
                // what matters is whether the pool ever handed out a component.
                Entity e = w.NewEntity();
                e.AddComponent<Position>();
                e.Destroy();
            },
            "PackedFilter<Position, Velocity> cannot be made: 1 component(s) of Position exist(ed)"
        },
        {
            "another packed filter owns a pool",
            w => w.GetFilter<PackedFilter<Velocity>.Exclude<Frozen>>(),
            "PackedFilter<Position, Velocity> cannot be made: the pool of Velocity is owned by PackedFilter<Velocity>.Exclude<Frozen> already, and a pool has one owner"
        },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void GetFilter_Refuses_NamingTheReason(string why, Action<World> before, string message)
    {
        before(world);

        var error = Assert.Throws<InvalidOperationException>(() => world.GetFilter<PackedFilter<Position, Velocity>>());

        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{why}: {error.Message}");

        // Nothing was taken: the world has no such filter and the pools keep their owners.
        Assert.DoesNotContain(world.Filters, f => f is PackedFilter<Position, Velocity>);
        // Two of the three cases are refused over Velocity, the second type, so a claim on
        // Position made before the failure would still be visible here.
        Assert.Null(world.GetComponentPool<Position>().Owner);
    }

    /// <summary>
    /// Marker's pool gets no owner, which is what lets two packed filters include it at once; with
    /// an owned pool the second GetFilter would throw. Every row reads the pool's one ignoreData
    /// value for it.
    /// </summary>
    [Fact]
    public void DataLessTypes_AreIncludedWithoutOwners()
    {
        var first = world.GetFilter<PackedFilter<Position, Marker>>();
        var second = world.GetFilter<PackedFilter<Velocity, Marker>>();
        Entity e = world.NewEntity();
        e.AddComponent<Marker>();
        e.AddComponent<Velocity>().x = 2;
        e.AddComponent<Position>().x = 1;
        world.GetComponentPool<Marker>().ignoreData.shared = 5;

        Assert.Null(world.GetComponentPool<Marker>().Owner);
        Assert.Same(first, world.GetComponentPool<Position>().Owner);
        Assert.Equal(1, first.Get1(0).x);
        Assert.Equal(5, first.Get2(0).shared);
        Assert.Equal(2, second.Get1(0).x);
        foreach (var chunk in second.Chunks)
        {
            Assert.Equal(1, chunk.Span2.Length);
            Assert.Equal(5, chunk.Span2[0].shared);
        }
    }

    [Fact]
    public void ThreeLoopForms_SeeTheSameRowsAndWriteTheSameSlots()
    {
        var packed = world.GetFilter<PackedFilter<Position, Velocity>.Exclude<Frozen>>();
        // Gives two full chunks and a rest of 5 rows, so the chunk loop has to cross chunk borders
        // and end on a short chunk.
        int count = (2 * PackedFilter.ChunkSize) + 5;
        for (int i = 0; i < count; i++)
        {
            Make(i, 1);
        }

        foreach (int i in packed)
        {
            packed.Get1(i).x += packed.Get2(i).x;
        }

        foreach (var row in packed.Rows)
        {
            row.Get1().x += row.Get2().x;
            Assert.Equal(packed.GetEntity(row.Index), row.Entity);
        }

        int seen = 0;
        foreach (var chunk in packed.Chunks)
        {
            Assert.Equal(seen, chunk.Start);
            Span<Position> p = chunk.Span1;
            Span<Velocity> v = chunk.Span2;
            for (int j = 0; j < p.Length; j++)
            {
                p[j].x += v[j].x;
                Assert.Equal(packed.GetEntity(chunk.Start + j), chunk.Entities[j]);
            }

            seen += chunk.Length;
        }

        Assert.Equal(count, seen);
        for (int i = 0; i < count; i++)
        {
            Entity e = packed.GetEntity(i);
            // x began as i, which equals e.idx because entities were made in order in an empty
            // world. Each of the three loops added the velocity of 1, so a loop writing to a copy
            // would fall short.
            Assert.Equal(e.idx + 3, e.GetComponent<Position>().x);
        }
    }

    [Fact]
    public void Loop_HoldsBackJoinsAndLeaves_AndKeepsItsRowsSlots()
    {
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        var made = Enumerable.Range(0, 6).Select(i => Make(i, i)).ToList();
        Entity late = world.NewEntity();
        late.AddComponent<Position>().x = 99;

        var seen = new List<Entity>();
        foreach (int i in packed)
        {
            ref Position held = ref packed.Get1(i);
            if (i == 1)
            {
                made[0].Destroy();
                made[4].RemoveComponent<Velocity>();
                late.AddComponent<Velocity>().x = 99;
                Assert.Equal(6, packed.NumberOfEntities);
            }

            // Nothing moved in the step: the reference taken before the changes is still this row's.
            held.y = 7;
            seen.Add(packed.GetEntity(i));
        }

        // The loop visited all six rows in their first order, made[0] and made[4] included. Only
        // afterwards are two leaves and one join applied: 6 - 2 + 1 = 5.
        Assert.Equal(made, seen);
        Assert.Equal(5, packed.NumberOfEntities);
        Assert.Null(packed.FindInconsistency());
        // This covers made[4] too: it lost Velocity at row 1 but is alive, and its Position was
        // written later, at row 4.
        Assert.All(made.Where(e => e.IsAlive()), e => Assert.Equal(7, e.GetComponent<Position>().y));
        Assert.Equal(99, late.GetComponent<Velocity>().x);
        Assert.Contains(late, Enumerable.Range(0, packed.NumberOfEntities).Select(packed.GetEntity));
    }

    /// <summary>
    /// The loop runs over an ordinary filter and still holds joins back, because that filter
    /// includes a type whose pool is packed. Entities join from the back (4, 3, 2, 1, 0), so a join
    /// applied at once would disturb the front slots being read.
    /// </summary>
    [Fact]
    public void AnotherFiltersLoop_OverAnOwnedType_KeepsTheSlotsStillUntilItEnds()
    {
        var positions = world.GetFilter<Filter<Position>>();
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        var made = new List<Entity>();
        for (int i = 0; i < 5; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<Position>().x = i;
            made.Add(e);
        }

        foreach (int i in positions)
        {
            ref Position current = ref positions.Get1(i);

            // Each join would swap slots if applied now; held back, it leaves the reference above in place.
            made[4 - i].AddComponent<Velocity>();
            current.y = current.x;
            Assert.Equal(0, packed.NumberOfEntities);
        }

        Assert.Equal(5, packed.NumberOfEntities);
        Assert.All(made, e => Assert.Equal(e.GetComponent<Position>().x, e.GetComponent<Position>().y));
        Assert.Null(packed.FindInconsistency());
    }

    [Fact]
    public void JoinAndDestroyInOneLoop_LeavesNoRow()
    {
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        Entity a = Make(1, 1);
        foreach (int i in packed)
        {
            Entity b = Make(2, 2);
            b.Destroy();

            // The destroyed entity's slot goes to a new entity that joins too.
            Make(3, 3);
            a.RemoveComponent<Position>();
            a.AddComponent<Position>().x = 4;
        }

        // What remains is the entity with x = 3 and a, with the 4 set on its return; b with x = 2
        // must not appear. Order() sorts the values because the row order is not under test.
        Assert.Equal(2, packed.NumberOfEntities);
        Assert.Null(packed.FindInconsistency());
        Assert.Equal(
            new[] { 3f, 4f },
            Enumerable.Range(0, 2).Select(i => packed.Get1(i).x).Order());
    }

    // Every build: a row the storage does not have is refused, never read; checked builds name the row, release
    // builds stop at the storage's bounds (the row-number loop reads it with one bounds check per component).
    [Theory]
    [InlineData(-1)]
    [InlineData(ComponentPool<Position>.InitialCapacity)]
    public void Get_RowOutsideTheStorage_ThrowsInEveryBuild(int row)
    {
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        Make(1, 2);
        Type expected = EcsDebug.ChecksEnabled ? typeof(InvalidOperationException) : typeof(IndexOutOfRangeException);

        Assert.IsType(expected, Record.Exception(() => packed.Get1(row)));
        Assert.IsType(expected, Record.Exception(() => packed.Get2(row)));
    }

    [SkippableFact]
    public void RowView_UsedAfterItsPoolGrew_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        Make(0, 0);

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var row in packed.Rows)
            {
                // Make already uses one slot, so InitialCapacity more components need one slot too
                // many and force the pool to grow. The new entities have only Position and add no
                // rows.
                for (int k = 0; k < ComponentPool<Position>.InitialCapacity; k++)
                {
                    world.NewEntity().AddComponent<Position>();
                }

                row.Get1().x = 1;
            }
        });

        Assert.Contains("Get1 of a row of PackedFilter<Position, Velocity>: the row's components moved", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An outdated chunk is noticed either when a span is read from it again or, if the step does
    /// nothing more, when foreach asks for the next chunk.
    /// </summary>
    public static TheoryData<string, Action<PackedFilter<Position, Velocity>.Chunk>, string> HeldChunks => new()
    {
        { "a span read after", chunk => _ = chunk.Span2.Length, "Span2 of the chunk at row 0" },
        { "the step ending", chunk => { }, "MoveNext of the chunk at row 0" },
    };

    [SkippableTheory]
    [MemberData(nameof(HeldChunks))]
    public void Chunk_HeldAcrossAPoolMove_FailsInCheckedBuilds(string when, Action<PackedFilter<Position, Velocity>.Chunk> then, string expected)
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        Make(0, 0);

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var chunk in packed.Chunks)
            {
                Span<Velocity> velocities = chunk.Span2;
                for (int k = 0; k < ComponentPool<Velocity>.InitialCapacity; k++)
                {
                    world.NewEntity().AddComponent<Velocity>();
                }

                // Writing through a span taken earlier raises nothing, since a span knows only its
                // memory. The error comes from the next use of the chunk or from MoveNext.
                velocities[0].x = 1;
                then(chunk);
            }
        });

        Assert.True(error.Message.StartsWith(expected, StringComparison.Ordinal), $"{when}: {error.Message}");
        Assert.Contains("the filter's rows moved since the chunk was read", error.Message, StringComparison.Ordinal);
        Assert.Null(packed.FindInconsistency());
    }

    [SkippableFact]
    public void Chunk_KeptPastItsLoop_FailsOnceALeaveMovedTheRows()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var packed = world.GetFilter<PackedFilter<Position, Velocity>>();
        Entity first = Make(0, 0);
        Make(1, 1);
        PackedFilter<Position, Velocity>.Chunk kept = default;
        foreach (var chunk in packed.Chunks)
        {
            kept = chunk;
        }

        // The end of the loop alone does not make the chunk unusable: it can be read as long as no
        // row has moved.
        Assert.Equal(1, kept.Span1[1].x);

        // The last row's components move into the first row's slots: the kept spans would now read the wrong rows.
        first.Destroy();

        string? message = null;
        try
        {
            kept.Span1[0].x = 5;
        }
        catch (InvalidOperationException error)
        {
            message = error.Message;
        }

        Assert.NotNull(message);
        Assert.StartsWith("Span1 of the chunk at row 0 of PackedFilter<Position, Velocity>: the filter's rows moved", message, StringComparison.Ordinal);
        Assert.Equal(1, packed.Get1(0).x);
    }

    /// <summary>
    /// A slot taken straight from the pool would belong to no entity and so to no row, which would
    /// break the match between row and slot numbers.
    /// </summary>
    [Fact]
    public void Pool_OwnedByAPackedFilter_HandsOutSlotsOnlyToEntities()
    {
        var packed = world.GetFilter<PackedFilter<Position>>();

        var error = Assert.Throws<InvalidOperationException>(() => packed.pool1.NewComponent());

        Assert.Contains("owned by PackedFilter<Position>", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SystemField_OfAPackedFilterType_IsInjectedLikeAnyFilter()
    {
        var manager = new SystemManager(world);
        var first = manager.AddSystem(new PackedUser());
        var second = manager.AddSystem(new PackedUser());

        manager.Init();

        Assert.NotNull(first.packed);
        // Both systems must receive the same object, because a second packed filter over these
        // types would be refused: a pool has one owner.
        Assert.Same(first.packed, second.packed);
        Assert.Same(first.packed, world.GetComponentPool<Position>().Owner);
    }

    public sealed class PackedUser : System
    {
        public PackedFilter<Position, Velocity>.Exclude<Frozen>? packed;
    }
}
