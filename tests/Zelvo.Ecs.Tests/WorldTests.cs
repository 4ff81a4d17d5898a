/*
 * Tests the World's storage: entity slots and generations, component pools with their create and
 * reset hooks, data-less components, and destruction of the whole world. Many checks work
 * indirectly, reading the index of the next new entity or a pool's SlotCount to find out whether a
 * slot was freed, reused or left alone. Most tests start from a fresh World, so indices begin at 0
 * and can be written as plain numbers. Pool indices are the exception, as they belong to the
 * component type and are the same in every world.
 */
namespace Zelvo.Ecs.Tests;

public class WorldTests
{
    [Fact]
    public void NewEntity_AfterDestroy_ReusesSlotAtNextGeneration()
    {
        var world = new World();
        Entity first = world.NewEntity();
        Assert.Equal((0, 0), (first.idx, first.generationId));

        first.Destroy();
        Entity second = world.NewEntity();

        // Same slot, next generation: the generation alone keeps the old handle from passing as
        // the new entity.
        Assert.Equal((0, 1), (second.idx, second.generationId));
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void NewEntity_AfterDestroyingTwo_ReusesLastFreedFirst()
    {
        var world = new World();
        Entity e0 = world.NewEntity();
        Entity e1 = world.NewEntity();
        world.NewEntity();

        e0.Destroy();
        e1.Destroy();

        // Freed slots come back last in, first out: 1 was freed last, then 0. With none left, the
        // next entity opens slot 3.
        Assert.Equal(1, world.NewEntity().idx);
        Assert.Equal(0, world.NewEntity().idx);
        Assert.Equal(3, world.NewEntity().idx);
    }

    [Fact]
    public void DestroyEntity_Dead_IsSilentAndKeepsGeneration()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.Destroy();
        e.Destroy();
        world.DestroyEntity(e);

        Entity reused = world.NewEntity();
        // Only the first of the three destroys counts; had the others counted too, the generation
        // would be higher than 1.
        Assert.Equal(1, reused.generationId);
        // A slot freed twice would be handed out twice. Getting 1 here shows that slot 0 was on
        // offer only once.
        Assert.Equal(1, world.NewEntity().idx);
    }

    [Fact]
    public void AddComponent_Twice_ReturnsSameSlotWithValue()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.AddComponent<Health>().value = 7;

        ref Health again = ref e.AddComponent<Health>();

        Assert.Equal(7, again.value);
        // Writes through the ref returned by the second add; reading 9 back from the entity proves
        // that it is the stored slot and not a copy.
        again.value = 9;
        Assert.Equal(9, e.GetComponent<Health>().value);
        Assert.Equal(1, world.GetComponentPool<Health>().SlotCount);
    }

    [Fact]
    public void RemoveComponent_ThenAddOnOtherEntity_ReusesFreedPositionFromDefault()
    {
        var world = new World();
        Entity a = world.NewEntity();
        Entity b = world.NewEntity();
        Entity c = world.NewEntity();
        a.AddComponent<Health>().value = 1;
        b.AddComponent<Health>().value = 2;
        // Must be read before the removal, since an absent component reports -1.
        int freed = world.GetComponentIdx(b, ComponentPoolIdx<Health>.PoolIdx);

        b.RemoveComponent<Health>();
        Assert.False(b.HasComponent<Health>());
        Assert.Equal(-1, world.GetComponentIdx(b, ComponentPoolIdx<Health>.PoolIdx));

        ref Health fresh = ref c.AddComponent<Health>();
        // The slot last held b's value 2, so 0 shows that it went back to default before c
        // received it.
        Assert.Equal(0, fresh.value);
        Assert.Equal(freed, world.GetComponentIdx(c, ComponentPoolIdx<Health>.PoolIdx));
        Assert.Equal(1, a.GetComponent<Health>().value);
    }

    [Fact]
    public void Hooks_CreateRunsOncePerSlot_ResetRunsEveryTimeAComponentLeaves()
    {
        var world = new World();
        Entity e = world.NewEntity();
        ref Inventory inv = ref e.AddComponent<Inventory>();
        Assert.Equal(1, inv.creates);
        inv.items.Add(5);
        // Keeps a reference to the list so that the test can tell an emptied list from a newly
        // created one.
        List<int> owned = inv.items;

        e.RemoveComponent<Inventory>();
        ref Inventory again = ref e.AddComponent<Inventory>();
        Assert.Same(owned, again.items);
        Assert.Empty(again.items);
        // The value -1 is what CustomReset wrote when the component left. Adding it again neither
        // clears that nor runs CustomCreate a second time.
        Assert.Equal((1, 1, -1), (again.creates, again.resets, again.value));

        e.RemoveAllComponents();
        e.AddComponent<Inventory>();
        e.Destroy();
        Entity other = world.NewEntity();
        ref Inventory last = ref other.AddComponent<Inventory>();
        // Three resets, one for each way out: RemoveComponent, RemoveAllComponents and Destroy.
        // The slot stayed the same throughout, even for another entity, so it was created once.
        Assert.Equal((1, 3), (last.creates, last.resets));
        Assert.Equal(1, world.GetComponentPool<Inventory>().SlotCount);
    }

    [Fact]
    public void RemoveComponent_Absent_IsSilent()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.AddComponent<Health>().value = 3;

        e.RemoveComponent<Position>();
        // Marker is data-less while Position has slots, so both kinds of pool are asked to remove
        // something absent.
        e.RemoveComponent<Marker>();

        Assert.Equal(3, e.GetComponent<Health>().value);
    }

    [Fact]
    public void DataLessComponent_SharesOneValue_PresenceIsPerEntity()
    {
        var world = new World();
        Entity a = world.NewEntity();
        Entity b = world.NewEntity();
        Entity c = world.NewEntity();
        a.AddComponent<Marker>().shared = 4;
        // Added without writing a value, yet b reads 4, because the pool holds one value for all
        // its entities and uses no slots.
        b.AddComponent<Marker>();

        Assert.Equal(4, b.GetComponent<Marker>().shared);
        Assert.True(world.GetComponentPool<Marker>().IsDataIgnored);
        Assert.True(world.IsDataIgnored(ComponentPoolIdx<Marker>.PoolIdx));
        Assert.Equal(0, world.GetComponentPool<Marker>().SlotCount);
        Assert.False(c.HasComponent<Marker>());

        a.RemoveComponent<Marker>();
        Assert.False(a.HasComponent<Marker>());
        // Removing the component from a clears a's presence only; the shared value survives for b.
        Assert.Equal(4, b.GetComponent<Marker>().shared);
    }

    [Fact]
    public void RemoveAllComponents_KeepsEntityAliveAtSameGeneration()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.AddComponent<Health>();
        e.AddComponent<Position>();

        e.RemoveAllComponents();

        Assert.True(e.IsAlive());
        Assert.False(e.HasComponent<Health>());
        Assert.False(e.HasComponent<Position>());
        // Index 1 shows that slot 0 was not released: removing every component does not destroy
        // the entity.
        Assert.Equal(1, world.NewEntity().idx);
    }

    [Fact]
    public void Destroy_RunsCallbacksFirstThenDestroysEntitiesWithComponentsInIndexOrder()
    {
        // The log is kept per thread, so entries from an earlier test on the same thread could
        // otherwise remain.
        HookLog.Entries.Clear();
        var world = new World();
        Entity bare = world.NewEntity();
        Entity[] withInventory = [world.NewEntity(), world.NewEntity(), world.NewEntity()];
        // Components are added from the last entity to the first, so pool order is the reverse of
        // entity order. The expected 10, 11, 12 can then only come from walking entities by index.
        for (int i = withInventory.Length - 1; i >= 0; i--)
        {
            withInventory[i].AddComponent<Logged>().value = 10 + i;
        }

        var seen = new List<string>();
        // Captures the state at callback time: no resets yet and the entity still alive, so
        // subscribers can still read components.
        world.OnDestroy += () => seen.Add($"first, {HookLog.Entries.Count} resets, alive {withInventory[0].IsAlive()}");
        world.OnDestroy += () => seen.Add("second");

        world.Destroy();

        Assert.Equal(["first, 0 resets, alive True", "second"], seen);
        Assert.Equal([10, 11, 12], HookLog.Entries);
        // An entity without components is not touched by the world's Destroy, so its handle still
        // counts as alive.
        Assert.True(bare.IsAlive());
        Assert.All(withInventory, e => Assert.False(e.IsAlive()));
    }

    [Fact]
    public void OnDestroy_Unsubscribed_IsNotCalled()
    {
        var world = new World();
        int calls = 0;
        void Handler() => calls++;
        world.OnDestroy += Handler;
        world.OnDestroy -= Handler;

        world.Destroy();

        Assert.Equal(0, calls);
    }

    [Fact]
    public void PoolIdx_IsSameInEveryWorld()
    {
        var first = new World();
        Entity a = first.NewEntity();
        a.AddComponent<Velocity>();
        var second = new World();
        Entity b = second.NewEntity();
        // This world meets Position before Velocity, unlike the first one, yet the same Velocity
        // index must find the right pool in both.
        b.AddComponent<Position>();
        b.AddComponent<Velocity>();

        Assert.Same(first.GetComponentPool(ComponentPoolIdx<Velocity>.PoolIdx), first.GetComponentPool<Velocity>());
        Assert.Same(second.GetComponentPool(ComponentPoolIdx<Velocity>.PoolIdx), second.GetComponentPool<Velocity>());
        Assert.True(ComponentPoolIdx<Velocity>.PoolIdx < ComponentPoolIdxCounter.Count);
        Assert.NotEqual(ComponentPoolIdx<Position>.PoolIdx, ComponentPoolIdx<Velocity>.PoolIdx);
    }

    [Fact]
    public void ManyComponentTypesAndEntities_GrowEveryTable()
    {
        var world = new World();
        var entities = new List<Entity>();
        // Going to three times the buffer size forces the tables to grow. Each entity stores its
        // own number, so a value lost or moved while growing would show up below.
        for (int i = 0; i < World.EntityBufferSize * 3; i++)
        {
            Entity e = world.NewEntity();
            e.AddComponent<Health>().value = i;
            entities.Add(e);
        }

        for (int i = 0; i < entities.Count; i++)
        {
            Assert.Equal(i, entities[i].GetComponent<Health>().value);
        }

        Assert.Equal(World.EntityBufferSize * 3, world.EntitySlotCount);
    }

    [Fact]
    public void ComponentPool_DebugAccessors_CopyAndTypeCheck()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.AddComponent<Health>().value = 5;
        IComponentPool pool = world.GetComponentPool(ComponentPoolIdx<Health>.PoolIdx)!;
        int slot = world.GetComponentIdx(e, ComponentPoolIdx<Health>.PoolIdx);

        // Works on a boxed copy, whereas DebugSetComponent below writes into the slot itself, as
        // the entity's new value of 8 shows.
        var copy = (Health)pool.DebugGetComponent(slot);
        Assert.Equal(5, copy.value);

        pool.DebugSetComponent(slot, new Health { value = 8 });
        Assert.Equal(8, e.GetComponent<Health>().value);

        var error = Assert.Throws<ArgumentException>(() => pool.DebugSetComponent(slot, new Position { x = 1 }));
        Assert.Contains("Health", error.Message, StringComparison.Ordinal);
        Assert.Contains("Position", error.Message, StringComparison.Ordinal);
        // The rejected write must leave the slot untouched, so the type check has to come before
        // the assignment.
        Assert.Equal(8, e.GetComponent<Health>().value);

        IComponentPool tags = world.GetComponentPool<Marker>();
        // A data-less pool has no slots to write to, so setting is refused even with a value of
        // the right type.
        Assert.Throws<InvalidOperationException>(() => tags.DebugSetComponent(0, new Marker()));
    }

    [Fact]
    public void IsDataIgnored_WithoutPool_NamesThePoolIndex()
    {
        var world = new World();
        // No pool exists at this index in a new world. The message is expected to hold the number
        // without digit separators.
        var error = Assert.Throws<ArgumentException>(() => world.IsDataIgnored(100_000));
        Assert.Contains("100000", error.Message, StringComparison.Ordinal);
    }
}
