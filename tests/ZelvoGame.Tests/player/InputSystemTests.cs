/*
 * Drives a player on a road with simulated mouse input and checks the steering results on its
 * body, cylinder and smoke. The constructor builds the road and player, hosts the raw input, slide
 * and steering systems, and lets five frames pass so that the player is already moving when a test
 * begins. Tests then change input, components or level state between frames and read the outcome.
 * Frames last 0.02 s unless a test passes its own step.
 */
using Engine;
using Engine.Effects;
using Engine.Physics;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Player;

using Zelvo.Ecs;

public sealed class InputSystemTests : IDisposable
{
    private readonly GameScenes game = new();
    private readonly SceneObject player;
    private readonly Rigidbody body;
    private readonly DynamicCylinderMono cylinder;
    private readonly ParticleEmitter smoke;
    private readonly SystemsHost host;

    public InputSystemTests()
    {
        GameScenes.Road(200f);
        player = GameScenes.Player(new Vec3(0f, GameScenes.Ground, 5f));
        body = player.GetComponent<Rigidbody>()!;
        cylinder = player.GetComponentInChildren<DynamicCylinderMono>()!;
        smoke = player.GetComponentInChildren<ParticleEmitter>()!;
        // Raw input comes before the slide and the slide before steering, so a finger movement
        // turns the body in the same frame.
        host = game.Host(new RawInputSystem(), new SlideInputSystem(), new InputSystem());
        game.Frames(5);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A lock added to this entity is what puts the player under a saw in these tests.
    /// </summary>
    private Entity PlayerEntity => player.GetComponent<SceneObjectEntity>()!.entity;

    /// <summary>
    /// A slide is the difference between two frames, so the press needs a frame of its own before
    /// the mouse moves. The release is not followed by a frame here.
    /// </summary>
    private void Slide(float pixels)
    {
        game.Input.MoveMouse(300, 200);
        game.Input.Press();
        game.Frames(1);
        game.Input.MoveMouse(300 + pixels, 200);
        game.Frames(1);
        game.Input.Release();
    }

    [Fact]
    public void Update_NoFinger_DrivesStraightAtEightUnitsPerSecond()
    {
        float z0 = body.Position.Z;
        game.Frames(100);
        // Only the ground speed is compared; the vertical part belongs to gravity and contact.
        Assert.Equal(new Vec3(0f, 0f, 8f), body.Velocity with { Y = 0f });
        // Two seconds; the road's friction takes a little off between frames.
        Assert.InRange(body.Position.Z - z0, 15.7f, 16.01f);
        Assert.Equal(0f, body.Position.X, 3);
        Assert.Equal(GameScenes.Ground, body.Position.Y, 2);
        Assert.Equal(0f, GameScenes.Yaw(body.Rotation), 3);
    }

    [Theory]
    [InlineData(64f, 10f)]     // half an inch to the right at 128 dots per inch
    [InlineData(-32f, -5f)]
    [InlineData(0f, 0f)]
    public void Update_FingerSlide_TurnsTwentyDegreesPerInch(float pixels, float degrees)
    {
        // 64 pixels at 128 dots per inch are half an inch, which at 20° per inch gives 10°.
        Slide(pixels);
        Assert.Equal(degrees, GameScenes.Yaw(body.Rotation), 3);
        var v = body.Velocity;
        Assert.Equal(8f * MathF.Sin(degrees * MathX.Deg2Rad), v.X, 3);
        Assert.Equal(8f * MathF.Cos(degrees * MathX.Deg2Rad), v.Z, 3);
        // Later frames without a finger keep the heading: the slide is applied once, not per
        // frame.
        game.Frames(10);
        Assert.Equal(degrees, GameScenes.Yaw(body.Rotation), 3);
    }

    [Fact]
    public void Update_UnderASaw_IgnoresTheFingerHalvesTheSpeedAndTurnsAt150DegreesPerSecond()
    {
        // AddComponent returns a reference to the stored component, so the direction is written in
        // place.
        PlayerEntity.AddComponent<LockComp>().dir = new Vec3(1f, 0f, 0f);
        game.Input.MoveMouse(300, 200);
        game.Input.Press();
        game.Frames(1);
        // 150° per second over 0.02 s is 3° per frame.
        Assert.Equal(3f, GameScenes.Yaw(body.Rotation), 2);
        for (int i = 0; i < 9; i++)
        {
            // If the finger were obeyed, each of these frames would turn the player 10° to the
            // left.
            game.Input.MoveMouse(300 - 64f * (i + 1), 200);   // half an inch to the left every frame
            game.Frames(1);
        }
        Assert.Equal(30f, GameScenes.Yaw(body.Rotation), 2);
        Assert.Equal(4f, (body.Velocity with { Y = 0f }).Length(), 4);

        // Thirty more frames could turn 90° further, but only 60° remain to the saw's +x
        // direction, so the turn must stop there without overshooting.
        game.Frames(30);
        Assert.Equal(90f, GameScenes.Yaw(body.Rotation), 2);    // turned onto the saw's direction and stays there
        Assert.Equal(new Vec3(4f, 0f, 0f), body.Velocity with { Y = 0f }, new Vec3Comparer(1e-4f));

        // Removing the lock restores full speed by the next frame.
        PlayerEntity.RemoveComponent<LockComp>();
        game.Frames(1);
        Assert.Equal(8f, (body.Velocity with { Y = 0f }).Length(), 4);
    }

    /// <summary>
    /// The rate is speed over radius: 8 / 0.05 = 160 radians or about 9167° per second. Doubling
    /// the radius or halving the speed under a lock both halve it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, 9167f)]
    [InlineData(0.1f, false, 4583.7f)]
    [InlineData(0.05f, true, 4583.7f)]
    public void Update_CylinderSpin_IsTheRollingRateOfItsRadius(float radius, bool locked, float degreesPerSecond)
    {
        cylinder.currentRadius = radius;
        if (locked)
            PlayerEntity.AddComponent<LockComp>().dir = new Vec3(0f, 0f, 1f);
        // At 0.02 s the fastest row would turn about 183°, past the half turn up to which an angle
        // between rotations is unambiguous; 0.004 s keeps it near 37°.
        const float dt = 0.004f;
        var before = cylinder.Transform.LocalRotation;
        game.Frames(1, dt);
        // Taking out the earlier rotation leaves only this frame's turn, in the cylinder's own
        // axes.
        var turn = Quat.Inverse(before) * cylinder.Transform.LocalRotation;
        Assert.Equal(degreesPerSecond * dt, Rotations.Angle(Quat.Identity, turn), 1);
        // About the cylinder's own length axis, forwards.
        Assert.True(turn.X > 0f && MathF.Abs(turn.Y) < 1e-5f && MathF.Abs(turn.Z) < 1e-5f, $"turn {turn}");
    }

    [Fact]
    public void Update_LeavingTheGround_StopsTheSmokeAtOnce_AndLandingResumesIt()
    {
        Assert.True(smoke.emissionEnabled);
        // Lifts the body out of reach of the ground check while its forward motion goes on.
        body.Position = body.Position + new Vec3(0f, 5f, 0f);
        game.Frames(1);
        Assert.False(smoke.emissionEnabled);
        int frames = 0;
        // The limit of 100 frames lets the test fail instead of hanging if the smoke never comes
        // back.
        while (!smoke.emissionEnabled && frames < 100)
        {
            game.Frames(1);
            frames++;
        }
        Assert.True(smoke.emissionEnabled);
        // No ground within 3 units below a point 1 unit above it until it has fallen to 2 units over the road.
        Assert.InRange(body.Position.Y - GameScenes.Ground, 1.5f, 2.0001f);
    }

    /// <summary>
    /// Either flag alone has to stop the steering.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Update_LevelOver_StopsSteeringForGood(bool failed)
    {
        if (failed)
            host.levelState.levelFailed = true;
        else
            host.levelState.levelCompleted = true;
        // The constructor's frames left the player driving, so its speed is cleared to show that
        // steering does not set it again.
        body.Velocity = Vec3.Zero;
        var spin = cylinder.Transform.LocalRotation;
        // While the level runs, this slide would turn the player 10°.
        Slide(64f);
        game.Frames(10);
        Assert.Equal(0f, GameScenes.Yaw(body.Rotation), 3);
        Assert.True(body.Velocity.Length() < 0.01f, $"velocity {body.Velocity}");
        Assert.Equal(spin, cylinder.Transform.LocalRotation);
    }

    /// <summary>
    /// Only the pitch is reset; the heading of 45° and the roll of 10° survive the frame.
    /// </summary>
    [Fact]
    public void Update_TippedBody_IsSetUprightKeepingItsHeadingAndRoll()
    {
        body.Rotation = Rotations.Euler(30f, 45f, 10f);
        game.Frames(1);
        var e = Rotations.ToEuler(body.Rotation);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);
    }

    [Fact]
    public void Update_WithoutASlideInput_LeavesThePlayerAlone()
    {
        using var other = new GameScenes();
        GameScenes.Road(50f);
        var lonePlayer = GameScenes.Player(new Vec3(0f, GameScenes.Ground, 5f));
        // Steering is hosted alone, so no system supplies a slide; the player must then stay at
        // its starting point instead of driving at 8 units per second.
        other.Host(new InputSystem());
        other.Frames(20);
        var loneBody = lonePlayer.GetComponent<Rigidbody>()!;
        Assert.True((loneBody.Velocity with { Y = 0f }).Length() < 1e-3f, $"velocity {loneBody.Velocity}");
        Assert.Equal(5f, loneBody.Position.Z, 3);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vec3 v) => 0;
    }
}
