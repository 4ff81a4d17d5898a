// Code outside Zelvo.Ecs derives from Zelvo.Ecs.System with the using directive inside its namespace; this file checks
// that the recommendation compiles and behaves from another namespace.
namespace ZelvoCallers;

using Xunit;
using Zelvo.Ecs;
using EcsSystem = Zelvo.Ecs.System;

public sealed class CountingSystem : System
{
    public int updates;

    public override void Update() => updates++;
}

public sealed class AliasedSystem : EcsSystem
{
    public bool started;

    public override void Init() => started = true;
}

public class CallerNamespaceTests
{
    [Fact]
    public void SystemsDerivedFromAnotherNamespace_RunLikeAnyOther()
    {
        var world = new World();
        var manager = new SystemManager(world);
        CountingSystem counting = manager.AddSystem(new CountingSystem());
        AliasedSystem aliased = manager.AddSystem(new AliasedSystem());

        manager.Init();
        manager.Update();

        Assert.True(aliased.started);
        Assert.Equal(1, counting.updates);
        Assert.IsAssignableFrom<Zelvo.Ecs.System>(counting);
        Assert.Equal("Zelvo.Ecs", typeof(System).Namespace);
    }
}
