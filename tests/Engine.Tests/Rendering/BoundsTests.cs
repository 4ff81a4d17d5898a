namespace Engine.Tests.Rendering;

public class BoundsTests
{
    public static TheoryData<Bounds, Bounds, Vec3, Vec3> EncapsulateCases => new()
    {
        // disjoint boxes: the box spans both
        { new Bounds(new Vec3(-5, 0, 0), new Vec3(2, 2, 2)), new Bounds(new Vec3(5, 1, 0), new Vec3(2, 2, 4)), new Vec3(-6, -1, -2), new Vec3(6, 2, 2) },
        // a box inside the other: unchanged
        { new Bounds(Vec3.Zero, new Vec3(10, 10, 10)), new Bounds(new Vec3(1, 1, 1), Vec3.One), new Vec3(-5, -5, -5), new Vec3(5, 5, 5) },
        // overlapping on one axis only
        { new Bounds(Vec3.Zero, new Vec3(2, 2, 2)), new Bounds(new Vec3(0.5f, 0, 3), new Vec3(2, 1, 1)), new Vec3(-1, -1, -1), new Vec3(1.5f, 1, 3.5f) },
        // a flat box grows the thickness of the other
        { new Bounds(Vec3.Zero, new Vec3(2, 0, 2)), new Bounds(new Vec3(0, 3, 0), Vec3.Zero), new Vec3(-1, 0, -1), new Vec3(1, 3, 1) },
    };

    [Theory]
    [MemberData(nameof(EncapsulateCases))]
    public void EncapsulateBounds_GrowsToHoldBothBoxes(Bounds box, Bounds other, Vec3 min, Vec3 max)
    {
        var grown = box;
        grown.Encapsulate(other);
        Assert.Equal(min, grown.Min);
        Assert.Equal(max, grown.Max);

        var otherWay = other;
        otherWay.Encapsulate(box);
        Assert.Equal(grown, otherWay);
    }
}
