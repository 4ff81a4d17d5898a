using Engine;
using Engine.Physics;
using Game;
using ZelvoEcsIntegration;
using static ZelvoGame.Tests.Level.LevelKit;

namespace ZelvoGame.Tests.Level;

[Collection(StoreCollection.Name)]
public sealed class LevelRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own kit,
    /// and `Dispose` releases it even after a failed assertion.
    /// </summary>
    private readonly LevelKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// At 8 units a second, 150 frames of 0.02 s cover up to 24 units, enough to reach the pieces
    /// placed 6 to 10 units along.
    /// </summary>
    private static readonly Vec3 Forward = new(0f, 0f, 8f);

    // Frames from reaching the goal until its popup is surely up: the celebration, and a little more.
    private const int CelebrationFrames = (int)(LevelStateSystem.CelebrationDelay / Frame) + 5;

    [Fact]
    public void LevelStart_PutsThePlayerJustPastTheFirstPoint_FacingAlongTheRoad()
    {
        // The first stretch runs equally along X and Z, so the road's heading at the start is a
        // yaw of 45 degrees.
        Road(new Vec3(2, 0, 0), new Vec3(12, 0, 10), new Vec3(30, 0, 10));
        // Far from the road and above it, so the position checked below can only come from the
        // level's start.
        var player = LevelKit.Player(new Vec3(-20, 5, -20));
        kit.Start();

        // Half a unit along the first stretch: (2 + 0.354, Lift, 0.354).
        var expected = new Vec3(2, Lift, 0) + Vec3.Normalize(new Vec3(10, 0, 10)) * 0.5f;
        Assert.True(Vec3.Distance(expected, player.Transform.Position) < 1e-3f, $"placed at {player.Transform.Position}");
        Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), player.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Goal_Reached_StopsAndTurnsThePlayer_ThenSavesReportsAndShowsThePopup()
    {
        CustomSceneManager.currentLevel = 4;
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        Place("templates/goal", new Vec3(0, 2, 10));
        var player = LevelKit.Player(Vec3.Zero);
        var controller = kit.Start();
        var entity = player.GetComponent<SceneObjectEntity>()!.entity;

        kit.Drive(player, Forward, 150, () => kit.State.levelCompleted);
        Assert.True(kit.State.levelCompleted);
        Assert.False(kit.State.levelFailed);
        Assert.True(player.IsDestroyed);
        Assert.False(entity.HasComponent<RigidbodyComp>());
        Assert.True(entity.IsAlive());
        Assert.Empty(Popups());

        kit.context.RunFrames(CelebrationFrames, Frame);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 180, 0), entity.GetComponent<TransformComp>().transform!.Rotation) < 1f);
        Assert.Single(Popups());
        Assert.Equal("LevelCompletePopup", Popups()[0].Name);
        Assert.Contains("\"intValues\":[5],\"intKeys\":[\"last_unlocked_level\"]", kit.SavedText());
        var lines = kit.AnalyticsLines();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"event\":\"game_started\",\"level\":\"4\"", lines[0]);
        Assert.StartsWith("{\"event\":\"game_finished\",\"level\":\"4\",\"completed\":true,\"score\":0", lines[1]);
        Assert.False(controller.systemManager!.systems.OfType<PrototypeSystem>().Single().active);
    }

    [Fact]
    public void Goal_AndATriggerTouchedInTheSameFrame_TheGoalWins()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        // The goal's volume spans z 9.5 to 10.5, the hazard's 9.5 to 11: the player enters both in one physics step.
        Place("templates/goal", new Vec3(0, 2, 10));
        Place("templates/hazard", new Vec3(0, 0, 10.25f));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        var entity = player.GetComponent<SceneObjectEntity>()!.entity;

        kit.Drive(player, Forward, 150, () => kit.State.IsLevelOver);
        Assert.True(kit.State.levelCompleted);
        Assert.False(kit.State.levelFailed);
        Assert.True(entity.IsAlive());   // a failed player would have been unbound
        kit.context.RunFrames(CelebrationFrames, Frame);
        Assert.Equal(["LevelCompletePopup"], Popups().Select(p => p.Name));
    }

    [Fact]
    public void Hazard_Touched_FailsWithoutSavingOrReportingTheEnd()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        Place("templates/hazard", new Vec3(0, 0, 6));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        // Must be taken before the drive: failing removes `SceneObjectEntity`, and the entity
        // could not be reached through the player afterwards.
        var entity = player.GetComponent<SceneObjectEntity>()!.entity;

        kit.Drive(player, Forward, 150, () => kit.State.IsLevelOver);
        Assert.True(kit.State.levelFailed);
        Assert.False(entity.IsAlive());
        // Unbound, not destroyed: the object keeps its body and falls on as a plain object.
        Assert.False(player.IsDestroyed);
        Assert.Null(player.GetComponent<SceneObjectEntity>());
        kit.context.RunFrames(30, Frame);
        Assert.Equal(["LevelFailedPopup"], Popups().Select(p => p.Name));
        Assert.Null(kit.SavedText());
        Assert.Single(kit.AnalyticsLines());   // the start only
    }

    // Rays 0 to 9 run along the top of the cylinder from x = -0.6 to 0.6 (every 0.133); ray 5 is at x = 0.067.
    [Theory]
    [InlineData(-0.7f, 0.13f, false)]   // rays 0 to 5
    [InlineData(0.0f, 0.7f, false)]     // rays 5 to 9
    [InlineData(0.0f, 0.13f, false)]    // ray 5 alone
    [InlineData(-0.1f, 0.25f, true)]    // rays 4, 5 and 6: both halves
    [InlineData(-0.7f, 0.7f, true)]     // all rays
    public void Obstacle_BlockingBothHalvesOfTheCylinder_FailsTheLevel(float fromX, float toX, bool fails)
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        kit.context.RunFrames(10, Frame);   // settle on the road, standing still
        var at = player.Position;
        // Ahead of the capsule's front (0.3) but within the rays' reach (1.5 × 0.3) from the cylinder's top.
        var wall = new SceneObject("Wall") { Layer = Layers.Default };
        // The box is centred between the two limits and as wide as their distance, so it covers
        // exactly that span. For -0.7 to 0.13 the centre is -0.285 and the width 0.83. Its near
        // face is 0.4 - 0.05 = 0.35 ahead, between the capsule's front at 0.3 and the rays' end at
        // 0.45.
        wall.Transform.Position = new Vec3(at.X + (fromX + toX) / 2f, Lift + 0.6f, at.Z + 0.4f);
        wall.AddComponent<BoxCollider>().Size = new Vec3(toX - fromX, 1.2f, 0.1f);
        kit.context.RunFrames(3, Frame);
        // Rays 0 to 5 do not fail the level, and neither do rays 5 to 9, so ray 5 counts for
        // neither half. A failure takes a hit on each side of it, as with rays 4 and 6.
        Assert.Equal(fails, kit.State.levelFailed);
    }

    [Fact]
    public void Obstacle_TheBlockTemplateAcrossTheRoad_StopsAPlayerDrivingIntoIt()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        var block = Place("templates/obstacle", new Vec3(0, 0, 8));
        Assert.Equal(Layers.Default, block.Layer);
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        kit.Drive(player, Forward, 150, () => kit.State.IsLevelOver);
        Assert.True(kit.State.levelFailed);
        // The upper limit is the block's centre less the capsule's 0.3: the player must be stopped
        // before its front gets that far.
        Assert.InRange(player.Position.Z, 6.5f, 7.7f);
    }

    /// <summary>A block over the right half of the cylinder's width, 8 units ahead: the rays of one half only see it.</summary>
    private static void HalfWidthBlock()
    {
        var block = new SceneObject("Block") { Layer = Layers.Default };
        block.Transform.Position = new Vec3(0.6f, Lift + 0.6f, 8f);
        block.AddComponent<BoxCollider>().Size = new Vec3(1.2f, 1.2f, 0.5f);
    }

    [Fact]
    public void Pinning_HeldAgainstAHalfWidthBlock_FailsAsBlockedOnceItHasNotGotForwardForASecond()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        HalfWidthBlock();
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();

        // Steered straight into the block, the player stops at its face; the front rays see it on one half only.
        int stuckFrom = -1, frame = 0;
        float lastZ = player.Position.Z;
        kit.Drive(player, Forward, 300, () =>
        {
            if (!player.IsDestroyed && stuckFrom < 0 && frame > 10 && player.Position.Z - lastZ < 0.01f)
                stuckFrom = frame;
            lastZ = player.Position.Z;
            frame++;
            return kit.State.IsLevelOver;
        });
        Assert.True(kit.State.levelFailed, $"still going at z {player.Position.Z} after {frame} frames");
        Assert.True(stuckFrom > 0, "the player never stopped at the block");
        Assert.InRange(player.Position.Z, 6.5f, 7.7f);
        // Not at the first touch: only after a second of getting nowhere (and no more than a few frames later).
        float stuckSeconds = (frame - stuckFrom) * Frame;
        Assert.InRange(stuckSeconds, LevelStateSystem.BlockedSeconds - 0.1f, LevelStateSystem.BlockedSeconds + 0.2f);
    }

    [Fact]
    public void Pinning_SteeringOffAHalfWidthBlockWithinTheSecond_GoesOnPastIt()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        HalfWidthBlock();
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();

        // Into the block, held there for most of a second, then steered left round it and on down the road.
        int frame = 0;
        kit.Drive(player, Forward, 200, () =>
        {
            frame++;
            return player.Position.Z > 6.5f || kit.State.IsLevelOver;
        });
        kit.Drive(player, Forward, 35, () => kit.State.IsLevelOver);
        var turned = Rotations.Euler(0f, -45f, 0f);
        player.Rotation = turned;
        kit.Drive(player, Vec3.Transform(Forward, turned), 14, () => kit.State.IsLevelOver);
        player.Rotation = Quat.Identity;
        kit.Drive(player, Forward, 100, () => kit.State.IsLevelOver);

        Assert.False(kit.State.IsLevelOver, $"the level ended at {player.Position}");
        Assert.True(player.Position.Z > 15f, $"the player got no further than {player.Position}");
    }

    [Fact]
    public void Pinning_StandingStillWithNothingInFront_IsNotBlocked()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 30));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        kit.Drive(player, Vec3.Zero, 150, () => kit.State.IsLevelOver);
        Assert.False(kit.State.IsLevelOver);
    }

    [Fact]
    public void Progress_RisesFromZeroAtTheStartToOneAtTheGoal_NeverGoingBack()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 12), new Vec3(8, 0, 24), new Vec3(8, 0, 40));
        Place("templates/goal", new Vec3(8, 2, 34));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        Assert.Equal(0f, kit.State.progress);

        float last = 0f;
        bool fell = false, halfway = false;
        var road = SceneObject.FindWithTag(Tags.MainRoad)!.GetComponent<Splines.SplinePath>()!;
        for (int frame = 0; frame < 400 && !kit.State.IsLevelOver; frame++)
        {
            if (kit.State.progress < last)
                fell = true;
            last = kit.State.progress;
            halfway |= last is > 0.4f and < 0.6f;
            // Along the road, turning with it, at the player's speed.
            var ahead = road.Project(player.Position).forward;
            var along = Vec3.Normalize(new Vec3(ahead.X, 0f, ahead.Z));
            player.Rotation = Rotations.LookRotation(along);
            player.Velocity = new Vec3(along.X * 8f, player.Velocity.Y, along.Z * 8f);
            kit.context.RunFrame(Frame);
        }
        Assert.True(kit.State.levelCompleted, $"ended at {player.Position}");
        Assert.False(fell);
        Assert.True(halfway);
        Assert.Equal(1f, kit.State.progress);
    }

    [Fact]
    public void Fall_BelowHeightZero_FailsWithNoObstacleInFront()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 10));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        kit.context.RunFrames(5, Frame);
        player.Position = new Vec3(30f, 2f, 5f);   // beside the road, over nothing
        // Stays NaN if the level is already over when first asked. NaN >= 0 is false, so the check
        // below then fails instead of passing on no evidence.
        float lastSeenAbove = float.NaN;
        kit.Drive(player, Vec3.Zero, 100, () =>
        {
            if (!kit.State.IsLevelOver)
                lastSeenAbove = player.Position.Y;
            return kit.State.IsLevelOver;
        });
        Assert.True(kit.State.levelFailed);
        Assert.True(lastSeenAbove >= 0f, $"the level went on below 0 (y = {lastSeenAbove})");
        Assert.True(player.Position.Y < 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Outcome_ShowsItsPopupAboutHalfASecondLater_AndMarksTheStateAtOnce(bool won)
    {
        Road(Vec3.Zero, new Vec3(0, 0, 10));
        // No player is placed: the outcome is raised directly, which leaves only the delay, the
        // state and the saving under test.
        var controller = kit.Start();
        kit.context.RunFrame(Frame);
        if (won)
            PrototypeUtils.LevelCompleted(controller.gameWorld!, 0.5f);
        else
            PrototypeUtils.LevelFailed(controller.gameWorld!, 0.5f);
        kit.context.RunFrame(Frame);
        Assert.Equal(won, kit.State.levelCompleted);
        Assert.Equal(!won, kit.State.levelFailed);
        // Starts at 1 for the frame just run. The cap of 100 keeps a missing popup from looping
        // forever; 2 s then falls outside the accepted range.
        int frames = 1;
        while (Popups().Count == 0 && frames < 100)
        {
            kit.context.RunFrame(Frame);
            frames++;
        }
        // 25 frames of 0.02 s count the delay down to 0 (or a hair above, in floats); the popup comes on the next.
        Assert.InRange(frames * Frame, 0.5f, 0.541f);
        Assert.Equal(won ? "LevelCompletePopup" : "LevelFailedPopup", Popups().Single().Name);
        // Only a win writes the save; after a loss there must be no saved text.
        Assert.Equal(won, kit.SavedText() is not null);
    }

    [Fact]
    public void Playing_InSteadyState_TheRulesAllocateNothing()
    {
        Road(Vec3.Zero, new Vec3(0, 0, 60));
        Place("templates/goal", new Vec3(0, 2, 55));
        var player = LevelKit.Player(Vec3.Zero);
        kit.Start();
        var slow = new Vec3(0f, 0f, 2f);
        // 500 frames at 2 units a second cover about 20 units. That warms up the rules while
        // staying well short of the goal at 55.
        kit.Drive(player, slow, 500, () => false);
        // Measured with the player resting on one stretch of road: every rule still runs each frame, while the
        // physics library's own bookkeeping for contacts with new road triangles (which allocates now and then,
        // in amounts that vary with its per-process hashing) stays out of the figure.
        player.Velocity = Vec3.Zero;
        kit.context.RunFrames(20, Frame);
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Cancels sideways and forward drift but keeps the vertical speed, so gravity and
                // the road contact go on as usual.
                player.Velocity = new Vec3(0f, player.Velocity.Y, 0f);
                kit.context.RunFrame(Frame);
            }
        });
        // Guards the figure: a level that had ended would no longer be the steady play this
        // measures.
        Assert.False(kit.State.IsLevelOver);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void UpdatePosition_StandsTheGoalThreeUnitsBeforeTheEnd_TwoAboveTheRoad_TurnedAlongIt()
    {
        var road = Road(Vec3.Zero, new Vec3(0, 0, 10), new Vec3(10, 0, 20));
        // Placed far off the road, so the position and rotation found below must come from
        // `UpdatePosition`.
        var goal = Place("templates/goal", new Vec3(50, 50, 50)).GetComponent<GoalSerialized>()!;
        goal.UpdatePosition();
        var path = road.Spline!;
        // Works out the expected place independently, by travelling 3 units back from the road's
        // end (percent 1.0).
        var at = path.Evaluate(path.Travel(1.0, 3f, Splines.TravelDirection.Backward));
        Assert.True(Vec3.Distance(at.position + new Vec3(0, 2, 0), goal.Transform.Position) < 1e-4f);
        Assert.Equal(3f, path.CalculateLength(at.percent, 1.0), 2);
        Assert.True(Rotations.Angle(at.Rotation, goal.Transform.Rotation) < 0.01f);
        // On a straight road an unturned goal would pass the check above; this proves that the
        // rotation had to change.
        Assert.True(Rotations.Angle(Quat.Identity, goal.Transform.Rotation) > 20f);   // the road turns before its end
    }
}
