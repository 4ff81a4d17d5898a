using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;
using ZelvoLib.DataManagement;

namespace ZelvoGame.Tests.Levels;

/// <summary>The levels played from start to end with a scripted finger: to the goal, and into each way of losing.</summary>
[Collection(Level.StoreCollection.Name)]
public class LevelPlayTests
{
    /// <summary>A level takes about 20 s to drive; this is twice as long.</summary>
    private const int MaxFrames = 60 * 40;

    [Theory]
    [MemberData(nameof(LevelPlay.Levels), MemberType = typeof(LevelPlay))]
    public void CleanLine_SteeredByPointerDrags_ReachesTheGoalAndCompletesTheLevel(string name)
    {
        using var play = new LevelPlay(name);
        var goal = SceneObject.FindObjectsByType<GoalSerialized>().Single().Transform;
        float lengthAtStart = play.Cylinder.currentLength;
        var broken = new List<string>();
        var gateColours = SceneObject.FindObjectsByType<PaintSerialized>().Select(g => g.colors[(int)g.color]).Distinct().ToList();
        var taken = new HashSet<Color>();

        play.Drive(play.CleanLine(), MaxFrames, () =>
        {
            if (play.FramesRun % 15 == 0)
            {
                broken.AddRange(LevelPlay.BrokenTransforms());
                // (A cut resamples the colours that remain, averaging neighbours, so they are compared with a tolerance.)
                foreach (var c in play.Cylinder.colors)
                    foreach (var gate in gateColours)
                        if (MathF.Abs(c.r - gate.r) + MathF.Abs(c.g - gate.g) + MathF.Abs(c.b - gate.b) < 0.03f)
                            taken.Add(gate);
            }
            return play.State.IsLevelOver;
        });

        Assert.True(play.State.levelCompleted, $"stopped at {play.Along(play.Body.Position):0.0} along, {play.Across(play.Body.Position):0.00} across, failed: {play.State.levelFailed}");
        Assert.False(play.State.levelFailed);
        Assert.True(Vec3.Distance(play.Player.Transform.Position, goal.Position) < 3f);
        // On the way the cylinder took the colours of the gates it rolled over, and the saws cut pieces off it.
        Assert.Equal(gateColours.Count, taken.Count);
        Assert.Contains(SceneObject.FindObjectsByType<MeshFilter>(), f => f.Name == "Piece");
        Assert.NotEqual(lengthAtStart, play.Cylinder.currentLength);

        // The player stops, turns round, its rider cheers, and after the celebration the level is won, saved and shown.
        var stoppedAt = play.Player.Transform.Position;
        play.Coast((int)(LevelStateSystem.CelebrationDelay / LevelPlay.Frame) + 10);
        Assert.True(Vec3.Distance(stoppedAt, play.Player.Transform.Position) < 0.01f);
        Assert.Equal(["LevelCompletePopup"], LevelPlay.Popups());
        Assert.Equal(1, DataManager.GetInt(CustomSceneManager.LastUnlockedLevelKey, 0));
        Assert.Empty(broken);
        Assert.Empty(LevelPlay.BrokenTransforms());
        Assert.Equal("", play.Errors());
    }

    public enum Mishap
    {
        /// <summary>Straight into the candy block.</summary>
        Obstacle,

        /// <summary>Into the syrup pool.</summary>
        Hazard,

        /// <summary>Off the side of the road, down to the meadow.</summary>
        Drop,
    }

    [Theory]
    [InlineData("levels/Level1", Mishap.Obstacle)]
    [InlineData("levels/Level1", Mishap.Hazard)]
    [InlineData("levels/Level1", Mishap.Drop)]
    [InlineData("levels/Level2", Mishap.Obstacle)]
    public void Mishap_FailsTheLevel_AndTheRiderFallsAsARagdoll(string name, Mishap mishap)
    {
        using var play = new LevelPlay(name);
        var line = mishap switch
        {
            Mishap.Obstacle => StraightAt(play, play.Placed("Obstacle")[0]),
            Mishap.Hazard => StraightAt(play, play.Placed("Hazard")[0]),
            // Past the first saw, over the right-hand kerb and off.
            _ => LevelPlay.Line([(0f, 0f), (30f, 0f), (36f, 4f)]),
        };
        play.Drive(line, MaxFrames, () => play.State.IsLevelOver);
        Assert.True(play.State.levelFailed, $"at {play.Along(play.Body.Position):0.0} along, {play.Across(play.Body.Position):0.00} across");
        Assert.False(play.State.levelCompleted);

        // The rider comes off the cylinder as a ragdoll and falls; the player's body is free to tumble.
        var ragdoll = play.Ragdoll;
        Assert.Null(ragdoll.ragdollRoot!.Parent);
        Assert.False(ragdoll.animator!.Enabled);
        Assert.All(ragdoll.bodies, b => Assert.False(b.IsKinematic, b.Name));
        Assert.Equal(RigidbodyConstraints.None, play.Body.Constraints);
        float limbsAtFailure = play.LimbHeight();
        var headAtFailure = ragdoll.bodies.Single(b => b.Name == "Head").Transform.Position;
        play.Coast(45);
        Assert.True(play.LimbHeight() < limbsAtFailure - 0.02f, $"limbs from {limbsAtFailure} to {play.LimbHeight()}");
        Assert.True(ragdoll.bodies.Single(b => b.Name == "Head").Transform.Position.Y < headAtFailure.Y, "the head does not fall");
        Assert.Equal(["LevelFailedPopup"], LevelPlay.Popups());
        Assert.Equal(0, DataManager.GetInt(CustomSceneManager.LastUnlockedLevelKey, 0));
        Assert.Empty(LevelPlay.BrokenTransforms());
        Assert.Equal("", play.Errors());
    }

    /// <summary>The clean line up to shortly before <paramref name="target"/>, then straight at its middle.</summary>
    private static Func<float, float> StraightAt(LevelPlay play, (SceneObject thing, float along, float across) target)
    {
        var clean = play.CleanLine();
        return d => d < target.along - 10f ? clean(d) : target.across;
    }
}
