using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// The one place where the game's systems and their order are written; the order is the order of every pass.
/// Systems of rules not built yet are left out, keeping the order of the others:
///  1 CallLaterSystem, 2 LevelLoadingSystem, 3 RawInputSystem, 4 SlideInputSystem, 5 FollowerCameraSystem,
///  6 LevelStartSystem, 7 InputSystem, 8 CutSystem, 9 CylinderSystem, 10 JiggleMeshSystem, 11 LevelStateSystem,
///  12 CollisionSystem, 13 TriggerSystem, 14 TweenSystem, 15 DestroySystem, 16 PrototypeSystem.
/// </summary>
public static class LevelSystems
{
    public static void AddTo(SystemManager manager)
    {
        manager.AddSystem(new CallLaterSystem());
        // Second, so that its start-up turns the scene's objects into entities before any later system starts.
        manager.AddSystem(new LevelLoadingSystem());
        manager.AddSystem(new JiggleMeshSystem());
        // After the gameplay systems, so that they read contacts published here in the following frame.
        manager.AddSystem(new CollisionSystem());
        manager.AddSystem(new TriggerSystem());
        manager.AddSystem(new TweenSystem());
        manager.AddSystem(new DestroySystem());
    }
}
