using Engine;
using Engine.Effects;
using Engine.Physics;

namespace ZelvoGame.Tests.Player;

/// <summary>The player from its template on triangle-mesh roads, run by the level's own system list.</summary>
[Collection(AllocationCollection.Name)]
public sealed class SteeringSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameScenes game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Level_PlayerDrivesAlongAStraightRoadByPhysics_AndTurnsWithScriptedPointerInput()
    {
        GameScenes.Road(150f);
        var player = GameScenes.Player(new Vec3(0f, 0f, 2f));
        var camera = GameScenes.Camera(by: new Vec3(0f, 0f, 2f));
        var body = player.GetComponent<Rigidbody>()!;
        var smoke = player.GetComponentInChildren<ParticleEmitter>()!;
        GameScenes.Level();
        // The level start puts the player on the road just past its first point.
        float startZ = body.Position.Z;

        game.Frames(60, Frame);
        Assert.InRange(body.Position.Z, startZ + 7.8f, startZ + 8.01f);
        Assert.Equal(0f, body.Position.X, 3);
        Assert.True(smoke.emissionEnabled);
        var behind = camera.Transform.Position - body.Position;

        // Slide right a quarter of an inch over 16 frames (5 degrees of turn), hold, then back left to straight.
        game.Input.MoveMouse(400, 300);
        game.Input.Press();
        game.Frames(1, Frame);
        for (int i = 1; i <= 16; i++)
        {
            game.Input.MoveMouse(400 + 2f * i, 300);
            game.Frames(1, Frame);
        }
        Assert.Equal(5f, GameScenes.Yaw(body.Rotation), 2);
        game.Frames(30, Frame);
        for (int i = 1; i <= 16; i++)
        {
            game.Input.MoveMouse(432 - 2f * i, 300);
            game.Frames(1, Frame);
        }
        game.Input.Release();
        game.Frames(1, Frame);
        Assert.Equal(0f, GameScenes.Yaw(body.Rotation), 2);
        // About 8 units per second for 0.5 s at 5 degrees, plus the turns: 0.35 to 0.6 units to the right.
        Assert.InRange(body.Position.X, 0.3f, 0.65f);

        game.Frames(60, Frame);
        Assert.Equal(GameScenes.Ground, body.Position.Y, 2);
        Assert.True(smoke.emissionEnabled);
        // Heading straight again, the camera has settled back to its place behind the player.
        var settled = camera.Transform.Position - body.Position;
        Assert.True(Vec3.Distance(behind, settled) < 0.01f, $"camera offset {settled}, was {behind}");
    }

    [Fact]
    public void Level_PlayerOnAHillyTriangleMeshRoad_StaysOnItsSurface()
    {
        static float Height(float z) => GameScenes.Ground + 0.6f * MathF.Sin(z / 6f) + 0.04f * z;
        GameScenes.Road(160f, width: 4f, segments: 320, height: Height);
        var player = GameScenes.Player(new Vec3(0.2f, Height(2f) + 0.01f, 2f));
        var body = player.GetComponent<Rigidbody>()!;
        var smoke = player.GetComponentInChildren<ParticleEmitter>()!;
        GameScenes.Level();
        game.Frames(10, Frame);

        float worst = 0f;
        for (int i = 0; i < 600; i++)
        {
            // Zigzag with the keys, so the capsule crosses the triangles at changing angles.
            Steer(i % 120);
            game.Frames(1, Frame);
            var p = body.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Y - Height(p.Z)));
            Assert.True(smoke.emissionEnabled, $"left the ground at {p}, road at {Height(p.Z)}, frame {i}");
        }
        Assert.True(worst < 0.03f, $"strayed {worst} from the surface");
        Assert.InRange(body.Position.Z, 78f, 82.1f);
        Assert.InRange(body.Position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void Level_SteeringFramesOnceWarm_AllocateNothing()
    {
        // A box floor rather than a mesh road: the physics layer's own bookkeeping allocates a little as a body
        // crosses from triangle to triangle, and this test is about the game's input, steering and camera.
        var floor = new SceneObject("Floor") { Tag = Tags.MainRoad };
        floor.Transform.Position = new Vec3(0f, GameScenes.Ground - 0.5f, 200f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(10f, 1f, 400f);
        floor.AddComponent<Splines.SplinePath>();
        var player = GameScenes.Player(new Vec3(0f, GameScenes.Ground, 2f));
        GameScenes.Camera(by: new Vec3(0f, GameScenes.Ground, 2f));
        GameScenes.Level();
        game.Input.MoveMouse(400, 300);
        game.Input.Press();
        game.Frames(60, Frame);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 240; i++)
            {
                game.Input.MoveMouse(400 + (i % 40 < 20 ? i % 20 : 20 - i % 20), 300);
                Steer(i % 120);
                game.Frames(1, Frame);
            }
        });
        Assert.True(player.Transform.Position.Z > 30f);
        Assert.Equal(0, allocated);
    }

    /// <summary>Right for 10 frames, left for 20, right for 10, then straight: a zigzag that ends where it began.</summary>
    private void Steer(int step)
    {
        bool right = step < 10 || (step >= 70 && step < 80);
        bool left = step >= 30 && step < 50;
        if (right)
            game.Input.HoldKey(Engine.Input.KeyCode.RightArrow);
        else
            game.Input.ReleaseKey(Engine.Input.KeyCode.RightArrow);
        if (left)
            game.Input.HoldKey(Engine.Input.KeyCode.A);
        else
            game.Input.ReleaseKey(Engine.Input.KeyCode.A);
    }
}
