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
    /// <summary>Adds the built systems to <paramref name="manager"/> in their order.</summary>
    public static void AddTo(SystemManager manager)
    {
        _ = manager;
    }
}
