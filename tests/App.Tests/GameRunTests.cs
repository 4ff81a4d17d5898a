/*
 * Plays whole runs of the game headless and judges them by exit code, printed lines, the analytics
 * event file and the saved progress. DataManager is static and outlives a run, so it is unloaded
 * around each test, and tests that prepare progress save it to disk and unload it before the app
 * starts. The collection keeps these tests from running beside others that could touch the same
 * store. Most levels come from temporary content folders, and the level number reached is read
 * back from the events rather than from the screen output.
 */
using System.Text.Json;
using Analytics;
using Engine;
using ZelvoLib.DataManagement;

namespace App.Tests;

/// <summary>The game's own runs touch the process's one persistent store, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    /// <summary>
    /// Shared by the definition and the Collection attribute; if the two names differed, the test
    /// class would lose the ban on parallel runs.
    /// </summary>
    public const string Name = "Game runs";
}

/// <summary>Runs of the app that start the game from its start-up scene, headless and in-process.</summary>
[Collection(GameRunCollection.Name)]
public sealed class GameRunTests : IDisposable
{
    // Each run of the app is a new process as far as the store is concerned.
    public GameRunTests() => DataManager.Unload();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this and the constructor bracket every
    /// case, theory rows included.
    /// </summary>
    public void Dispose() => DataManager.Unload();

    /// <summary>
    /// The list holds levels 0 and 1, and each listed name also gets a level file, so either one
    /// can be started.
    /// </summary>
    private static CommandLineFolder TwoLevels() =>
        new CommandLineFolder().GameContent("levels/A", "levels/B").Level("levels/A").Level("levels/B");

    /// <summary>
    /// The event file has one JSON object per line. Only game-started events are kept, and their
    /// level values are returned as strings in file order. A run that wrote no events gives an
    /// empty array, so the caller's Equal shows a plain mismatch instead of a missing-file error.
    /// </summary>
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

    /// <summary>
    /// The event must carry the number that was asked for. With 5 the two-level list has no such
    /// entry, yet the game still starts and reports "5", not a position within the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]   // past the end of the two-level list
    public void Run_Level_StartsTheGameAtThatLevelNumber(int level)
    {
        using var folder = TwoLevels();
        // The doubled braces come out of the interpolated string as {root}, which folder.Args then
        // replaces; only the level number is filled in here.
        var run = AppRun.Run(folder.Args($"--level {level} --headless --frames 30 --data-dir {{root}}/data --content {{root}}/content"));
        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Equal([level.ToString(System.Globalization.CultureInfo.InvariantCulture)], StartedLevels(folder));
    }

    /// <summary>
    /// Stores 1 as the last unlocked level and gives no --level, so a start at "1" can come only
    /// from the saved progress, as a fresh store would not hold it.
    /// </summary>
    [Fact]
    public void Run_WithoutLevel_ResumesAtTheStoredLevel()
    {
        using var folder = TwoLevels();
        using (AppContexts.Store(Path.Combine(folder.Root, "data")))
        {
            DataManager.SetInt(Game.CustomSceneManager.LastUnlockedLevelKey, 1);
            // Save has to come before Unload, so that the value is on disk when the run loads the
            // store afresh from the same folder.
            DataManager.Save();
            DataManager.Unload();
        }
        var run = AppRun.Run(folder.Args("--headless --frames 30 --data-dir {root}/data --content {root}/content"));
        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        Assert.Equal(["1"], StartedLevels(folder));
    }

    /// <summary>
    /// Starting at 1 in a three-level list skips levels/Level3, which leaves two level lines and
    /// the summary: three lines in all.
    /// </summary>
    [Fact]
    public void Run_Autoplay_PlaysEveryListedLevelFromTheFirstGiven_OneLineEach_ThenASummary()
    {
        using var folder = new CommandLineFolder().GameContent("levels/Level3", "levels/Level4", "levels/Level5")
            .CopyLevels("levels/Level3", "levels/Level4", "levels/Level5");
        var run = AppRun.Run(folder.Args("--autoplay --headless --level 1 --content {root}/content"));

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        // Times and distances are matched by shape, not value. The edge distance may be negative,
        // and a level without hazards prints "no hazard" instead of a number.
        Assert.Matches(@"^level 1 \(levels/Level4\): won in \d+\.\d\d s; closest (no hazard|\d+\.\d\d to a hazard at \d+ along), -?\d+\.\d\d to the edge at \d+ along$", lines[0]);
        Assert.Matches(@"^level 2 \(levels/Level5\): won in \d+\.\d\d s; closest (no hazard|\d+\.\d\d to a hazard at \d+ along), -?\d+\.\d\d to the edge at \d+ along$", lines[1]);
        Assert.StartsWith("autoplay: 2 of 2 level(s) won; ", lines[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("--level 1", 1)]
    public void Run_Autoplay_WithADataFolderThatHoldsProgress_StartsAtLevel0OrTheOneGiven_AndPlaysToTheLast(string level, int first)
    {
        using var folder = new CommandLineFolder().GameContent("levels/Level3", "levels/Level16").CopyLevels("levels/Level3", "levels/Level16");
        using (AppContexts.Store(Path.Combine(folder.Root, "data")))
        {
            // Stores the level that is not the expected start: 1 when first is 0, and 0 when first
            // is 1. A run that resumed from progress would therefore begin at the wrong level and
            // fail.
            DataManager.SetInt(Game.CustomSceneManager.LastUnlockedLevelKey, 1 - first);
            DataManager.Save();
            DataManager.Unload();
        }
        var run = AppRun.Run(folder.Args($"--autoplay --headless {level} --data-dir {{root}}/data --content {{root}}/content"));

        Assert.True(run.Code == 0, string.Join(" | ", run.ErrorLines));
        // The second word of a line such as "level 1 (levels/Level16): won" is the level number.
        var played = run.Output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]);
        // Range(first, 2 - first) runs to the end of the two-level list: 0 and 1 for first 0, only
        // 1 for first 1.
        Assert.Equal(Enumerable.Range(first, 2 - first).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), played);
        Assert.Contains($"autoplay: {2 - first} of {2 - first} level(s) won; ", run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the same four levels with the same seed on one job and on three, then compares lines,
    /// events and store file. With more levels than jobs, some job has to play a second level,
    /// which is where leftover state would show.
    /// </summary>
    [Fact]
    public void Run_AutoplayOnSeveralJobs_GivesEveryLevelTheResultOfOneJob_InLevelOrder_AndLeavesTheSameProgress()
    {
        using var content = new ReplayContent();
        // Syrup across the whole road: the bot loses this one, so the progress after it comes from the level after.
        // Level18 after Level3 in one job is a level played after another in the same engine, with hazards close
        // enough to the bot's line that a level started out of step with a fresh engine's shows in its closest call.
        content.Level("Blocked", length: 40, goalZ: 30, ReplayContent.Syrup(x: 0, z: 12, width: 8));
        // Replaces the level list so that the lost level comes third, with a won level after it.
        File.WriteAllText(Path.Combine(content.Content, "DefLevelList.json"), """
            { "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [
                { "scenePath": "levels/Level3" }, { "scenePath": "levels/Level18" }, { "scenePath": "Blocked" },
                { "scenePath": "levels/Level16" } ] } }
            """);

        (string[] Lines, byte[] Store, string[] Events) Play(string jobs)
        {
            string data = content.File("data-" + jobs);
            // Both calls happen within one test, so the constructor's unload covers only the
            // first; without this the second run could see progress left in memory by the first.
            DataManager.Unload();
            var run = AppRun.Run("--autoplay", "--headless", "--jobs", jobs, "--seed", "4", "--content", content.Content, "--data-dir", data);
            // One lost level makes the whole run exit with 1, even though the other three are won.
            Assert.True(run.Code == 1, $"exit {run.Code}: {string.Join(" | ", run.ErrorLines)}");
            var events = File.ReadAllLines(Path.Combine(data, AnalyticsSdk.FileName)).Select(l =>
            {
                var e = System.Text.Json.Nodes.JsonNode.Parse(l)!.AsObject();
                // The time differs between runs, so it is dropped before the events are compared
                // as text.
                e.Remove("time");
                return e.ToJsonString();
            });
            return (run.Output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToArray(),
                File.ReadAllBytes(Path.Combine(data, DataManager.FILE_NAME)), events.ToArray());
        }

        var one = Play("1");
        var three = Play("3");

        Assert.Equal(4, one.Lines.Length);
        Assert.Matches(@"^level 2 \(Blocked\): failed in ", one.Lines[2]);
        Assert.Equal(one.Lines, three.Lines);
        Assert.Equal(7, one.Events.Length); // four starts, three wins
        Assert.Equal(one.Events, three.Events);
        Assert.Equal(one.Store, three.Store);
        using (AppContexts.Store(content.File("data-3")))
        {
            // Drops whatever is in memory, so the value checked next is read from the three-job
            // folder.
            DataManager.Unload();
            // Winning the last level, number 3, unlocks 4, although level 2 was lost.
            Assert.Equal(4, Game.CustomSceneManager.LastUnlockedLevel);
            DataManager.Unload();
        }
    }

    /// <summary>
    /// Autoplay refuses a number past the end with code 2, unlike a normal run, which accepts it.
    /// In a list of two, 2 is the first number out of range.
    /// </summary>
    [Fact]
    public void Run_AutoplayPastTheList_IsRefusedWithOneLine()
    {
        using var folder = TwoLevels();
        var run = AppRun.Run(folder.Args("--autoplay --headless --level 2 --content {root}/content --data-dir {root}/data"));
        Assert.Equal(2, run.Code);
        Assert.Equal(["zelvo: --autoplay --level 2: the level list has levels 0 to 1"], run.ErrorLines);
    }

    /// <summary>
    /// The folder is left without GameContent, so there is no Startup scene. The options themselves
    /// are valid, hence code 1 and not 2, and only the start of the line is compared because a
    /// reason follows it.
    /// </summary>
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
