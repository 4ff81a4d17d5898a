using Engine;
using ZelvoLib;
using ZelvoLib.DebugUtils;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>
/// A level controller for scenes without pause handling: creates a world and a system manager when created, lets the
/// derived class add its systems and register its shared objects, then forwards every engine pass to the manager.
/// </summary>
public abstract class EasyLevelController : ZelvoMono
{
    [NonSerialized] public World? gameWorld;
    [NonSerialized] public SystemManager? systemManager;

    // Shows the world in the F3 inspector while the scene lives; costs nothing while the inspector is closed.
    private EcsInspector? inspector;

    /// <summary>Registers the scene's shared objects with <see cref="SystemManager.Inject{T}"/>.</summary>
    protected abstract void OnInject();

    /// <summary>Adds the scene's systems, in pass order.</summary>
    protected abstract void AddSystems();

    protected override void Awake()
    {
        gameWorld = new World();
        systemManager = new SystemManager(gameWorld);
        AddSystems();
        OnInject();
        EcsTime.DeltaTime = Time.DeltaTime;
        systemManager.Init();
        inspector = EcsInspector.Attach(gameWorld, systemManager);
    }

    protected override void Update()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        systemManager!.Update();
    }

    protected override void FixedUpdate()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        systemManager!.FixedUpdate();
    }

    protected override void LateUpdate()
    {
        EcsTime.DeltaTime = Time.DeltaTime;
        systemManager!.LateUpdate();
    }

    protected override void OnDestroy()
    {
        inspector?.Dispose();
        gameWorld?.Destroy();
    }
}
