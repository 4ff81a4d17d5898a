using Engine;

namespace Zelvo.Tests;

using Zelvo.Ecs;

/// <summary>An engine context of the framework, a world and a system manager driven frame by frame with a fixed delta.</summary>
public sealed class BridgeFixture : EcsWorldFixture
{
    public BridgeFixture(params System[] systems)
        : base(LibContexts.New(seed: 7), systems)
    {
    }

    /// <summary>A new scene object at <paramref name="position"/>, bound to a new entity.</summary>
    public Entity Bound(string name, Vec3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return Bind(o);
    }
}
