namespace Zelvo.Tests;

/// <summary>An engine context of the framework, a world and a system manager driven frame by frame with a fixed delta.</summary>
public sealed class BridgeFixture : EcsWorldFixture
{
    public BridgeFixture(params Zelvo.Ecs.System[] systems)
        : base(LibContexts.New(seed: 7), systems)
    {
    }

    /// <summary>A new scene object at <paramref name="position"/>, bound to a new entity.</summary>
    public Zelvo.Ecs.Entity Bound(string name, Vec3 position = default)
    {
        var o = new Engine.SceneObject(name);
        o.Transform.Position = position;
        return Bind(o);
    }
}
