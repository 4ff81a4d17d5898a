using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Game;
using static ZelvoGame.Tests.Level.LevelKit;

namespace ZelvoGame.Tests.Level;

/// <summary>The finish at the goal as the player sees it: the camera's turn, the celebration, then the popup.</summary>
[Collection(StoreCollection.Name)]
public sealed class GoalFinishTests : IDisposable
{
    private readonly LevelKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>The content's player and follower camera on a straight road to the goal, whose middle stands <paramref name="goalX"/> beside the road's.</summary>
    private (SceneObject Player, Transform Camera, Transform Goal) Level(float goalX)
    {
        Road(Vec3.Zero, new Vec3(0, 0, 40));
        var goal = Place("templates/goal", new Vec3(goalX, 2, 14)).Transform;
        var camera = GameScenes.Camera(new Vec3(0f, Lift, 0f)).Transform;
        var player = GameScenes.Player(new Vec3(0f, Lift, 0f));
        kit.Start();
        return (player, camera, goal);
    }

    private static float Yaw(Transform t) => Rotations.ToEuler(t.Rotation).Y;

    // Horizontal distance from the camera to the nearer of the arch's two posts.
    private static float ToNearerPost(Transform camera, Transform goal)
    {
        float nearest = float.MaxValue;
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            var post = goal.TransformPoint(new Vec3(x, 0f, 0f));
            nearest = MathF.Min(nearest, new Vec2(camera.Position.X - post.X, camera.Position.Z - post.Z).Length());
        }
        return nearest;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.7f)]    // the player passes the arch near its left post
    [InlineData(-1.7f)]   // ... near its right post
    public void Camera_AtTheGoal_TurnsGentlyWhileThePlayerTurnsRound_AndKeepsClearOfThePosts(float goalX)
    {
        var (player, camera, goal) = Level(goalX);
        kit.Drive(player.GetComponent<Engine.Physics.Rigidbody>()!, new Vec3(0f, 0f, 8f), 200, () => kit.State.levelCompleted);
        Assert.True(kit.State.levelCompleted);

        // Three seconds after the goal, sampled every frame: the player turns half round in half a second, the camera
        // never turns faster than a slow pan and never comes near a post.
        var yaws = new List<float> { Yaw(camera) };
        float closest = ToNearerPost(camera, goal);
        for (int i = 0; i < 150; i++)
        {
            kit.context.RunFrame(Frame);
            yaws.Add(Yaw(camera));
            closest = MathF.Min(closest, ToNearerPost(camera, goal));
        }
        int halfSecond = (int)(0.5f / Frame);
        float fastest = 0f;
        for (int i = halfSecond; i < yaws.Count; i++)
            fastest = MathF.Max(fastest, MathF.Abs(MathX.DeltaAngle(yaws[i - halfSecond], yaws[i])));
        float turned = MathF.Abs(MathX.DeltaAngle(yaws[0], yaws[^1]));
        Assert.True(fastest <= 15f, $"the camera turned {fastest} degrees in half a second");
        Assert.InRange(turned, 10f, 45f);
        Assert.True(closest >= 1.5f, $"the camera came within {closest} of a post");
        // The player faces back towards the camera.
        Assert.True(MathF.Abs(MathX.DeltaAngle(Yaw(player.Transform), 180f)) < 5f, $"the player's heading is {Yaw(player.Transform)}");
    }

    [Fact]
    public void Win_CelebratesWithTheRidersCheerConfettiAndTheChime_BeforeThePopup()
    {
        var (player, _, _) = Level(0f);
        var rider = player.GetComponentInChildren<ZelvoEcsIntegration.RagdollMono>()!.animator!;
        kit.Drive(player.GetComponent<Engine.Physics.Rigidbody>()!, new Vec3(0f, 0f, 8f), 200, () => kit.State.levelCompleted);
        kit.context.RunFrames(10, Frame);

        Assert.True(rider.GetCurrentAnimatorStateInfo(0).IsName(LevelStateSystem.CheerState));
        var confetti = SceneObject.Find("Confetti(Clone)") ?? SceneObject.Find("Confetti");
        Assert.NotNull(confetti);
        int pieces = confetti!.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount);
        Assert.True(pieces >= 100, $"{pieces} pieces of confetti");
        Assert.Equal(ResourcesPath.WinSound, AudioMixer.Of(kit.context).LastHeard?.Name);

        // The popup waits for the celebration: not at the half second the turn takes, but once it is over.
        kit.context.RunFrames((int)(1f / Frame), Frame);
        Assert.Empty(Popups());
        kit.context.RunFrames((int)((LevelStateSystem.CelebrationDelay - 1f) / Frame) + 5, Frame);
        Assert.Equal(["LevelCompletePopup"], Popups().Select(p => p.Name));
    }
}
