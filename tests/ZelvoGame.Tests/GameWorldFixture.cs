using Engine;
using Engine.Input;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests;

using Zelvo.Ecs;

/// <summary>
/// An engine context with scripted input, a world and a system manager. Systems' passes are driven one by one with a
/// chosen frame time; engine frames (layout, routines) with <see cref="Frame"/>. The systems' filters are made by
/// <see cref="Init"/> and hold only entities whose components change afterwards, so bind objects after it (or let
/// <c>LevelLoadingSystem</c> bind them during it). Disposing destroys the world, then the context.
/// </summary>
public sealed class GameWorldFixture : IDisposable
{
    public GameWorldFixture(params System[] systems)
    {
        Context = new EngineContext(new EngineOptions { RandomSeed = 11, RethrowCallbackExceptions = true, PersistentDataPath = Path.GetTempPath() });
        GameContent.Register(Context);
        Input = ScriptedInput.Install(Context);
        World = new World();
        Manager = new SystemManager(World);
        foreach (var s in systems)
            Manager.AddSystem(s);
    }

    public EngineContext Context { get; }
    public ScriptedInput Input { get; }
    public World World { get; }
    public SystemManager Manager { get; }

    public void Init() => Manager.Init();

    /// <summary>One per-frame pass of the system list with <paramref name="dt"/> seconds of frame time.</summary>
    public void Pass(float dt = 0.1f)
    {
        EcsTime.DeltaTime = dt;
        Manager.Update();
    }

    /// <summary>One engine frame (input sampled, behaviours, routines, layout) without a system pass.</summary>
    public void Frame(float dt = 0.02f) => Context.RunFrame(dt);

    /// <summary>An empty scene object at a world pose; built inactive when <paramref name="active"/> is false.</summary>
    public static SceneObject Object(string name, Vec3 position = default, Quat? rotation = null, Vec3? scale = null, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active)
            o.SetActive(false);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quat.Identity);
        o.Transform.LocalScale = scale ?? Vec3.One;
        return o;
    }

    /// <summary>Binds <paramref name="o"/> to a new entity, running its authored descriptions.</summary>
    public Entity Bind(SceneObject o) => SceneObjectEntity.BindSceneObjectToEntity(World, o);

    public bool LoggedError(string text) => Context.Log.Contains(LogLevel.Error, text);

    public void Dispose()
    {
        World.Destroy();
        Context.Dispose();
    }
}
