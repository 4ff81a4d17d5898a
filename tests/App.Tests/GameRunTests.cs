using System.Text.Json;
using Analytics;
using Engine;
using ZelvoLib.DataManagement;

namespace App.Tests;

/// <summary>The game's own runs touch the process's one persistent store, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "Game runs";
}

/// <summary>Runs of the app that start the game from its start-up scene, headless and in-process.</summary>
[Collection(GameRunCollection.Name)]
public class GameRunTests : IDisposable
{
    /// <summary>A level frame without a player: its start is reported with the level number the scene flow gave it.</summary>
    private const string PlainLevel = """
        { "name": "Road", "tag": "MainRoad", "components": [
            { "type": "SplinePath", "fields": { "points": [ { "position": [0, 1, 0] }, { "position": [0, 1, 20] } ] } } ] },
        { "name": "Level", "components": [
            { "type": "TemplateReferences", "id": 1 },
            { "type": "LevelController", "fields": { "templateReferences": { "ref": 1 } } } ] }
        """;

    // Each run of the app is a new process as far as the store is concerned.
    public GameRunTests() => DataManager.Unload();

    public void Dispose() => DataManager.Unload();

    private static CommandLineFolder TwoLevels() =>
        new CommandLineFolder().GameContent("levels/A", "levels/B").Scene("levels/A", PlainLevel).Scene("levels/B", PlainLevel);

    private static string[] StartedLevels(CommandLineFolder folder)
    {
        var path = Path.Combine(folder.Root, "data", AnalyticsSdk.FileName);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("event").GetString() == AnalyticsSdk.GameStartedEvent)
                .Select(e => e.GetProperty("level").GetString()!).ToArray()
            : [];
    }

    [Fact]
    public void Run_Headless_ExitsZeroAfterTheFrames()
    {
        var dataDir = Directory.CreateTempSubdirectory("zelvo-app-test");
        try
        {
            var run = AppRun.Run("--headless", "--frames", "120", "--data-dir", dataDir.FullName);
            Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
            Assert.Contains("frames: 120", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            dataDir.Delete(true);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]   // past the end of the two-level list
    public void Run_Level_StartsTheGameAtThatLevelNumber(int level)
    {
        using var folder = TwoLevels();
        var run = AppRun.Run(folder.Args($"--level {level} --headless --frames 30 --data-dir {{root}}/data --content {{root}}/content"));
        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Equal([level.ToString(System.Globalization.CultureInfo.InvariantCulture)], StartedLevels(folder));
    }

    [Fact]
    public void Run_WithoutLevel_ResumesAtTheStoredLevel()
    {
        using var folder = TwoLevels();
        using (new EngineContext(new EngineOptions { PersistentDataPath = Path.Combine(folder.Root, "data") }))
        {
            DataManager.SetInt(Game.CustomSceneManager.LastUnlockedLevelKey, 1);
            DataManager.Save();
            DataManager.Unload();
        }
        var run = AppRun.Run(folder.Args("--headless --frames 30 --data-dir {root}/data --content {root}/content"));
        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Equal(["1"], StartedLevels(folder));
    }

    [Fact]
    public void Run_Autoplay_PlaysEveryListedLevelFromTheFirstGiven_OneLineEach_ThenASummary()
    {
        using var folder = new CommandLineFolder().GameContent("levels/Level3", "levels/Level4", "levels/Level5");
        foreach (var level in (string[])["Level3", "Level4", "Level5"])
        {
            var target = Path.Combine(folder.Content, "levels", level + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(Repository.Content, "levels", level + ".json"), target);
        }
        var run = AppRun.Run(folder.Args("--autoplay --headless --level 1 --content {root}/content"));

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^level 1 \(levels/Level4\): won in \d+\.\d\d s; closest (no hazard|\d+\.\d\d to a hazard at \d+ along), -?\d+\.\d\d to the edge at \d+ along$", lines[0]);
        Assert.Matches(@"^level 2 \(levels/Level5\): won in \d+\.\d\d s; closest (no hazard|\d+\.\d\d to a hazard at \d+ along), -?\d+\.\d\d to the edge at \d+ along$", lines[1]);
        Assert.StartsWith("autoplay: 2 of 2 level(s) won; ", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Run_AutoplayPastTheList_IsRefusedWithOneLine()
    {
        using var folder = TwoLevels();
        var run = AppRun.Run(folder.Args("--autoplay --headless --level 2 --content {root}/content --data-dir {root}/data"));
        Assert.Equal(2, run.Code);
        Assert.Equal(["zelvo: --autoplay --level 2: the level list has levels 0 to 1"], run.ErrorLines);
    }

    [Fact]
    public void Run_ContentWithoutTheStartupScene_FailsWithOneLine()
    {
        using var folder = new CommandLineFolder();
        var run = AppRun.Run(folder.Args("--headless --frames 3 --data-dir {root}/data --content {root}/content"));
        Assert.Equal(1, run.Code);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("zelvo: the content folder has no usable start-up scene 'Startup': ", line, StringComparison.Ordinal);
    }
}
