using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// The one place where the game's systems and their order are written; the order is the order of every pass.
///  1 CallLaterSystem, 2 LevelLoadingSystem, 3 RawInputSystem, 4 SlideInputSystem, 5 FollowerCameraSystem,
///  6 LevelStartSystem, 7 InputSystem, 8 CutSystem, 9 CylinderSystem, 10 JiggleMeshSystem, 11 LevelStateSystem,
///  12 CollisionSystem, 13 TriggerSystem, 14 TweenSystem, 15 DestroySystem, 16 PrototypeSystem.
/// A level's extra systems (<see cref="LevelExtraSystem"/>) come between 10 and 11.
/// </summary>
public static class LevelSystems
{
    /// <summary>Adds the game's systems in their order.</summary>
    public static void AddTo(SystemManager manager) => AddTo(manager, []);

    /// <summary>
    /// Adds the game's systems in their order, with a level's <paramref name="extraSystems"/> (each once, in the order
    /// given) after the gameplay systems and before the level rules.
    /// </summary>
    public static void AddTo(SystemManager manager, IReadOnlyList<LevelExtraSystem> extraSystems)
    {
        manager.AddSystem(new CallLaterSystem());
        // Second, so that its start-up turns the scene's objects into entities before any later system starts.
        manager.AddSystem(new LevelLoadingSystem());
        // Pointer first, then the slide built on it, so that steering reads this frame's input.
        manager.AddSystem(new RawInputSystem());
        manager.AddSystem(new SlideInputSystem());
        // Its start-up takes the camera's offset from the player's authored place, before the level start moves the player.
        manager.AddSystem(new FollowerCameraSystem());
        manager.AddSystem(new LevelStartSystem());
        // Steering: after the input systems, before cutting and the cylinder update.
        manager.AddSystem(new InputSystem());
        // After steering, which moves the player over the saws; before the cylinder's refresh, which rebuilds the
        // mesh from the length a cut sets in the same frame.
        manager.AddSystem(new CutSystem());
        manager.AddSystem(new CylinderSystem());
        // Soft scenery reads where the player is after this frame's steering.
        manager.AddSystem(new JiggleMeshSystem());
        // A level's moving scenery moves with the gameplay, so that the rules judge the frame where things now are.
        for (int i = 0; i < extraSystems.Count; i++)
        {
            if (IndexOf(extraSystems, extraSystems[i]) == i)
                manager.AddSystem(Create(extraSystems[i]));
        }
        // After steering, cutting and the cylinder, so that the outcome is judged on this frame's state.
        manager.AddSystem(new LevelStateSystem());
        // After the gameplay systems, so that they read contacts published here in the following frame.
        manager.AddSystem(new CollisionSystem());
        manager.AddSystem(new TriggerSystem());
        manager.AddSystem(new TweenSystem());
        manager.AddSystem(new DestroySystem());
        // Last, so that an outcome posted in a frame is counted down in the same frame.
        manager.AddSystem(new PrototypeSystem());
    }

    private static System Create(LevelExtraSystem extra) => extra switch
    {
        LevelExtraSystem.PeriodicTransformationSystem => new Templates.PeriodicTransformationSystem(),
        _ => throw new ArgumentOutOfRangeException(nameof(extra), extra, "Not a system a level can add."),
    };

    private static int IndexOf(IReadOnlyList<LevelExtraSystem> list, LevelExtraSystem value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
                return i;
        }
        return -1;
    }
}
