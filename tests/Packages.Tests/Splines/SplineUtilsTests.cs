/*
 * Checks how SplineUtils.Snap drops a transform onto whatever collider lies below it and, when
 * asked, turns it along a road's spline. The tests first put a road or a block into the scene,
 * then place a marker above it and snap that marker. Snap receives only the marker, so it finds
 * the ground through the physics of the current context, which lives for one test.
 */
using Engine;
using Engine.Physics;
using Splines;
using static Packages.Tests.PackagesKit;

namespace Packages.Tests.Splines;

public sealed class SplineUtilsTests : IDisposable
{
    private readonly EngineContext context = Context();

    public void Dispose() => context.Dispose();

    private static Transform Marker(Vec3 position, Quat rotation)
    {
        var t = new SceneObject("Marker").Transform;
        t.SetPositionAndRotation(position, rotation);
        return t;
    }

    [Fact]
    public void Snap_OverACurvedRoad_DropsOntoTheBedAndTurnsAlongTheRoad()
    {
        var road = Road([Vec3.Zero, new Vec3(0, 0, 10), new Vec3(10, 0, 20)]);
        // The roll of 30 is there to be lost: a marker that kept it would not match the flat
        // road's rotation.
        var start = Rotations.Euler(0, 0, 30);
        var marker = Marker(new Vec3(3.5f, 2f, 13f), start);
        // The expected rotation comes from the spline itself, at the place nearest to the marker's
        // x and z.
        var near = road.Spline!.Project(new Vec3(3.5f, 0f, 13f));

        Assert.True(SplineUtils.Snap(marker, rotate: true));
        Assert.True(MathF.Abs(marker.Position.Y) < 0.05f, $"not on the bed: {marker.Position}");
        Assert.Equal(3.5f, marker.Position.X, 3);
        Assert.True(Rotations.Angle(near.Rotation, marker.Rotation) < 2f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 0, 0), marker.Rotation) > 10f);   // the road turns there
    }

    [Fact]
    public void Snap_WithoutRotate_OrOnAPlainCollider_KeepsTheRotation()
    {
        Road([Vec3.Zero, new Vec3(0, 0, 10)]);
        var plain = new SceneObject("Block");
        plain.Transform.Position = new Vec3(20, 0.5f, 0);
        plain.AddComponent<BoxCollider>();
        var tilt = Rotations.Euler(0, 40, 0);

        var onRoad = Marker(new Vec3(0.5f, 3f, 5.3f), tilt);
        Assert.True(SplineUtils.Snap(onRoad, rotate: false));
        Assert.Equal(0f, onRoad.Position.Y, 3);
        Assert.Equal(tilt, onRoad.Rotation);

        var onBlock = Marker(new Vec3(20.2f, 3f, 0.1f), tilt);
        // Rotation is asked for here too, but a box has no spline to turn along, so the tilt
        // stays.
        Assert.True(SplineUtils.Snap(onBlock, rotate: true));
        // The box is centred at y = 0.5 and its top is at 1, where the marker lands.
        Assert.Equal(1f, onBlock.Position.Y, 3);
        Assert.Equal(tilt, onBlock.Rotation);
    }

    [Theory]
    [InlineData(40f, 0f, 0f)]    // nothing below at all
    [InlineData(0.5f, 25f, 5f)]  // the road lies more than 25 units below the ray's start
    public void Snap_WithNothingInReach_LeavesTheTransformAlone(float x, float y, float z)
    {
        // The road's surface is at y = 0, exactly 25 below the second row's marker, so that row
        // relies on the ray starting above the marker.
        Road([Vec3.Zero, new Vec3(0, 0, 10)]);
        var marker = Marker(new Vec3(x, y, z), Quat.Identity);
        Assert.False(SplineUtils.Snap(marker, rotate: true));
        Assert.Equal(new Vec3(x, y, z), marker.Position);
    }
}
