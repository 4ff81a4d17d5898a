using Engine;
using Engine.Content;
using Engine.Input;
using Game;
using ZelvoGame.Autoplay;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Autoplay;

/// <summary>The director playing levels of the list one after another through the game's own start-up and scene flow.</summary>
[Collection(Level.StoreCollection.Name)]
public sealed class AutoplayDirectorTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("zelvo-director-tests-").FullName;
    private readonly EngineContext context;

    public AutoplayDirectorTests()
    {
        DataManager.Unload();
        context = AutoplayKit.NewContext(data);
    }

    public void Dispose()
    {
        Preload.StartLevel = null;
        DataManager.Unload();
        context.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Starts the game at <paramref name="first"/> with a director that plays up to <paramref name="last"/>, and runs it to its end.</summary>
    private (AutoplayDirector director, List<AutoplayResult> reported) Run(int first, int last, float timeLimit = 120f)
    {
        var director = AutoplayDirector.Create(AutoplayBot.Install(context), last, timeLimit);
        var reported = new List<AutoplayResult>();
        director.LevelEnded += reported.Add;
        Preload.StartLevel = first;
        Assert.NotNull(SceneLoader.Of(context).LoadNow(ResourcesPath.StartupScene));
        for (int frame = 0; frame < 10_000 && !director.Finished; frame++)
            context.RunFrame(AutoplayKit.Frame);
        return (director, reported);
    }

    [Fact]
    public void Director_PlaysEachLevelFromTheFirstToTheLast_ThroughTheSceneFlow_AndReportsEachOnce()
    {
        var (director, reported) = Run(first: 2, last: 3);

        Assert.True(director.Finished);
        Assert.Equal(director.Results, reported);
        Assert.Equal([2, 3], reported.Select(r => r.Level));
        Assert.Equal(["levels/Level3", "levels/Level4"], reported.Select(r => r.Scene));
        Assert.All(reported, r => Assert.Equal(AutoplayOutcome.Won, r.Outcome));
        Assert.All(reported, r => Assert.InRange(r.Seconds, 5f, 40f));
        Assert.Equal(reported.Sum(r => r.Seconds), director.PlayedSeconds, 3);
        // Winning went through the game's own rules: the progress reached the store.
        Assert.True(CustomSceneManager.LastUnlockedLevel >= 3);
        Assert.StartsWith("level 2 (levels/Level3): won in ", reported[0].ToString(), StringComparison.Ordinal);
        // The bot is the input: its finger is off the screen once the last level has ended.
        Assert.IsType<AutoplayBot>(InputState.Of(context).Source);
        Assert.False(director.Bot!.Playing);
    }

    [Fact]
    public void Director_ALevelNotEndedInItsTime_CountsAsLost_AndPlayGoesOn()
    {
        var (director, reported) = Run(first: 0, last: 1, timeLimit: 1f);

        Assert.True(director.Finished);
        Assert.Equal([0, 1], reported.Select(r => r.Level));
        Assert.All(reported, r => Assert.Equal(AutoplayOutcome.TimedOut, r.Outcome));
        Assert.All(reported, r => Assert.InRange(r.Seconds, 1f, 1.1f));
        Assert.Matches(@"^level 0 \(levels/Level1\): failed \(timed out\) in 1\.0\d s; closest (no hazard|\d+\.\d\d to a hazard at \d+ along), -?\d+\.\d\d to the edge at \d+ along$", reported[0].ToString());
    }

    /// <summary>
    /// Uses a content folder of the game's templates and settings whose level list names <paramref name="levels"/>:
    /// shipped level files copied as they are, each changed by <paramref name="change"/> when it is given.
    /// </summary>
    private string UseLevels(string[] levels, Func<string, string, string>? change = null)
    {
        var root = Path.Combine(data, "content");
        ContentCopy.WithoutLevels(Repository.Content, root);
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        foreach (var level in levels)
        {
            var source = Path.Combine(Repository.Content, level + ".json");
            if (File.Exists(source))
                File.WriteAllText(Path.Combine(root, level + ".json"), change?.Invoke(level, File.ReadAllText(source)) ?? File.ReadAllText(source));
        }
        ContentCopy.WriteLevelList(root, levels);
        Resources.Root = root;
        return root;
    }

    [Fact]
    public void Director_ALevelThatCannotBeLoaded_EndsAtOnceAsFailedWithItsReason_AndPlayGoesOn()
    {
        UseLevels(["levels/Missing", "levels/Level2"]);

        var (director, reported) = Run(first: 0, last: 1);

        Assert.True(director.Finished, string.Join(" | ", reported) + " | " + string.Join(" | ", context.Log.Entries().Select(e => e.Message)));
        Assert.Equal([AutoplayOutcome.CannotStart, AutoplayOutcome.Won], reported.Select(r => r.Outcome));
        Assert.Equal((0, "levels/Missing", 0f), (reported[0].Level, reported[0].Scene, reported[0].Seconds));
        Assert.StartsWith("level 0 (levels/Missing): failed (cannot start) in 0.00 s: ", reported[0].ToString(), StringComparison.Ordinal);
        Assert.Contains("no resource 'levels/Missing'", reported[0].Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Director_APlayerThatGetsNoFurther_EndsAsFailedAfterTwentySeconds_NotAtTheTimeLimit()
    {
        // The player's body may not move at all: the level neither ends nor gets anywhere.
        UseLevels(["levels/Level2"], (_, text) => text.Replace(
            "\"constraints\": \"FreezeRotation\"", "\"constraints\": \"FreezeAll\"", StringComparison.Ordinal));

        var (director, reported) = Run(first: 0, last: 0);

        Assert.True(director.Finished);
        var result = Assert.Single(reported);
        Assert.Equal(AutoplayOutcome.NoProgress, result.Outcome);
        Assert.InRange(result.Seconds, AutoplayDirector.ProgressTimeout, AutoplayDirector.ProgressTimeout + 1f);
        Assert.Matches(@"^level 0 \(levels/Level2\): failed \(no progress\) in 2\d\.\d\d s: no progress for 20 s: the player stayed ", result.ToString());
    }
}
