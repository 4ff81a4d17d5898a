using Engine;
using ZelvoLib;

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
        EcsFrame.Init(systemManager);
    }

    protected override void Update() => EcsFrame.Update(systemManager!);

    protected override void FixedUpdate() => EcsFrame.FixedUpdate(systemManager!);

    protected override void LateUpdate() => EcsFrame.LateUpdate(systemManager!);

    protected override void OnDestroy() => gameWorld?.Destroy();
}
