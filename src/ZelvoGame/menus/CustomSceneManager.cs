using Engine;
using Engine.Content;
using ZelvoLib.DataManagement;

namespace Game;

/// <summary>
/// Which level scene is shown and how far the player has got. Levels are numbered from 0 and play in the order of
/// the level list ("DefLevelList"); once the list is used up, play goes on forever through a fixed shuffled
/// selection of its later levels. <see cref="currentLevel"/> is the number of the level requested last (it only
/// grows from level to level, also past the end of the list); the level reached is kept in the persistent store under
/// <see cref="LastUnlockedLevelKey"/> and reaches the save file when a level is completed. Every scene change goes
/// through <see cref="LoadScene"/>, behind the loading popup. Main thread only; the state is per thread, like the
/// rest of the game's static state.
/// </summary>
public static partial class CustomSceneManager
{
    /// <summary>Key of the level reached in the persistent store.</summary>
    public const string LastUnlockedLevelKey = "last_unlocked_level";

    /// <summary>Name of the object that carries a scene change.</summary>
    public const string SceneLoaderName = "SceneLoader";

    /// <summary>Sorting order of the loading popup's canvas, above every other canvas of the game.</summary>
    public const int LoadingPopupSortingOrder = 10;

    /// <summary>
    /// The first list index that takes part in the shuffled selection: the first ten levels (the ones that teach the
    /// game) are never played again past the end of the list. A list of ten levels or fewer shuffles all of them.
    /// </summary>
    public const int FirstShuffledIndex = 10;

    /// <summary>Seed of the shared generator when the shuffled selection is built, so its order is the same in every run.</summary>
    public const int ShuffleSeed = 20;

    [ThreadStatic]
    private static int current;

    [ThreadStatic]
    private static List<int>? shuffled;

    // These two keep the names the rest of the game and its tools know them by, although they are properties now
    // (per thread, like the game's other static state).
#pragma warning disable IDE1006
    /// <summary>The level number of the level scene requested last; 0 when the process starts.</summary>
    public static int currentLevel
    {
        get => current;
        set => current = value;
    }

    /// <summary>
    /// The shuffled list indices played past the end of the level list; null until first needed, then built once (per
    /// engine context: a process runs one).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2227", Justification = "Set to null to build the selection again (a new run of the game in the same thread).")]
    public static List<int>? randomLevels
    {
        get => shuffled;
        set => shuffled = value;
    }
#pragma warning restore IDE1006

    [ThreadStatic]
    private static EngineContext? randomLevelsContext;

    /// <summary>
    /// The stored level reached (default 0; reading it with nothing stored stores 0). A stored number below 0 (a
    /// hand-edited or foreign file) is no level: it reads as 0, the nearest level, with one warning, and 0 takes its
    /// place in memory; the file keeps its bytes until the next save. Setting it does not save.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative level is set.</exception>
    public static int LastUnlockedLevel
    {
        get
        {
            int stored = DataManager.GetInt(LastUnlockedLevelKey, 0);
            if (stored >= 0)
                return stored;
            Log.Warning($"The stored level reached ({stored}) is below 0, which is no level; playing on from level 0.");
            DataManager.SetInt(LastUnlockedLevelKey, 0);
            return 0;
        }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            DataManager.SetInt(LastUnlockedLevelKey, value);
        }
    }

    /// <summary>
    /// The number of the level after <paramref name="levelNo"/>. Level numbers only grow and never wrap round: the
    /// last number there is, <see cref="int.MaxValue"/>, is followed by itself (its place in the shuffled selection
    /// plays again).
    /// </summary>
    public static int LevelAfter(int levelNo) => levelNo == int.MaxValue ? int.MaxValue : levelNo + 1;

    /// <summary>The level list asset "DefLevelList"; null (logged) when the content has none.</summary>
    public static LevelListScriptable? LoadLevelList() => Resources.Load<LevelListScriptable>(ResourcesPath.DefLevelList);

    /// <summary>
    /// A level was won: the level reached becomes at least the one after <see cref="currentLevel"/>, and the store is
    /// saved. Loads no scene. A save that fails is logged as an error and the game goes on; the progress stays in
    /// memory and reaches the file with the next save that succeeds.
    /// </summary>
    public static void LevelComplete()
    {
        LastUnlockedLevel = Math.Max(LastUnlockedLevel, LevelAfter(currentLevel));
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
    public static void LoadNextLevel() => LoadLevelScene(LevelAfter(currentLevel));

    /// <summary>Loads the current level again from its scene file.</summary>
    public static void RestartLevel() => LoadLevelScene(currentLevel);

    /// <summary>Loads the stored level reached (level 0 on a first start).</summary>
    public static void LoadLastUnlockedLevel() => LoadLevelScene(LastUnlockedLevel);

    /// <summary>
    /// Records <paramref name="levelNo"/> as <see cref="currentLevel"/> (so the new scene already sees its own
    /// number), then switches to its scene behind the loading popup. Returns the loader, or null when the level list
    /// names no scene for the level (logged).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="levelNo"/> is negative.</exception>
    public static SceneLoaderMono? LoadLevelScene(int levelNo)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelNo);
        currentLevel = levelNo;
        LevelLoadStarted();
        var scene = LevelScene(levelNo);
        if (scene is null)
        {
            LevelLoadFailed(levelNo, "", $"the level list '{ResourcesPath.DefLevelList}' names no scene for it");
            return null;
        }
        var loader = LoadScene(scene);
        loader.level = levelNo;
        return loader;
    }

    /// <summary>
    /// The scene path that level <paramref name="levelNo"/> plays: entry <paramref name="levelNo"/> of the level list
    /// while there is one, else an entry of the shuffled selection (built the first time it is needed). Null, with
    /// an error logged, when the content has no usable list or entry.
    /// </summary>
    public static string? LevelScene(int levelNo)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelNo);
        var list = LoadLevelList();
        if (list is null)
            return null;
        var levels = list.levels ?? [];
        if (levels.Length == 0)
        {
            Log.Error($"The level list '{ResourcesPath.DefLevelList}' has no levels; level {levelNo} cannot be loaded.");
            return null;
        }
        int index = levelNo < levels.Length ? levelNo : ShuffledIndex(levelNo, levels.Length);
        var path = levels[index]?.scenePath;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error($"{ResourcesPath.DefLevelList}: levels[{index}]: scenePath: no scene is named for level {levelNo}.");
            return null;
        }
        return path;
    }

    /// <summary>The list index that level <paramref name="levelNo"/>, past the end of a list of <paramref name="count"/> levels, plays.</summary>
    private static int ShuffledIndex(int levelNo, int count)
    {
        var context = EngineContext.Current;
        if (randomLevels is null || !ReferenceEquals(randomLevelsContext, context))
        {
            randomLevels = BuildRandomLevels(count);
            randomLevelsContext = context;
        }
        // Taken of the level number itself: the first number past the end is not the first of the shuffled list.
        return randomLevels[levelNo % randomLevels.Count];
    }

    /// <summary>
    /// Reseeds the shared generator with <see cref="ShuffleSeed"/> and shuffles the indices from
    /// <see cref="FirstShuffledIndex"/> (or 0 for a short list) to <paramref name="count"/> - 1: every position swaps
    /// with one drawn from the whole list.
    /// </summary>
    private static List<int> BuildRandomLevels(int count)
    {
        GameRandom.InitState(ShuffleSeed);
        int first = count > FirstShuffledIndex ? FirstShuffledIndex : 0;
        var list = new List<int>(count - first);
        for (int i = first; i < count; i++)
            list.Add(i);
        for (int i = 0; i < list.Count; i++)
        {
            int j = GameRandom.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>
    /// Switches to the scene <paramref name="sceneName"/> behind the loading popup: a new object "SceneLoader" that
    /// survives the change carries it out over the coming frames (<see cref="SceneLoaderMono"/>). A scene that cannot
    /// be loaded is logged and the current one stays.
    /// </summary>
    public static SceneLoaderMono LoadScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        var loader = new SceneObject(SceneLoaderName);
        loader.SetActive(false);
        var mono = loader.AddComponent<SceneLoaderMono>();
        mono.sceneName = sceneName;
        loader.SetActive(true);
        return mono;
    }

    /// <summary>Loads the title scene "MainMenu" at once, without the loading popup.</summary>
    public static void LoadMainMenu() => SceneManager.LoadScene(ResourcesPath.MainMenuScene);
}
