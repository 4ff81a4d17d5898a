using Game;
using Zelvo.Ecs;

namespace ZelvoGame;

/// <summary>Posts the outcome of a level; <see cref="PrototypeSystem"/> counts the delay down and ends the level.</summary>
public static class PrototypeUtils
{
    /// <summary>Requests the level-completed ending after <paramref name="delay"/> seconds of game time.</summary>
    public static void LevelCompleted(World world, float delay) =>
        world.NewEntity().AddComponent<PrototypeSystem.LevelCompleteComp>().delay = delay;

    /// <summary>Requests the level-failed ending after <paramref name="delay"/> seconds of game time.</summary>
    public static void LevelFailed(World world, float delay) =>
        world.NewEntity().AddComponent<PrototypeSystem.LevelFailedComp>().delay = delay;

    /// <summary>Loads the current level again.</summary>
    public static void RestartLevel() => CustomSceneManager.RestartLevel();
}
