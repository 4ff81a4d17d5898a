using Engine;
using Engine.Content;
using Engine.UI;
using Game;
using ZelvoGame.Tests.Level;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Menus;

[Collection(StoreCollection.Name)]
public class SceneFlowTests : IDisposable
{
    private readonly LevelKit kit = new();

    public void Dispose() => kit.Dispose();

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
        Assert.Contains($"\"intValues\":[{expected}],\"intKeys\":[\"last_unlocked_level\"]", kit.SavedText());
    }

    [Fact]
    public void LevelComplete_WhenTheFileCannotBeWritten_LogsAndKeepsTheProgressInMemory()
    {
        // A folder where the save file should be: the save cannot replace it.
        Directory.CreateDirectory(DataManager.FilePath);
        CustomSceneManager.currentLevel = 2;
        CustomSceneManager.LevelComplete();
        Assert.Equal(3, CustomSceneManager.LastUnlockedLevel);
        Assert.True(kit.context.Log.Contains(LogLevel.Error, "could not be saved"));
        Directory.Delete(DataManager.FilePath);
    }

    [Fact]
    public void LastUnlockedLevel_OnAFreshStore_IsZeroAndStoredInMemoryOnly()
    {
        Assert.Equal(0, CustomSceneManager.LastUnlockedLevel);
        Assert.Contains("\"intKeys\":[\"last_unlocked_level\"]", DataManager.Dump());
        Assert.Null(kit.SavedText());
    }

    private static string WriteScene(string root, string name)
    {
        var path = Path.Combine(root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{ "kind": "scene", "objects": [ { "name": "Marker" } ] }""");
        return path;
    }

    // Content with the result popups and the scenes of levels 0 and 1 ("levels/Level1", "levels/Level2").
    private string LevelContent()
    {
        var root = Path.Combine(kit.dataDir, "content");
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        foreach (var name in new[] { "popupLevelComplete", "popupLevelFailed" })
            File.Copy(Path.Combine(LevelKit.RepositoryContent(), "templates", name + ".json"), Path.Combine(root, "templates", name + ".json"));
        WriteScene(root, "levels/Level1");
        WriteScene(root, "levels/Level2");
        return root;
    }

    [Theory]
    [InlineData(0, "Continue", 1, "levels/Level2")]   // there is a next level: go on
    [InlineData(1, "Continue", 1, "levels/Level2")]   // the last level: play it again
    [InlineData(1, "Restart", 1, "levels/Level2")]
    [InlineData(0, "Restart", 0, "levels/Level1")]
    public void CompletedPopup_Buttons_LoadTheNextLevelOrTheSameAgain(int level, string button, int loadedLevel, string scene)
    {
        Resources.Root = LevelContent();
        CustomSceneManager.currentLevel = level;
        var popup = EngineObject.Instantiate(Resources.Load<SceneObject>("templates/popupLevelComplete")!);
        var pressed = popup.GetComponentsInChildren<Button>().Single(b => b.Name == button);
        pressed.Click();
        Assert.Equal(loadedLevel, CustomSceneManager.currentLevel);
        kit.context.RunFrames(5, LevelKit.Frame);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Marker"));
    }

    [Fact]
    public void FailedPopup_HasOnlyARestartButton_ThatLoadsTheSameLevel()
    {
        Resources.Root = LevelContent();
        CustomSceneManager.currentLevel = 1;
        var popup = EngineObject.Instantiate(Resources.Load<SceneObject>("templates/popupLevelFailed")!);
        var buttons = popup.GetComponentsInChildren<Button>();
        Assert.Equal(["Restart"], buttons.Select(b => b.Name));
        buttons[0].Click();
        kit.context.RunFrames(5, LevelKit.Frame);
        Assert.Equal(1, CustomSceneManager.currentLevel);
        Assert.Equal("levels/Level2", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LoadLevelScene_NegativeLevel_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => CustomSceneManager.LoadLevelScene(-1));
}
