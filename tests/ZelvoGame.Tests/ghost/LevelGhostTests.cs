/*
 * Plays a whole level to see its ghost recorded, saved, loaded and shown, then measures the
 * ghost's frames in a small scene built in code. In the level tests LevelPlay steers the player,
 * and the ghost is read from the controller or from the play's own data folder. The frame tests
 * attach LevelGhost objects by hand, first one that only records and then one that shows that
 * recording. The switch SettingsMono.GhostOn is static, so it outlives a single test and has to be
 * put back.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using ZelvoGame.Mono;
using ZelvoGame.Tests.Levels;

namespace ZelvoGame.Tests.Ghost;

/// <summary>A level's ghost: left by a win, shown beside the next play pose for pose, and never in the way.</summary>
[Collection(Level.StoreCollection.Name)]
public class LevelGhostTests
{
    /// <summary>
    /// Forty seconds at sixty frames a second, the most a run may take before it counts as stuck.
    /// </summary>
    private const int MaxFrames = 60 * 40;
    private const string Level1 = "levels/Level1";

    /// <summary>
    /// Follows the clean line until the level is over and fails with the distance reached if that
    /// was not a win, so later checks on the ghost speak only of won runs.
    /// </summary>
    private static void Win(LevelPlay play)
    {
        play.Drive(play.CleanLine(), MaxFrames, () => play.State.IsLevelOver);
        Assert.True(play.State.levelCompleted, $"stopped at {play.Along(play.Body.Position):0.0} along, failed: {play.State.levelFailed}");
        // The turn at the goal, then the popup.
        play.Coast(45);
    }

    [Fact]
    public void Win_LeavesAGhost_WhichTheNextPlayOfTheLevelShowsPoseForPose_AndTheSameTimeAgainDoesNotReplace()
    {
        using var play = new LevelPlay(Level1);
        Win(play);
        var first = play.Controller.ghost!;
        // The data folder starts without a ghost, so the first play has none to show and its win
        // is kept.
        Assert.Null(first.Best);
        Assert.True(first.Kept);
        var run = first.Run!;
        Assert.InRange(run.FinishSeconds, 10f, 40f);
        // Recording must go on past the finish for at least the outcome delay, so that the ghost
        // does not vanish at the goal line.
        Assert.True(run.TimeAt(run.SampleCount - 1) >= run.FinishSeconds + LevelStateSystem.OutcomeDelay);
        string file = Path.Combine(play.DataDir, GhostStore.FolderName, "Level1");
        Assert.True(File.Exists(file));
        // Noted before the second play so that any rewrite of the file would show.
        var written = File.GetLastWriteTimeUtc(file);

        // The same steering gives the same finish time, and a time that is only equal must not
        // replace the kept run.
        play.Load(Level1);
        Win(play);

        var second = play.Controller.ghost!;
        Assert.NotNull(second.Best);
        Assert.Equal((run.SampleCount, run.PoseHash), (second.Best.SampleCount, second.Best.PoseHash));
        // Every recorded pose was shown in the frame at its own time, in order.
        Assert.Equal(run.SampleCount, second.ShownSamples);
        // The hash is mixed sample by sample with the times, so it also tells whether poses were
        // shown out of order or at another time.
        Assert.Equal(run.PoseHash, second.ShownHash);
        Assert.False(second.Kept);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal("", play.Errors());
    }

    [Fact]
    public void BrokenGhostFile_IsKeptAside_TheLevelPlaysWithoutAGhost_AndItsWinLeavesANewOne()
    {
        using var play = new LevelPlay(Level1);
        string folder = Path.Combine(play.DataDir, GhostStore.FolderName);
        Directory.CreateDirectory(folder);
        // Has to be in place before Win drives the first frame, so that the level's own load meets
        // it.
        File.WriteAllText(Path.Combine(folder, "Level1"), "not a ghost");

        Win(play);

        Assert.Null(play.Controller.ghost!.Best);
        var warning = Assert.Single(play.Context.Log.Entries(), e => e.Level == LogLevel.Warning);
        Assert.Contains("is not a ghost file", warning.Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder, "Level1" + GhostStore.CorruptInfix + "*"));
        // The win was saved under the normal name again, beside the broken file that was set
        // aside.
        Assert.NotNull(GhostStore.Load(Level1));
        Assert.Equal("", play.Errors());
    }

    [Fact]
    public void LostRun_IsNotKept()
    {
        using var play = new LevelPlay(Level1);
        // Straight on, the player leaves the road at its first bend.
        play.Drive(_ => 0f, 1, () => false);
        // The single driven frame starts the run; coasting for the whole limit then leaves ample
        // time to lose it.
        play.Coast(MaxFrames);
        Assert.True(play.State.levelFailed);
        Assert.Null(play.Controller.ghost!.Run);
        // Even the folder must be missing, since only a save or a broken file would call for it.
        Assert.False(Directory.Exists(Path.Combine(play.DataDir, GhostStore.FolderName)));
    }
}

/// <summary>The ghost's frames, on a flat floor: nothing allocated while it plays and records, and nothing drawn while it is switched off.</summary>
[Collection(AllocationCollection.Name)]
public sealed class LevelGhostFrameTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameScenes game = new();

    public void Dispose()
    {
        // The test switches the ghost off on the way, so this restores it for others even when an
        // assertion fails in between.
        SettingsMono.GhostOn = true;
        game.Dispose();
    }

    private static int GhostDraws() => RenderRegistry.Of(EngineContext.Current).QueuedDraws.ToArray().Count(d => d.Material.Name.StartsWith("Ghost", StringComparison.Ordinal));

    [Fact]
    public void GhostPlaying_BesideAPlayerSteering_AllocatesNothing_AndTheSwitchHidesItAtOnce()
    {
        var floor = new SceneObject("Floor") { Tag = Tags.MainRoad };
        // The box is 1 high and 400 long, so its top lies at ground level and it reaches from z =
        // 0 to z = 400, with the player starting at z = 2.
        floor.Transform.Position = new Vec3(0f, GameScenes.Ground - 0.5f, 200f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(10f, 1f, 400f);
        floor.AddComponent<Splines.SplinePath>();
        var player = GameScenes.Player(new Vec3(0f, GameScenes.Ground, 2f));
        GameScenes.Camera(by: new Vec3(0f, GameScenes.Ground, 2f));
        var level = GameScenes.Level();
        game.Frames(1, Frame);
        SettingsMono.GhostOn = true;
        // A scene built in code keeps no ghost of its own: this one records a run to show.
        Assert.Null(level.ghost);
        var recorder = LevelGhost.Create(player, "levels/FloorTest", level.levelState, best: null);
        level.ghost = recorder;
        game.Input.MoveMouse(400, 300);
        game.Input.Press();
        for (int i = 0; i < 300; i++)
        {
            // Sweeps the mouse from 400 to 440 and back every 80 frames: frame 10 gives 410 and
            // frame 50 gives 430.
            game.Input.MoveMouse(400 + (i % 80 < 40 ? i % 40 : 40 - i % 40), 300);
            game.Frames(1, Frame);
        }
        var best = recorder.Run!;
        Assert.Equal(300, best.SampleCount);
        // This floor has no goal to set a finish, so the time recorded so far is used.
        best.FinishSeconds = recorder.Elapsed;

        // The player is some 40 units on; its ghost starts again from where the run began.
        var ghost = LevelGhost.Create(player, "levels/FloorTest", level.levelState, best);
        level.ghost = ghost;
        // These frames let first-use allocations happen before the measured stretch begins.
        game.Frames(30, Frame);
        Assert.True(ghost.Begun);
        int parts = GhostDraws();
        // The later comparisons with this count would mean nothing if no ghost were drawn now.
        Assert.True(parts >= 10, $"{parts} ghost meshes drawn");

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 240; i++)
            {
                // A narrower and quicker sweep than in the recorded run, so the player does not
                // simply repeat its ghost.
                game.Input.MoveMouse(400 + (i % 40 < 20 ? i % 20 : 20 - i % 20), 300);
                game.Frames(1, Frame);
            }
        });
        Assert.Equal(0, allocated);
        // The 30 frames before the measurement and the 240 within it make 270, still short of the
        // 300 recorded, so the ghost has poses to show throughout.
        Assert.Equal(270, ghost.ShownSamples);
        Assert.Equal(270, ghost.Run!.SampleCount);
        Assert.Equal(parts, GhostDraws());

        SettingsMono.GhostOn = false;
        // One frame is enough for the switch to take effect, and the same holds for turning it
        // back on below.
        game.Frames(1, Frame);
        Assert.Equal(0, GhostDraws());
        SettingsMono.GhostOn = true;
        game.Frames(1, Frame);
        Assert.Equal(parts, GhostDraws());
    }
}
