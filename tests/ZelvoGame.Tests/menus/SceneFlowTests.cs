/*
 * Follows the game from stored progress to the scene on screen: which scene a level number means,
 * how it loads behind a popup, and how start-up, the title screen, the result popups and a failed
 * load lead on from there. Most of the state is static (currentLevel, randomLevels, the
 * DataManager store), and each test gets a fresh MenusKit that resets it and lists three small
 * probe scenes. A typical test sets that state, asks for a load, lets kit.FinishLoading run until
 * the loader is gone, then compares the active scene and the level number. DataManager.Unload
 * before a start plays the part of an app restart.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Game;
using ZelvoGame.Mono;
using ZelvoGame.Tests.Level;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Menus;

/// <summary>
/// Classes in one xunit collection do not run at the same time, which the static store and scene
/// flow state need.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private readonly MenusKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Null means that no save has been written. Bytes that are not valid UTF-8 turn into
    /// replacement characters instead of throwing, so callers search for a fragment and do not
    /// compare the whole text.
    /// </summary>
    private string? SavedText()
    {
        var path = Path.Combine(kit.DataDir, DataManager.FILE_NAME);
        return File.Exists(path) ? System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path)) : null;
    }

    /// <summary>
    /// The result is the larger of the stored level and the one after the level won: winning 3 with
    /// 7 stored keeps 7, winning 7 gives 8, and winning 0 on a store at 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 7)]
    [InlineData(7, 7, 8)]
    [InlineData(0, 0, 1)]
    public void LevelComplete_RaisesTheLevelReachedOnly_AndWritesTheFile(int current, int stored, int expected)
    {
        CustomSceneManager.LastUnlockedLevel = stored;
        CustomSceneManager.currentLevel = current;
        CustomSceneManager.LevelComplete();
        Assert.Equal(expected, CustomSceneManager.LastUnlockedLevel);
        // The arrays are matched whole, so the level reached must be the one integer in the store.
        Assert.Contains($"\"intValues\":[{expected}],\"intKeys\":[\"last_unlocked_level\"]", SavedText());
    }

    [Fact]
    public void LevelComplete_WhenTheFileCannotBeWritten_LogsAndKeepsTheProgressInMemory()
    {
        // A folder where the new content would be written first: the save cannot be made. (A folder in the save
        // file's own place is set aside at load, like any unreadable save.)
        Directory.CreateDirectory(DataManager.FilePath + DataManager.TEMP_SUFFIX);
        CustomSceneManager.currentLevel = 2;
        CustomSceneManager.LevelComplete();
        // The store was empty, so winning level 2 raises the level reached to 3 even though the
        // write failed.
        Assert.Equal(3, CustomSceneManager.LastUnlockedLevel);
        Assert.True(kit.Logged(LogLevel.Error, "could not be saved"));
        Directory.Delete(DataManager.FilePath + DataManager.TEMP_SUFFIX);
    }

    [Fact]
    public void LevelScene_PastTheEndOf25Levels_PlaysTheShuffledSelection_BuiltOnceFromSeed20()
    {
        // The names are enough here: LevelScene picks a path from the list, and no scene file is
        // opened.
        kit.WriteLevelList(Enumerable.Range(0, 25).Select(i => $"list/{i}"));
        GameRandom.InitState(99);
        // The first number after seeding with 99. Had LevelScene(24) drawn from the shared
        // generator or reseeded it, the comparison below would differ.
        float untouched = new RandomState(99).Value();

        Assert.Equal("list/24", CustomSceneManager.LevelScene(24));
        Assert.Null(CustomSceneManager.randomLevels);
        Assert.Equal(untouched, GameRandom.Value);   // listed levels leave the shared generator alone

        string at25 = CustomSceneManager.LevelScene(25)!;
        var shuffled = CustomSceneManager.randomLevels!;
        // The selection holds the indices 10 to 24, the last fifteen of the list, once each and
        // not in ascending order.
        Assert.Equal(Enumerable.Range(10, 15), shuffled.Order());
        Assert.NotEqual(Enumerable.Range(10, 15), shuffled);
        // The position is the level number modulo 15: 25 gives 10, 30 gives 0, 44 gives 14, and 45
        // wraps round to 0 again.
        Assert.Equal($"list/{shuffled[10]}", at25);
        Assert.Equal($"list/{shuffled[0]}", CustomSceneManager.LevelScene(30));
        Assert.Equal($"list/{shuffled[14]}", CustomSceneManager.LevelScene(44));
        Assert.Equal($"list/{shuffled[0]}", CustomSceneManager.LevelScene(45));

        // The generator was reseeded with 20 and drew one number per position, and is never reseeded again.
        var expected = new RandomState(CustomSceneManager.ShuffleSeed);
        for (int i = 0; i < 15; i++)
            expected.Range(0, 15);
        // Each of these comparisons draws one number from both generators. They stay in step, so
        // the same check after LevelScene(26) would reveal a further draw or reseed.
        Assert.Equal(expected.Value(), GameRandom.Value);
        CustomSceneManager.LevelScene(26);
        Assert.Same(shuffled, CustomSceneManager.randomLevels);
        Assert.Equal(expected.Value(), GameRandom.Value);

        // The same list gives the same order in another run of the game.
        var first = shuffled.ToArray();
        // This game starts with seed 12345 where the kit uses 3; the order must not depend on it.
        using (GameContexts.New(seed: 12345, kit.DataDir, contentRoot: kit.ContentDir, rethrow: false))
        {
            CustomSceneManager.LevelScene(25);
            Assert.Equal(first, CustomSceneManager.randomLevels);
        }
    }

    [Fact]
    public void LevelScene_ShortList_PastItsEnd_ShufflesTheWholeList()
    {
        // ToArray makes the calls now, before randomLevels is read; a lazy sequence would leave it
        // unset.
        var scenes = Enumerable.Range(3, 4).Select(n => CustomSceneManager.LevelScene(n)).ToArray();
        Assert.Equal(Enumerable.Range(0, 3), CustomSceneManager.randomLevels!.Order());
        // With three levels listed the position is n modulo 3, so 3, 4, 5 and 6 use positions 0,
        // 1, 2 and 0.
        for (int n = 3; n < 7; n++)
            Assert.Equal(MenusKit.LevelScene(CustomSceneManager.randomLevels![n % 3]), scenes[n - 3]);
    }

    [Theory]
    [InlineData("""{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [] } }""", "has no levels")]
    [InlineData("""{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [ { "scenePath": "" } ] } }""", "DefLevelList: levels[0]: scenePath")]
    [InlineData(null, "DefLevelList")]
    public void LoadLevelScene_ListWithoutAUsableEntry_LogsAndKeepsTheScene(string? list, string message)
    {
        // The kit has already written a valid list here. The cases replace it by one with no
        // levels, by one whose entry has an empty path, or, for null, by no file.
        var path = Path.Combine(kit.ContentDir, "DefLevelList.json");
        if (list is null)
            File.Delete(path);
        else
            File.WriteAllText(path, list);
        var before = SceneManager.ActiveScene;
        // Null tells the caller that no loader was started. The five frames after it would let a
        // load that began all the same show itself.
        Assert.Null(CustomSceneManager.LoadLevelScene(0));
        kit.Frames(5);
        Assert.Same(before, SceneManager.ActiveScene);
        Assert.True(kit.Logged(LogLevel.Error, message));
    }

    [Fact]
    public void LoadScene_CoversTheScreenFromTheFrameAfterTheRequest_UntilTheFrameAfterTheNewScene()
    {
        var loader = CustomSceneManager.LoadLevelScene(1)!;
        // The new scene already knows its number when it comes up.
        Assert.Equal(1, CustomSceneManager.currentLevel);
        Assert.Equal(CustomSceneManager.SceneLoaderName, loader.Name);
        // The request itself puts up no popup; the next frame does.
        Assert.Null(SceneObject.Find("LoadingPopup"));

        kit.Frames(1);
        var popup = SceneObject.Find("LoadingPopup")!;
        Assert.Equal(CustomSceneManager.LoadingPopupSortingOrder, popup.GetComponent<Canvas>()!.sortingOrder);
        // Popup and loader live in the persistent scene, so replacing the level scene does not
        // take them away halfway.
        Assert.Equal(SceneRegistry.PersistentSceneName, popup.Scene.Name);
        Assert.Equal(SceneRegistry.PersistentSceneName, loader.SceneObject.Scene.Name);

        int frame = 1;
        // The pattern also holds while operation is still null, so the loop covers the frames
        // before loading proper begins. The limit of 50 frames stops a load that never ends from
        // hanging the test.
        while (loader.operation is not { IsDone: true })
        {
            Assert.False(popup.IsDestroyed);
            kit.Frames(1);
            frame++;
            Assert.True(frame < 50);
        }
        Assert.Equal(MenusKit.LevelScene(1), SceneManager.ActiveScene.Name);
        Assert.Equal(1, MenusKit.ShownLevel()!.seenLevel);
        // The scene is in place: the popup still covers it for one more frame.
        kit.Frames(1);
        Assert.False(popup.IsDestroyed);
        // The second frame after completion removes popup and loader together, and the missing
        // loader is what FinishLoading waits for.
        kit.Frames(1);
        Assert.True(popup.IsDestroyed);
        Assert.True(loader.IsDestroyed);
        Assert.Null(SceneObject.Find(CustomSceneManager.SceneLoaderName));
    }

    [Fact]
    public void RestartLevel_Level26Of25_LoadsTheSameShuffledSceneAgain()
    {
        var names = Enumerable.Range(0, 25).Select(i => $"big/{i}").ToArray();
        kit.WriteLevelList(names);
        // Unlike the test that only asks for names, this one loads the scenes, so all 25 need a
        // file.
        foreach (var n in names)
            kit.WriteScene(n, $$"""{ "name": "{{n}}", "components": [ { "type": "LevelNumberProbe" } ] }""");

        CustomSceneManager.LoadLevelScene(26);
        kit.FinishLoading();
        var first = SceneManager.ActiveScene.Name;
        // Level 26 takes position 26 % 15 = 11 of the selection.
        Assert.Equal($"big/{CustomSceneManager.randomLevels![26 % 15]}", first);
        // The restart goes through the number 26 again and must find the same selection; a new
        // shuffle could bring up another scene.
        CustomSceneManager.RestartLevel();
        kit.FinishLoading();
        Assert.Equal(26, CustomSceneManager.currentLevel);
        Assert.Equal(first, SceneManager.ActiveScene.Name);
        Assert.Equal(26, MenusKit.ShownLevel()!.seenLevel);
    }

    [Fact]
    public void LastUnlockedLevel_OnAFreshStore_IsZeroAndStoredInMemoryOnly()
    {
        // Reading the property is what puts the key into the store; no save follows, so the file
        // stays absent.
        Assert.Equal(0, CustomSceneManager.LastUnlockedLevel);
        Assert.Contains("\"intKeys\":[\"last_unlocked_level\"]", DataManager.Dump());
        Assert.Null(SavedText());
    }

    /// <summary>
    /// FinishLoading runs no frame when there is no loader, so the tests count on the start-up
    /// scene having asked for its level by the time LoadScene returns.
    /// </summary>
    private void StartGame()
    {
        // The start-up scene as the app opens it, from the content.
        Assert.NotNull(SceneManager.LoadScene(ResourcesPath.StartupScene));
        kit.FinishLoading();
    }

    [Fact]
    public void Preload_FirstStart_LoadsLevel0_StoresZero_AndMakesTheHapticsManager()
    {
        StartGame();
        Assert.Equal(MenusKit.LevelScene(0), SceneManager.ActiveScene.Name);
        Assert.Equal(0, CustomSceneManager.currentLevel);
        Assert.Contains("\"intValues\":[0],\"intKeys\":[\"last_unlocked_level\"]", DataManager.Dump());
        Assert.Null(SavedText());
        Assert.True(VibrationManager.InstanceExists);
        // In the persistent scene the manager outlives the change from the start-up scene to the
        // level.
        Assert.Equal(SceneRegistry.PersistentSceneName, VibrationManager.Instance!.SceneObject.Scene.Name);
        Assert.Equal(0, kit.context.Log.ErrorCount);
    }

    [Fact]
    public void Preload_AfterTheAppRestarts_ResumesAtTheStoredLevel_OrTheOneTheCommandLineAsks()
    {
        // Winning level 1 saves 2 as the level reached, and the first start below has to read that
        // back from the file.
        CustomSceneManager.currentLevel = 1;
        CustomSceneManager.LevelComplete();
        DataManager.Unload();   // as a new process would find it

        StartGame();
        Assert.Equal(2, CustomSceneManager.currentLevel);
        Assert.Equal(MenusKit.LevelScene(2), SceneManager.ActiveScene.Name);

        DataManager.Unload();
        // The requested level decides where play starts but leaves the stored progress alone, so 2
        // is still the level reached afterwards.
        Preload.StartLevel = 0;
        StartGame();
        Assert.Equal(0, CustomSceneManager.currentLevel);
        Assert.Equal(MenusKit.LevelScene(0), SceneManager.ActiveScene.Name);
        Assert.Equal(2, CustomSceneManager.LastUnlockedLevel);
    }

    [Fact]
    public void Preload_OverABrokenSaveFile_StartsFresh_KeepsTheFileAsideByteForByte_AndSaysWhere()
    {
        // The folder may not exist yet, and the broken file has to be in place before the store is
        // first read.
        Directory.CreateDirectory(kit.DataDir);
        byte[] broken = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x7B, 0x22, 0x69];
        File.WriteAllBytes(DataManager.FilePath, broken);

        StartGame();

        Assert.Equal(MenusKit.LevelScene(0), SceneManager.ActiveScene.Name);
        Assert.Equal(0, CustomSceneManager.LastUnlockedLevel);
        Assert.False(File.Exists(DataManager.FilePath));
        // Single also rules out a second copy being set aside.
        var kept = Assert.Single(Directory.GetFiles(kit.DataDir, DataManager.CORRUPT_PREFIX + "*"));
        Assert.Equal(broken, File.ReadAllBytes(kept));
        // One error line names both the save's path and the place where its bytes are kept.
        var line = kit.context.Log.Entries().Single(e => e.Level == LogLevel.Error).Message;
        Assert.Contains(DataManager.FilePath, line, StringComparison.Ordinal);
        Assert.Contains(kept, line, StringComparison.Ordinal);
        // Play goes on with a store that saves normally.
        CustomSceneManager.LevelComplete();
        // Play started at level 0, so winning it stores 1, in a new file at the usual path.
        Assert.Contains("\"intValues\":[1]", SavedText());
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(7, 7, false)]               // past the list of 3: the shuffled selection
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void Preload_StoredLevel_StartsAtTheNearestLevel_KeepsTheFileUntilASave_AndNeverOverflows(int stored, int started, bool warned)
    {
        // Saving through the store gives a well-formed file whose number alone is unusual, so this
        // is not the broken-file case.
        DataManager.SetInt(CustomSceneManager.LastUnlockedLevelKey, stored);
        DataManager.Save();
        byte[] file = File.ReadAllBytes(DataManager.FilePath);
        DataManager.Unload();   // as a new process would find it

        StartGame();

        Assert.Equal(started, CustomSceneManager.currentLevel);
        // For 7 and for int.MaxValue the scene comes from the shuffled selection; both leave 1
        // when divided by the list's 3.
        Assert.Equal(CustomSceneManager.LevelScene(started), SceneManager.ActiveScene.Name);
        var warnings = kit.context.Log.Entries().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (warned)
            Assert.Equal($"The stored level reached ({stored}) is below 0, which is no level; playing on from level 0.", Assert.Single(warnings));
        else
            Assert.Empty(warnings);
        Assert.Equal(0, kit.context.Log.ErrorCount);
        // A negative level is corrected to 0 in memory only: the file must stay byte for byte the
        // same until something saves.
        Assert.Equal(file, File.ReadAllBytes(DataManager.FilePath));
        Assert.Equal(started, CustomSceneManager.LastUnlockedLevel);

        // The next real save writes the level won; the level after the last number there is, is that number again.
        int next = started == int.MaxValue ? int.MaxValue : started + 1;
        CustomSceneManager.LevelComplete();
        Assert.Contains($"\"intValues\":[{next}],\"intKeys\":[\"last_unlocked_level\"]", SavedText());
        // LoadNextLevel has the same upper limit as LevelComplete: from int.MaxValue it stays
        // there instead of wrapping to a negative number, which LoadLevelScene refuses.
        CustomSceneManager.LoadNextLevel();
        kit.FinishLoading();
        Assert.Equal(next, CustomSceneManager.currentLevel);
        Assert.Equal(0, kit.context.Log.ErrorCount);
        // The warning from the start is not repeated by the later reads, the save or the next
        // load.
        Assert.Equal(warned ? 1 : 0, kit.context.Log.Entries().Count(e => e.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData(0, "Continue", 1)]
    [InlineData(2, "Continue", 3)]   // the last listed level goes on into the shuffled selection
    [InlineData(2, "Restart", 2)]
    [InlineData(0, "Restart", 0)]
    public void CompletedPopup_Buttons_LoadTheNextLevelOrTheSameAgain(int level, string button, int loadedLevel)
    {
        CustomSceneManager.currentLevel = level;
        var popup = MenusKit.Instantiate("templates/popupLevelComplete");
        Assert.NotNull(popup.GetComponent<LevelCompletedPopup>());
        // Single fails if the popup has no button of that name or has two.
        var pressed = popup.GetComponentsInChildren<Button>().Single(b => b.Name == button);
        pressed.Click();
        // The number changes within the click, before any frame runs; the scene follows once
        // loading has finished.
        Assert.Equal(loadedLevel, CustomSceneManager.currentLevel);
        kit.FinishLoading();
        // Level 3 is past the list of three, so LevelScene names the entry at position 0 of the
        // selection.
        Assert.Equal(CustomSceneManager.LevelScene(loadedLevel), SceneManager.ActiveScene.Name);
        Assert.Equal(loadedLevel, MenusKit.ShownLevel()!.seenLevel);
        Assert.Equal(ResourcesPath.ClickSound, kit.Mixer.LastHeard!.Name);
    }

    [Fact]
    public void FailedPopup_HasOnlyARestartButton_ThatLoadsTheSameLevel()
    {
        CustomSceneManager.currentLevel = 1;
        var popup = MenusKit.Instantiate("templates/popupLevelFailed");
        var buttons = popup.GetComponentsInChildren<Button>();
        // Comparing the whole sequence of names would also catch an added button.
        Assert.Equal(["Restart"], buttons.Select(b => b.Name));
        buttons[0].Click();
        kit.FinishLoading();
        Assert.Equal(1, CustomSceneManager.currentLevel);
        Assert.Equal(MenusKit.LevelScene(1), SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void MainMenu_PlayButton_LoadsTheLevelReached()
    {
        CustomSceneManager.LastUnlockedLevel = 2;
        CustomSceneManager.LoadMainMenu();
        // The title is active at once, with no frame run in between, unlike a level, which loads
        // over several frames.
        Assert.Equal(ResourcesPath.MainMenuScene, SceneManager.ActiveScene.Name);
        Assert.Equal("#2", SceneObject.FindFirstObjectByType<MainMenuMono>()!.levelText!.text);
        kit.Frames(40);
        // This click goes through the pointer at the button's place on screen, so layout and hit
        // testing take part, which a direct Button.Click would skip. The 40 frames before it give
        // the title time to settle.
        kit.Click(SceneObject.Find("Play")!.Transform);
        kit.FinishLoading();
        Assert.Equal(MenusKit.LevelScene(2), SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LoadLevelScene_ALevelThatCannotBeLoaded_ShowsItsOneLine_AndTheMenuButtonLeadsToTheTitle()
    {
        // Overwrites the kit's valid scene for level 1 with one naming an unknown component type;
        // levels 0 and 2 stay loadable.
        kit.WriteScene(MenusKit.LevelScene(1), """{ "name": "Broken", "components": [ { "type": "NoSuchMono" } ] }""");
        // Level 0 is loaded first so that there is a scene to remain when the next load fails.
        CustomSceneManager.LoadLevelScene(0);
        kit.FinishLoading();
        CustomSceneManager.LoadLevelScene(1);
        kit.FinishLoading();

        // The level that was there stays, with the notice over it; the reason was logged once.
        Assert.Equal(MenusKit.LevelScene(0), SceneManager.ActiveScene.Name);
        var failure = CustomSceneManager.LevelLoadFailure!;
        Assert.Equal((1, MenusKit.LevelScene(1)), (failure.Level, failure.Scene));
        Assert.StartsWith("test/Level1: Broken: NoSuchMono: unknown type", failure.Problem, StringComparison.Ordinal);
        Assert.Single(kit.context.Log.Entries(), e => e.Level == LogLevel.Error);
        var notice = SceneObject.FindFirstObjectByType<LevelLoadNotice>()!;
        // The notice breaks its text over several lines, so line breaks become spaces before
        // comparing it with the failure's one line.
        Assert.Equal(failure.ToString(), notice.message!.text.Replace('\n', ' '));
        Assert.StartsWith("Level #1 (test/Level1) cannot be played: test/Level1: Broken: NoSuchMono", failure.ToString(), StringComparison.Ordinal);

        kit.Frames(2);
        kit.Click(notice.menuButton!);
        Assert.Equal(ResourcesPath.MainMenuScene, SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.FindFirstObjectByType<LevelLoadNotice>());

        // The next level asked for starts afresh.
        CustomSceneManager.LoadLevelScene(2);
        // The request itself clears the failure; no frame has run and the new scene is not up yet.
        Assert.Null(CustomSceneManager.LevelLoadFailure);
    }

    /// <summary>
    /// A negative number throws to the caller, whereas an unusable level list is logged and gives
    /// null.
    /// </summary>
    [Fact]
    public void LoadLevelScene_NegativeLevel_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CustomSceneManager.LoadLevelScene(-1));
}
