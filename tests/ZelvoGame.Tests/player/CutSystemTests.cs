using Engine;
using Engine.Physics;
using Engine.Rendering;
using ZelvoGame;

namespace ZelvoGame.Tests.Player;

public sealed class CutSystemTests : IDisposable
{
    private readonly CylinderKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The player drives along +z at 2.5 units per second over a saw from the content standing at lateral x
    /// <paramref name="sawX"/>, turned by <paramref name="sawYaw"/>. <paramref name="pieceLoops"/> 0: never touched.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 5, 0.8f)]      // the worked cut: t 0.8, loop 21, the end side goes
    [InlineData(0.3f, 180f, 5, 0.8f)]    // a saw facing back holds the player along its heading all the same
    [InlineData(-0.3f, 0f, 6, 0.8f)]     // the normal points to local −x: the start side goes
    [InlineData(0.46f, 0f, 1, 0.96f)]    // the very end: one loop of almost no length
    [InlineData(0.8f, 0f, 0, 1f)]        // beside the capsule: never locked, never cut
    public void Update_PlayerPassesOverASaw_IsHeldThenCutAtTheSaw(float sawX, float sawYaw, int pieceLoops, float lengthFactor)
    {
        CylinderKit.Floor(Vec3.Zero, new Vec3(1.2f, 0.2f, 6f));
        var saw = CylinderKit.Instance("templates/saw", new Vec3(sawX, 0f, 0f), sawYaw);
        var sparks = saw.Transform.Find("CutSparks")!.SceneObject;
        var player = CylinderKit.Player(new Vec3(0f, 0f, -1f));
        kit.StartLevel(player);
        var m = player.Cylinder;

        int lockedFrames = 0, cutFrame = -1, lastLocked = -1;
        float lengthBefore = 0f;
        for (int frame = 0; frame < 50; frame++)
        {
            player.Root.Transform.Position += new Vec3(0f, 0f, 0.05f);
            lengthBefore = m.currentLength;
            kit.Frame();
            bool locked = player.Entity.HasComponent<LockComp>();
            Assert.Equal(locked, sparks.ActiveSelf);
            if (locked)
            {
                lockedFrames++;
                lastLocked = frame;
                Assert.Equal(Vec3.UnitZ, player.Entity.GetComponent<LockComp>().dir, new Vec3Near(1e-5f));
                Assert.Null(SceneObject.Find("Piece"));
            }
            if (cutFrame < 0 && SceneObject.Find("Piece") is not null)
            {
                cutFrame = frame;
                break;
            }
        }

        if (pieceLoops == 0)
        {
            Assert.Equal(0, lockedFrames);
            Assert.Equal(-1, cutFrame);
            Assert.Equal(1f, m.currentLength);
            return;
        }
        Assert.InRange(lockedFrames, 15, 20);
        Assert.Equal(lastLocked + 1, cutFrame);
        Assert.False(player.Entity.HasComponent<LockComp>());

        var piece = SceneObject.Find("Piece")!;
        Assert.Equal((pieceLoops + 2) * 50 + 2, piece.GetComponent<MeshFilter>()!.sharedMesh!.VertexCount);
        Assert.Equal(lengthFactor, m.currentLength / lengthBefore, 2);
        // The part that stays keeps its place: the player moved half the removed length away from the cut side.
        float away = sawX > 0f ? -1f : 1f;
        Assert.Equal(away * (lengthBefore - m.currentLength) / 2f, player.Root.Transform.Position.X, 4);
        // The mesh was rebuilt from the new length in the same frame.
        Assert.Equal(m.currentLength, m.vertices[25 * 50].X - m.vertices[0].X, 3);

        var body = piece.GetComponent<Rigidbody>()!;
        Assert.Equal(0.05f, body.Mass);
        var capsule = piece.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0, capsule.Direction);
        Assert.Equal(player.Capsule.Radius, capsule.Radius);
        var start = piece.Transform.Position;
        kit.Frames(50);
        var travelled = piece.Transform.Position - start;
        Assert.True(travelled.X * -away > 1f, $"the piece went {travelled} and should fly off to the cut side");
        Assert.True(travelled.Y < -1f, $"the piece went {travelled} and should fall beside the road");
    }

    [Fact]
    public void Update_SawBeyondReach_IsNotExamined()
    {
        var saw = CylinderKit.Instance("templates/saw", new Vec3(0.3f, 0f, 0f));
        var sparks = saw.Transform.Find("CutSparks")!.SceneObject;
        var player = CylinderKit.Player(new Vec3(0f, 0f, -6f));
        kit.StartLevel(player);
        sparks.SetActive(true);
        kit.Frame();
        // A saw more than 5 units away keeps its effect in its last state.
        Assert.True(sparks.ActiveSelf);
        player.Root.Transform.Position = new Vec3(0f, 0f, -3f);
        kit.Frame();
        Assert.False(sparks.ActiveSelf);
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vec3 v) => 0;
    }
}
