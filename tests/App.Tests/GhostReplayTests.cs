using System.Diagnostics;
using Engine.Input;

namespace App.Tests;

/// <summary>A won run kept as the level's ghost, and replayed beside that same run by the app in a new process.</summary>
[Collection(ReplayCollection.Name)]
public sealed class GhostReplayTests : IDisposable
{
    private const string Level = "GhostReplayTest";
    private const int Frames = 400;
    private readonly ReplayContent content = new();

    public GhostReplayTests()
    {
        // Each run of the app is a new process as far as the store is concerned.
        ZelvoLib.DataManagement.DataManager.Unload();
        content.Level(Level, length: 40, goalZ: 30, ReplayContent.Syrup(x: -0.75f, z: 12, width: 1.5f));
    }

    public void Dispose()
    {
        ZelvoLib.DataManagement.DataManager.Unload();
        content.Dispose();
    }

    private static void SteerRoundTheSyrup(int frame, ScriptedInput input)
    {
        if (frame == 10)
            input.HoldKey(KeyCode.RightArrow);
        if (frame == 25)
            input.ReleaseKey(KeyCode.RightArrow);
        if (frame == 40)
            input.HoldKey(KeyCode.LeftArrow);
        if (frame == 55)
            input.ReleaseKey(KeyCode.LeftArrow);
    }

    /// <summary>The app run as its own process (as a player starts it) with <paramref name="args"/>; its exit code and standard output and error.</summary>
    private static (int Code, string Output, string Errors) AppProcess(params string[] args)
    {
        var run = App.Tests.AppProcess.Run(args);
        return (run.Code, run.Output, string.Join('\n', run.ErrorLines));
    }

    [Fact]
    public void WonRun_ReplayedInANewProcess_ShowsItsGhostInTheRecordedPoses_AndTheGhostChangesNothing()
    {
        string file = content.File("win.txt");
        ulong recordedHash = 0;
        int recordedSamples = 0;
        var recorded = ScriptedRun.Record(content.Content, Level, seed: 11, file, Frames, SteerRoundTheSyrup, more: () =>
        {
            if (Engine.SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>()?.ghost is { Kept: true, Run: { } run } && recordedSamples == 0)
                (recordedHash, recordedSamples) = (run.PoseHash, run.SampleCount);
            return true;
        }, dataDir: content.Data);
        Assert.True(recorded.State.levelCompleted, $"the scripted run did not win; it ended at {recorded.Player}");
        Assert.True(recordedSamples > 0, "the win left no ghost");
        Assert.True(File.Exists(Path.Combine(content.Data, ZelvoGame.GhostStore.FolderName, Level)));

        var replay = AppProcess("--replay", file, "--headless", "--content", content.Content, "--data-dir", content.Data);

        Assert.True(replay.Code == 0, replay.Errors);
        Assert.Contains("outcome: completed", replay.Output, StringComparison.Ordinal);
        Assert.Contains($"ghost: {recordedSamples} of {recordedSamples} poses shown, {recordedHash:x16}", replay.Output, StringComparison.Ordinal);
        // The same run with its ghost beside it ends in the poses it ended in without one.
        Assert.Contains($"poses: {recorded.Poses.HashText}", replay.Output, StringComparison.Ordinal);
        Assert.Equal("", replay.Errors.Trim());
    }

    [Fact]
    public void Autoplay_KeepsABestRunForEveryLevelItWins_InItsOwnDataFolder()
    {
        content.Level("GhostA", length: 40, goalZ: 30);
        content.Level("GhostB", length: 30, goalZ: 22);
        File.WriteAllText(Path.Combine(content.Content, "DefLevelList.json"),
            """{ "kind": "asset", "type": "LevelListScriptable", "fields": { "levels": [ { "scenePath": "GhostA" }, { "scenePath": "GhostB" } ] } }""");

        var run = AppRun.Run("--autoplay", "--headless", "--content", content.Content, "--data-dir", content.Data);

        Assert.True(run.Code == 0, run.Output + string.Join(" | ", run.ErrorLines));
        string ghosts = Path.Combine(content.Data, ZelvoGame.GhostStore.FolderName);
        Assert.Equal(["GhostA", "GhostB"], Directory.GetFiles(ghosts).Select(Path.GetFileName).Order());
    }
}
