/*
 * Drives the periodic translate and rotate components through a small game world and compares
 * object transforms with positions and rotations worked out by hand. Each test builds an object,
 * sets its serialized fields, binds it to an entity through the fixture, then calls Pass to step
 * time. xUnit constructs the class anew for each test case, so no entity or elapsed time carries
 * over. Because a pass places before it advances, the first one shows time zero.
 */
using Engine;
using Engine.Physics;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoGame.Templates;

namespace ZelvoGame.Tests.Templates;

[Collection(AllocationCollection.Name)]
public sealed class PeriodicMovementTests : IDisposable
{
    private readonly GameWorldFixture fixture = new(new PeriodicTransformationSystem());

    // Filters are made when the systems start; entities bound afterwards join them.
    public PeriodicMovementTests() => fixture.Init();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Passes when the two points lie within the tolerance of each other, which absorbs float
    /// rounding. A NaN coordinate in the result fails, since NaN compares false.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private SceneObject Translating(Vec3 position, Action<PeriodicTranslateSerialized>? configure = null, Quat? rotation = null, Vec3? scale = null, Transform? parent = null)
    {
        var o = GameWorldFixture.Object("Mover", position, rotation, scale);
        // The position stays as given in world space, whatever the parent's own offset and turn.
        if (parent is not null)
            o.Transform.SetParent(parent, worldPositionStays: true);
        var d = o.AddComponent<PeriodicTranslateSerialized>();
        // Fields must be set before Bind, which reads them: a bad duration is already reported
        // there.
        configure?.Invoke(d);
        fixture.Bind(o);
        return o;
    }

    [Fact]
    public void Translate_JumpsToTheFirstEnd_ReachesTheSecondAtHalfTime_AndComesBack()
    {
        var o = Translating(new Vec3(0, 1, 0), d =>
        {
            d.duration = 2f;
            d.distance1 = 2f;
            d.distance2 = 1f;
        });
        // With no rotation the axis is +Z, so the ends lie at z = 0 + 2 and z = 0 - 1.
        var p1 = new Vec3(0, 1, 2);
        var p2 = new Vec3(0, 1, -1);
        // Each pass places the object by the time passed so far, then advances it by 0.25 s.
        var seen = new List<Vec3>();
        // Nine passes, because pass i shows the time i × 0.25 s and the full 2 s cycle has to be
        // seen closing at i = 8.
        for (int i = 0; i <= 8; i++)
        {
            fixture.Pass(0.25f);
            seen.Add(o.Transform.LocalPosition);
        }
        Near(p1, seen[0]);                          // the authored place is between the two ends
        // Halfway between the ends is z = 0.5, so the motion is linear when no easing is set.
        Near(Vec3.Lerp(p1, p2, 0.5f), seen[2]);     // 0.5 s
        Near(p2, seen[4]);                          // 1 s
        Near(Vec3.Lerp(p1, p2, 0.5f), seen[6]);     // 1.5 s
        Near(p1, seen[8]);                          // 2 s: the cycle starts again
    }

    [Fact]
    public void Translate_AxisFollowsTheAnglesAndTheObjectsScale_EndsKeptInTheParentsSpace()
    {
        var parent = GameWorldFixture.Object("Parent", new Vec3(5, 0, 0), Rotations.Euler(0, 90, 0));
        var turned = Translating(new Vec3(5, 0, 3), d => d.angle = 90f, scale: new Vec3(3, 3, 3), parent: parent.Transform);
        var tilted = Translating(Vec3.Zero, d => d.angle2 = -90f);

        // Turned 90° about the vertical, the axis is the object's own +X; scale 3 puts each end 3 away.
        fixture.Pass(0.5f);
        Near(new Vec3(8, 0, 3), turned.Transform.Position);
        // Only the height is compared here; the direction is settled after the second pass.
        Near(new Vec3(0, 1, 0), new Vec3(0, MathF.Abs(tilted.Transform.Position.Y), 0));   // tilted a right angle: vertical
        Near(Vec3.Zero, tilted.Transform.Position with { Y = 0 });
        fixture.Pass(0.5f);
        // Half of the default cycle later it stands at the other end, x = 5 - 3.
        Near(new Vec3(2, 0, 3), turned.Transform.Position);
        // The object is now at its second end, so the negated height is that of the first end. It
        // must match +Z turned by -90° about X, which fixes the sign left open above.
        Assert.Equal(-tilted.Transform.Position.Y, Vec3.Transform(Vec3.UnitZ, Rotations.Euler(-90, 0, 0)).Y, 4);
    }

    [Fact]
    public void Rotate_TurnsThroughTheDeltaAtHalfTime_BeforeTheStartRotation()
    {
        // The 30° tilt makes the order of multiplication matter; an identity start would pass
        // either way round.
        var o = GameWorldFixture.Object("Spinner", Vec3.Zero, Rotations.Euler(0, 0, 30));
        var d = o.AddComponent<PeriodicRotationSerialized>();
        d.deltaRotation = new Vec3(0, 90, 0);
        d.easingFunction = Easing.EaseEnum.SmoothStart2;
        fixture.Bind(o);
        var start = Rotations.Euler(0, 0, 30);
        // SmoothStart2 squares the progress, so 0.5 becomes 0.25 and the turn at that moment is
        // 22.5° of the 90°.
        float[] expectedProgress = [0f, 0.25f, 1f, 0.25f, 0f];   // ping-pong 0, 0.5, 1, 0.5, 0, eased
        foreach (float n in expectedProgress)
        {
            fixture.Pass(0.25f);
            var expected = Rotations.Euler(new Vec3(0, 90, 0) * n) * start;
            Assert.True(Rotations.Angle(expected, o.Transform.LocalRotation) < 0.01f, $"{n}: {o.Transform.LocalEulerAngles}");
        }
    }

    [Fact]
    public void ObjectWithARigidBody_NeverMoves()
    {
        var o = GameWorldFixture.Object("Body", new Vec3(0, 4, 0));
        // Kinematic, so that gravity does not move the body and any change would come from the
        // periodic components.
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<RigidBodySerialized>();
        o.AddComponent<PeriodicTranslateSerialized>();
        o.AddComponent<PeriodicRotationSerialized>().deltaRotation = new Vec3(90, 0, 0);
        fixture.Bind(o);
        for (int i = 0; i < 5; i++)
            fixture.Pass(0.2f);
        // Compared exactly, without a tolerance, because the transform must not be written at all.
        Assert.Equal(new Vec3(0, 4, 0), o.Transform.Position);
        Assert.Equal(Quat.Identity, o.Transform.Rotation);
    }

    [Fact]
    public void Update_InSteadyState_AllocatesNothing()
    {
        for (int i = 0; i < 20; i++)
        {
            Translating(new Vec3(i, 0, 0), d => d.easingFunction = Easing.EaseEnum.ElasticOut);
            var o = GameWorldFixture.Object("Spinner" + i);
            o.AddComponent<PeriodicRotationSerialized>().deltaRotation = new Vec3(0, 45, 10);
            fixture.Bind(o);
        }
        // Warm-up passes keep one-time costs of the first updates out of the measured hundred.
        for (int i = 0; i < 5; i++)
            fixture.Pass(0.05f);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                fixture.Pass(0.05f);
        }));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoDuration_IsLogged_AndTheObjectStaysPut(float duration)
    {
        var o = GameWorldFixture.Object("Stuck", new Vec3(1, 2, 3));
        o.AddComponent<PeriodicTranslateSerialized>().duration = duration;
        o.AddComponent<PeriodicRotationSerialized>().duration = duration;
        var e = fixture.Bind(o);
        Assert.False(e.HasComponent<PeriodicTranslateComp>() || e.HasComponent<PeriodicRotateComp>());
        Assert.True(fixture.LoggedError("PeriodicTranslateSerialized on 'Stuck': duration"));
        Assert.True(fixture.LoggedError("PeriodicRotationSerialized on 'Stuck': duration"));
    }
}
