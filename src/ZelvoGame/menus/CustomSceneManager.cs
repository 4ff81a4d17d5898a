using Engine;
using Engine.Content;
using ZelvoLib.DataManagement;

namespace Game;

/// <summary>
/// Which level scene is shown and how far the player has got. <see cref="currentLevel"/> is the number of the level
/// requested last (counted from 0; it only grows from level to level); the level reached is kept in the persistent
/// store under <see cref="LastUnlockedLevelKey"/> and reaches the save file when a level is completed. Main thread
/// only; the state is per thread, like the rest of the game's static state.
/// </summary>
public static class CustomSceneManager
{
    /// <summary>Key of the level reached in the persistent store.</summary>
    public const string LastUnlockedLevelKey = "last_unlocked_level";

    /// <summary>Resource name of level scene N is this with N + 1 filled in ("levels/Level1" is level 0).</summary>
    public const string LevelScenePattern = "levels/Level{0}";

    /// <summary>The level number of the level scene requested last; 0 when the process starts.</summary>
    [ThreadStatic]
    public static int currentLevel;

    /// <summary>The stored level reached (default 0; reading it with nothing stored stores 0). Setting it does not save.</summary>
    public static int LastUnlockedLevel
    {
        get => DataManager.GetInt(LastUnlockedLevelKey, 0);
        set => DataManager.SetInt(LastUnlockedLevelKey, value);
    }

    /// <summary>
    /// A level was won: the level reached becomes at least the one after <see cref="currentLevel"/>, and the store is
    /// saved. Loads no scene. A save that fails is logged as an error and the game goes on; the progress stays in
    /// memory and reaches the file with the next save that succeeds.
    /// </summary>
    public static void LevelComplete()
    {
        LastUnlockedLevel = Math.Max(LastUnlockedLevel, currentLevel + 1);
        try
        {
            DataManager.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"The progress (level {LastUnlockedLevel}) could not be saved to '{DataManager.FilePath}': {e.Message}");
        }
    }

    /// <summary>Loads the level after the current one.</summary>
    public static void LoadNextLevel() => LoadLevelScene(currentLevel + 1);

    /// <summary>Loads the current level again from its scene file.</summary>
    public static void RestartLevel() => LoadLevelScene(currentLevel);

    /// <summary>Records <paramref name="levelNo"/> as <see cref="currentLevel"/>, then switches to its scene.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="levelNo"/> is negative.</exception>
    public static void LoadLevelScene(int levelNo)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelNo);
        currentLevel = levelNo;
        LoadScene(LevelSceneName(levelNo));
    }

    /// <summary>Resource name of the scene of level <paramref name="levelNo"/>.</summary>
    public static string LevelSceneName(int levelNo) => string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelScenePattern, levelNo + 1);

    /// <summary>True when the content holds a readable scene for level <paramref name="levelNo"/>.</summary>
    public static bool HasLevelScene(int levelNo) =>
        levelNo >= 0 && ContentService.Of(EngineContext.Current).LoadFile(LevelSceneName(levelNo), ContentKind.Scene, out _) is not null;

    /// <summary>
    /// Switches to the scene <paramref name="sceneName"/>: it loads over the coming frames and then replaces the loaded
    /// scenes (objects kept across loads stay). A scene that cannot be loaded is logged and the current one stays.
    /// </summary>
    public static SceneLoadOperation LoadScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        return SceneManager.LoadSceneAsync(sceneName);
    }
}
