using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScenes;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The layer matrix keeps pairs out of the broad phase's pair list, so a pair that was left out must come back when
/// an object changes layer or the matrix changes, and a pair that was let in must go when they forbid it.
/// </summary>
[Collection(AllocationCollection.Name)]
public class LayerPairTests
{
    private const int Ghost = 11;
    private const int Solid = 12;

    /// <summary>
    /// Two balls without gravity laid half into each other. Neither moves while they pass through each other, so
    /// nothing makes the broad phase look at them again: only entering their pair anew lets them push apart.
    /// </summary>
    private static (Rigidbody a, Rigidbody b) OverlappingBalls(int layerA, int layerB)
    {
        var a = Ball("a", new Vec3(0f, 2f, 0f), layer: layerA);
        var b = Ball("b", new Vec3(0.6f, 2f, 0f), layer: layerB);
        a.UseGravity = false;
        b.UseGravity = false;
        return (a, b);
    }

    private static float Gap(Rigidbody a, Rigidbody b) => Vec3.Distance(a.Position, b.Position);

    public static TheoryData<string> Changes => new() { "layer of the second", "layer of the first", "matrix" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void LayerOrMatrixChange_LetsApartPairsCollide(string change)
    {
        using var engine = new TestEngine();
        PhysicsApi.IgnoreLayerCollision(Ghost, Solid);
        var (a, b) = OverlappingBalls(Solid, Ghost);
        // Long enough for both to fall asleep, overlapping and untouched.
        engine.Frames(150);
        Assert.Equal(0.6f, Gap(a, b), 3);

        switch (change)
        {
            case "layer of the second":
                b.SceneObject.Layer = Solid;
                break;
            case "layer of the first":
                a.SceneObject.Layer = Ghost;
                break;
            default:
                PhysicsApi.IgnoreLayerCollision(Ghost, Solid, false);
                break;
        }
        engine.Frames(60);
        Assert.True(Gap(a, b) > 0.95f, $"after the {change} changed the balls are still {Gap(a, b)} apart");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LayerOrMatrixChange_LetsTouchingPairsPassThrough(bool byLayer)
    {
        using var engine = new TestEngine();
        PhysicsApi.IgnoreLayerCollision(Ghost, Solid);
        Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f), layer: Solid);
        var ball = Ball("ball", new Vec3(0f, 1f, 0f), layer: Solid);
        engine.Frames(100);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        if (byLayer)
            ball.SceneObject.Layer = Ghost;
        else
            PhysicsApi.IgnoreLayerCollision(Solid, Solid);
        engine.Frames(60);
        Assert.True(ball.Position.Y < -2f, $"ball at {ball.Position}");
    }

    [Fact]
    public void StaticColliderLayerChange_DropsTheBodyRestingOnIt()
    {
        using var engine = new TestEngine();
        PhysicsApi.IgnoreLayerCollision(Ghost, Layers.Default);
        var floor = Box("floor", new Vec3(0f, -0.5f, 0f), new Vec3(20f, 1f, 20f));
        var ball = Ball("ball", new Vec3(0f, 1f, 0f), layer: Ghost);
        floor.SceneObject.Layer = Solid;
        // The ball settles and sleeps on the floor before the floor leaves for a layer the ball ignores.
        engine.Frames(200);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        floor.SceneObject.Layer = Layers.Default;
        engine.Frames(60);
        Assert.True(ball.Position.Y < -2f, $"ball at {ball.Position}");
    }

    [Fact]
    public void SelfIgnoringCluster_WakingAndSleeping_AllocatesNothingOnceWarm()
    {
        using var engine = new TestEngine();
        PhysicsApi.IgnoreLayerCollision(Ghost, Ghost);
        // 160 balls within a 0.6-unit cube, every one overlapping every other: 12,720 pairs, which would more than
        // fill the broad phase's first pair table; a candy blob is such a cluster.
        var random = new Random(5);
        var cluster = new List<Rigidbody>();
        for (int i = 0; i < 160; i++)
        {
            var p = new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 0.6f + new Vec3(0f, 3f, 0f);
            var rb = Ball($"c{i}", p, radius: 0.45f, mass: 0.05f, layer: Ghost);
            rb.UseGravity = false;
            cluster.Add(rb);
        }

        void Cycle()
        {
            foreach (var rb in cluster)
                rb.WakeUp();
            engine.Frames(40);
            foreach (var rb in cluster)
                rb.Sleep();
            // Asleep long enough for the broad phase to sweep its whole pair table.
            engine.Frames(300);
        }

        // The first two rounds warm up Jitter2's own lists (the second still grows one by about 4 KB).
        Cycle();
        Cycle();
        long allocated = Allocations.Of(() =>
        {
            Cycle();
            Cycle();
        });
        Assert.Equal(0, allocated);
        Assert.All(cluster, rb => Assert.True(rb.Position.Y > 2.9f && rb.Position.Y < 3.7f, $"{rb.Name} at {rb.Position}"));
    }
}
