/*
 * Checks entity handles by themselves: equality, hashing, text, debug names and how null handles
 * fail. A handle carries an index, a generation and a world, and the tests separate what depends
 * on each.
 */
namespace Zelvo.Ecs.Tests;

public class EntityTests
{
    /// <summary>
    /// The first entity of each world has index 0 and generation 0, as does a default handle, so
    /// all three compare equal. Only the missing world makes the default one null.
    /// </summary>
    [Fact]
    public void Equality_ComparesIndexAndGenerationOnly()
    {
        var worldA = new World();
        var worldB = new World();
        Entity a = worldA.NewEntity();
        Entity b = worldB.NewEntity();
        Entity blank = default;

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.True(blank == a);
        Assert.True(blank.IsNull());
        Assert.False(blank.IsAlive());
        Assert.False(a.IsNull());
        Assert.False(a.Equals("Entity 0, 0"));

        Assert.True(Entity.Null != a);
        Assert.True(Entity.Null != blank);
        Assert.Equal(Entity.Null, new Entity(-1, -1, worldA));
        Assert.True(Entity.Null.IsNull());
        Assert.False(Entity.Null.IsAlive());
    }

    /// <summary>
    /// The hash is index * 397 ^ index, wrapping on overflow: index 3 gives 1191 ^ 3 = 1188 for
    /// generations 2 and 99 alike.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 3 * 397 ^ 3)]
    [InlineData(3, 99, 3 * 397 ^ 3)]
    [InlineData(-1, -1, -397 ^ -1)]
    [InlineData(int.MaxValue, 0, unchecked(int.MaxValue * 397) ^ int.MaxValue)]
    public void GetHashCode_IgnoresGeneration(int idx, int generation, int expected) =>
        Assert.Equal(expected, new Entity(idx, generation, null).GetHashCode());

    /// <summary>
    /// Destroy frees index 0, and the next entity reuses it with generation 1.
    /// </summary>
    [Fact]
    public void ToString_PrintsIndexThenGeneration()
    {
        var world = new World();
        Assert.Equal("Entity 3, 2", new Entity(3, 2, null).ToString());
        Entity e = world.NewEntity();
        e.Destroy();
        e = world.NewEntity();
        Assert.Equal("Entity 0, 1", e.ToString());
        Assert.Equal("Entity 0, 1", world.GetEntityData(0).ToString());
    }

    /// <summary>
    /// One slot after two calls shows that the second overwrote the first name.
    /// </summary>
    [Fact]
    public void SetName_AddsOrUpdatesDebugName()
    {
        var world = new World();
        Entity e = world.NewEntity();
        e.SetName("Player");
        e.SetName("Rider");

        Assert.Equal("Rider", e.GetComponent<DebugNameComp>().name);
        Assert.Equal(1, world.GetComponentPool<DebugNameComp>().SlotCount);
    }

    [Fact]
    public void NullHandle_Operations_FailNamingTheHandle()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Entity.Null.AddComponent<Health>());
        Assert.Contains("Entity -1, -1", error.Message, StringComparison.Ordinal);
        Assert.Contains("null handle", error.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Entity.Null.Destroy());
        Assert.Throws<InvalidOperationException>(() => default(Entity).HasComponent<Health>());
    }
}
