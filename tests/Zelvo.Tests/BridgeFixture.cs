using Engine;
using ZelvoEcsIntegration;

namespace Zelvo.Tests;

using Zelvo.Ecs;

/// <summary>An engine context, a world and a system manager driven frame by frame with a fixed delta.</summary>
public sealed class BridgeFixture : IDisposable
{
    public BridgeFixture(params System[] systems)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = 7, RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });
        ZelvoLib.ZelvoContent.Register(Context);
        Context.Content.RegisterAssembly(typeof(BridgeFixture).Assembly);
        World = new World();
        Manager = new SystemManager(World);
        foreach (var s in systems)
            Manager.AddSystem(s);
    }

    public EngineContext Context { get; }
    public World World { get; }
    public SystemManager Manager { get; }

    public void Init() => Manager.Init();

    /// <summary>One pass of the system list with <paramref name="dt"/> seconds of frame time.</summary>
    public void Pass(float dt = 0.1f)
    {
        EcsTime.DeltaTime = dt;
        Manager.Update();
    }

    public Entity Bound(string name, Vec3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return SceneObjectEntity.BindSceneObjectToEntity(World, o);
    }

    public void Dispose()
    {
        World.Destroy();
        Context.Dispose();
    }
}
