using Engine;
using Engine.Content;
using Engine.Diagnostics;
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

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> of the list of <paramref name="contentRoot"/> as
    /// the app's one job does, in a new context with its data in a folder of its own, after <paramref name="before"/>
    /// has run the context with nothing loaded; the results and the poses of everything when the director finished.
    /// </summary>
    private static (List<AutoplayResult> Results, PoseSnapshot Poses) PlayInAContextOfItsOwn(string contentRoot, int first, int last,
        Action<EngineContext>? before = null, float timeLimit = 120f)
    {
        string folder = Directory.CreateTempSubdirectory("zelvo-director-context-").FullName;
        DataManager.Unload();
        try
        {
            using var own = GameContexts.New(seed: 3, folder, contentRoot);
            var bot = AutoplayBot.Install(own);
            before?.Invoke(own);
            var director = AutoplayDirector.Create(bot, last, timeLimit);
            Preload.StartLevel = first;
            Assert.NotNull(SceneLoader.Of(own).LoadNow(ResourcesPath.StartupScene));
            for (int frame = 0; frame < 10_000 && !director.Finished; frame++)
                own.RunFrame(AutoplayKit.Frame);
            Assert.True(director.Finished, string.Join(" | ", director.Results));
            return (director.Results, PoseSnapshot.Capture(own));
        }
        finally
        {
            DataManager.Unload();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (List<AutoplayResult> Results, PoseSnapshot Poses)? level18Alone;

    // A few frames before the game starts shift what goes by frames against the start of the levels: what the first
    // level leaves behind that counts frames is left at each of a few values.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Director_ALevelPlayedAfterAnotherInTheSameContext_PlaysAsItDoesInAContextOfItsOwn(int idle)
    {
        // One job of the app plays the list in one context, several give each level a context of its own: the level
        // played second must come to the same end and poses either way, whatever came before it in the context.
        string root = UseLevels(["levels/Level3", "levels/Level18"]);

        // Played alone once for all cases: the same content and seed every time.
        var alone = level18Alone ??= PlayInAContextOfItsOwn(root, first: 1, last: 1);
        var second = PlayInAContextOfItsOwn(root, first: 0, last: 1, c =>
        {
            for (int i = 0; i < idle; i++)
                c.RunFrame(AutoplayKit.Frame);
        });

        Assert.Equal(2, second.Results.Count);
        Assert.Equal(AutoplayOutcome.Won, alone.Results[0].Outcome);
        var (distance, degrees, where) = second.Poses.Drift(alone.Poses, out int unpaired);
        Assert.True(alone.Results[0] == second.Results[1] && alone.Poses.Hash == second.Poses.Hash,
            $"alone: {Exact(alone.Results[0])}, poses {alone.Poses.HashText}\nsecond: {Exact(second.Results[1])}, poses {second.Poses.HashText}\n" +
            $"poses apart by up to {distance} units and {degrees} degrees (at {where}), {unpaired} object(s) unpaired");
    }

    [Fact]
    public void Director_TimesALevelFromItsOwnStart_HoweverLongTheContextRanBefore()
    {
        // A level cut short by its time limit, so that its time is all there is to it, in a fresh context and in one
        // whose clock has run for a day first (in a few frames of nothing, sped up), where a float of the game time
        // steps by a hundredth of a second.
        string root = UseLevels(["levels/Level1"]);

        var fresh = PlayInAContextOfItsOwn(root, first: 0, last: 0, timeLimit: 1f);
        var late = PlayInAContextOfItsOwn(root, first: 0, last: 0, c =>
        {
            Time.TimeScale = 1e5f;
            for (int i = 0; i < 3; i++)
                c.RunFrame(1f / 3f);
            Time.TimeScale = 1f;
            Assert.True(c.Time.GameTime > 86_400.0);
        }, timeLimit: 1f);

        Assert.Equal(AutoplayOutcome.TimedOut, fresh.Results[0].Outcome);
        Assert.True(fresh.Results[0] == late.Results[0] && fresh.Poses.Hash == late.Poses.Hash,
            $"fresh: {Exact(fresh.Results[0])}, poses {fresh.Poses.HashText}\nlate: {Exact(late.Results[0])}, poses {late.Poses.HashText}");
    }

    private static string Exact(AutoplayResult r) =>
        FormattableString.Invariant($"{r} ({r.Seconds:R} s, hazard {r.HazardMargin:R} at {r.HazardAlong:R}, edge {r.EdgeMargin:R} at {r.EdgeAlong:R})");
}
