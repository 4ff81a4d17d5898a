using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.TestSupport;

/// <summary>
/// An engine context with a world and a system manager whose per-frame pass is driven one at a time with a chosen
/// frame time. The systems' filters are made by <see cref="Init"/> and hold only entities whose components change
/// afterwards, so bind objects after it (or let a loading system bind them during it). The fixture owns the context
/// it is given: disposing destroys the world, then the context.
/// </summary>
public abstract class EcsWorldFixture : IDisposable
{
    protected EcsWorldFixture(EngineContext context, Zelvo.Ecs.System[] systems)
    {
        Context = context;
        World = new World();
        Manager = new SystemManager(World);
        foreach (var s in systems)
            Manager.AddSystem(s);
    }

    public EngineContext Context { get; }
    public World World { get; }
    public SystemManager Manager { get; }

    public void Init() => Manager.Init();

    /// <summary>One per-frame pass of the system list with <paramref name="dt"/> seconds of frame time.</summary>
    public void Pass(float dt = 0.1f)
    {
        EcsTime.DeltaTime = dt;
        Manager.Update();
    }

    /// <summary>Binds <paramref name="o"/> to a new entity, running its authored descriptions.</summary>
    public Entity Bind(SceneObject o) => SceneObjectEntity.BindSceneObjectToEntity(World, o);

    public void Dispose()
    {
        World.Destroy();
        Context.Dispose();
        GC.SuppressFinalize(this);
    }
}
