/*
 * Checks that misuse of entities fails with a message naming the operation, the entity and, where
 * one is known, the running system. Tests that expect such errors skip themselves when
 * EcsDebug.ChecksEnabled is false, since the checks are then absent. Each one first builds the bad
 * state, such as a stale, foreign or null handle, then asserts on the message text, so rewording
 * an error means updating these strings. The remaining tests cover operations that must stay
 * silent and the type names that go into the messages.
 */
namespace Zelvo.Ecs.Tests;

// Checked builds turn misuse of the core into errors that name the entity and the component type.
public class MisuseTests
{
    /// <summary>
    /// Pairs the operation name expected in the message with the call that should cause it.
    /// GetComponentIdx is reached through the handle's world, which a stale handle still carries.
    /// </summary>
    public static TheoryData<string, Action<Entity>> StaleOperations => new()
    {
        { "AddComponent<Health>", e => e.AddComponent<Health>() },
        { "GetComponent<Health>", e => e.GetComponent<Health>() },
        { "HasComponent<Health>", e => e.HasComponent<Health>() },
        { "RemoveComponent<Health>", e => e.RemoveComponent<Health>() },
        { "RemoveAllComponents", e => e.RemoveAllComponents() },
        { "GetComponentIdx", e => e.world!.GetComponentIdx(e, ComponentPoolIdx<Health>.PoolIdx) },
    };

    [SkippableTheory]
    [MemberData(nameof(StaleOperations))]
    public void StaleHandle_FailsNamingEntityAndComponent(string operation, Action<Entity> use)
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var world = new World();
        Entity stale = world.NewEntity();
        stale.AddComponent<Health>();
        stale.Destroy();
        // Takes over slot 0 at generation 1, so the stale handle (0, 0) now points at a slot with
        // a live occupant. The message must report that occupant's generation and name.
        world.NewEntity().SetName("Reuser");

        var error = Assert.Throws<InvalidOperationException>(() => use(stale));

        Assert.Contains(operation, error.Message, StringComparison.Ordinal);
        Assert.Contains("Entity 0, 0 is no longer alive", error.Message, StringComparison.Ordinal);
        Assert.Contains("generation 1", error.Message, StringComparison.Ordinal);
        Assert.Contains("\"Reuser\"", error.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void GetComponent_Missing_FailsNamingEntityNameAndComponent()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var world = new World();
        // Occupies index 0, so the player becomes "Entity 1, 0" and a message with a hard-wired
        // zero index would not pass.
        world.NewEntity();
        Entity e = world.NewEntity();
        e.SetName("Player");
        e.AddComponent<Position>();

        var error = Assert.Throws<InvalidOperationException>(() => e.GetComponent<Health>());

        Assert.Equal("GetComponent<Health>: Entity 1, 0 \"Player\" has no Health.", error.Message);
    }

    [SkippableFact]
    public void HandleOfAnotherWorld_FailsNamingTheWorldMixUp()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var mine = new World();
        var theirs = new World();
        // Gives this world its own live entity (0, 0). The foreign handle has the same numbers, so
        // only its world can tell the two apart.
        mine.NewEntity();
        Entity foreign = theirs.NewEntity();

        var add = Assert.Throws<InvalidOperationException>(() => mine.AddComponent<Health>(foreign));
        Assert.Contains("AddComponent<Health>: Entity 0, 0 belongs to another world", add.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => mine.DestroyEntity(foreign));
        Assert.Throws<InvalidOperationException>(() => mine.IsEntityAlive(foreign));
        Assert.True(foreign.IsAlive());
    }

    [SkippableFact]
    public void NullHandle_PassedToWorld_FailsInCheckedBuilds()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var world = new World();
        world.NewEntity();

        var error = Assert.Throws<InvalidOperationException>(() => world.GetComponent<Health>(Entity.Null));
        Assert.Contains("Entity -1, -1 is a null handle", error.Message, StringComparison.Ordinal);
        // Asking whether a null handle is alive is a legal question and answers false, whereas
        // reading a component through it throws.
        Assert.False(world.IsEntityAlive(Entity.Null));
        Assert.False(world.IsEntityAlive(default));
    }

    [SkippableFact]
    public void MisuseInsideASystem_NamesTheSystemAndPass()
    {
        Skip.IfNot(EcsDebug.ChecksEnabled, "Release builds do not check.");
        var level = new Level();
        Entity e = level.World.NewEntity();
        e.SetName("Rider");
        LoggingSystem reader = level.Add("Reader");
        reader.OnUpdate = () => e.GetComponent<Health>();
        LoggingSystem later = level.Add("Later");
        // With delay 0 the action is due at this system's turn in the next Update. The first
        // Update throws in Reader, before that turn, so the action is still waiting for the
        // second.
        later.CallLater(0, () => e.GetComponent<Velocity>());
        level.Manager.Init();

        var inUpdate = Assert.Throws<InvalidOperationException>(level.Manager.Update);
        Assert.Equal("GetComponent<Health>: Entity 0, 0 \"Rider\" has no Health in LoggingSystem.Update.", inUpdate.Message);

        // With Reader skipped, the pass gets as far as the delayed action.
        reader.active = false;
        var inAction = Assert.Throws<InvalidOperationException>(level.Manager.Update);
        Assert.EndsWith("has no Velocity in a delayed action of LoggingSystem.", inAction.Message, StringComparison.Ordinal);

        // Outside any pass the message ends without a system, which shows that the two exceptions
        // above left no stale system name behind.
        var outside = Assert.Throws<InvalidOperationException>(() => e.GetComponent<Health>());
        Assert.EndsWith("has no Health.", outside.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SilentOperations_StaySilentOnDeadAndAbsent()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.AddComponent<Position>();
        // Health was never added, so this removal has nothing to do and must not throw, even with
        // checks enabled. The second Destroy below is silent in the same way.
        e.RemoveComponent<Health>();
        e.Destroy();
        e.Destroy();
        Assert.False(world.IsEntityAlive(e));
    }

    /// <summary>
    /// In the nested case reflection lists all three type arguments on Exclude, so the writer must
    /// give two to Filter and one to Exclude. Primitive types appear under their runtime name,
    /// Int32 rather than int.
    /// </summary>
    [Theory]
    [InlineData(typeof(Position), "Position")]
    [InlineData(typeof(Filter<Position, Velocity>.Exclude<Frozen>), "Filter<Position, Velocity>.Exclude<Frozen>")]
    [InlineData(typeof(Position[]), "Position[]")]
    [InlineData(typeof(Dictionary<int, List<Position[]>>), "Dictionary<Int32, List<Position[]>>")]
    public void TypeNamesOf_WritesTheTypeAsCodeDoes(Type type, string expected) =>
        Assert.Equal(expected, TypeNames.Of(type));
}
