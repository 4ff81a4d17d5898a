/*
 * Checks how anchors, pivot, size and scale turn into screen rectangles, and how points and
 * positions convert back. Rectangles are set up through UIBuilder, and a frame or a forced canvas
 * update must run before their screen values are read. Tests on a screen smaller than 1920 x 1080
 * bring in a scale other than 1, which shows up mistakes between pixels and canvas units.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(3840, 1080, 1.4142135f)] // twice as wide, as high: the geometric mean of 2 and 1
    [InlineData(960, 2160, 1f)]          // half as wide, twice as high
    public void CanvasScaler_BlendsWidthAndHeightRatios(int width, int height, float expected)
    {
        using var engine = new TestEngine();
        var scaler = new SceneObject("c").AddComponent<CanvasScaler>();
        Assert.Equal(new Vec2(1920, 1080), scaler.referenceResolution);
        Assert.Equal(0.5f, scaler.matchWidthOrHeight);
        // With a match of 0.5 the result is the square root of the product of both ratios. For 960
        // x 2160 that is the root of 0.5 times 2, so 1, where a plain average would give 1.25.
        Assert.Equal(expected, scaler.ScaleFactorFor(width, height), 4);
    }

    [Fact]
    public void Rect_IsPlacedByAnchorsPivotAndSizeInScreenPixels()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine, 1280, 720);
        var canvas = UIBuilder.Canvas("Canvas");
        // Top-right corner, pivot at its own top right, 20 units in from the corner.
        var badge = UIBuilder.Rect("Badge", canvas, new Vec2(-20, -20), new Vec2(300, 150));
        badge.anchorMin = badge.anchorMax = Vec2.One;
        badge.pivot = Vec2.One;
        engine.Frames(1);

        // Both screen ratios are 2/3, so the badge of 300 x 150 units becomes 200 x 100 pixels and
        // its margin of 20 about 13.3.
        float s = 720f / 1080f;
        var r = badge.ScreenRect;
        Assert.Equal(1280f - 20f * s, r.XMax, 2);
        Assert.Equal(720f - 20f * s, r.YMax, 2);
        Assert.Equal(300f * s, r.width, 2);
        Assert.Equal(150f * s, r.height, 2);
        // The canvas itself is sized in units: 1280 divided by 2/3 is 1920.
        Assert.Equal(new Vec2(1920, 1080), canvas.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void StretchedRect_FollowsItsParentAndScaleActsAboutThePivot()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var canvas = UIBuilder.Canvas("Canvas");
        var panel = UIBuilder.Rect("Panel", canvas, Vec2.Zero, new Vec2(800, 400));
        // Once the anchors span the parent, the size is added to the parent's: 800 - 40 = 760 and
        // 400 - 40 = 360.
        var inner = UIBuilder.Rect("Inner", panel, Vec2.Zero, new Vec2(-40, -40));
        inner.anchorMin = Vec2.Zero;
        inner.anchorMax = Vec2.One;
        engine.Frames(1);
        Assert.Equal(new Rect(960 - 400, 540 - 200, 800, 400), panel.ScreenRect);
        Assert.Equal(new Rect(960 - 380, 540 - 180, 760, 360), inner.ScreenRect);

        // Halves the panel about its centre, so the child shrinks from 760 x 360 to 380 x 180 and
        // stays centred.
        panel.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        // Brings the layout up to date without running a frame.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(960 - 190, 540 - 90, 380, 180), inner.ScreenRect);
        Assert.Equal(new Vec2(0.5f, 0.5f), inner.ScreenScale);
    }

    [Fact]
    public void LocalPosition_FollowsTheLayoutAndMovingItMovesTheAnchoredPosition()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var canvas = UIBuilder.Canvas("Canvas");
        var knob = UIBuilder.Rect("Knob", canvas, new Vec2(100, 50), new Vec2(10, 10));
        knob.anchorMin = knob.anchorMax = Vec2.Zero;
        engine.Frames(1);
        // Relative to the canvas pivot (its centre): (100 - 960, 50 - 540).
        Assert.Equal(new Vec3(-860, -490, 0), knob.LocalPosition);

        // A change in local position carries over one to one: the anchored position goes from
        // (100, 50) to (110, 70). With the anchor in the lower left corner and a scale of 1, that
        // is also the screen position.
        knob.LocalPosition += new Vec3(10, 20, 0);
        engine.Frames(1);
        Assert.Equal(new Vec2(110, 70), knob.anchoredPosition);
        Assert.Equal(new Vec2(110, 70), knob.ScreenRect.Center);
    }

    [Fact]
    public void ScreenToLocalPoint_IsRelativeToThePivotInCanvasUnits()
    {
        using var engine = new TestEngine();
        // Half the reference size gives a scale of 0.5, so an offset of 50 pixels is 100 canvas
        // units.
        var ui = new UIBuilder(engine, 960, 540);
        var canvas = UIBuilder.Canvas("Canvas");
        var area = UIBuilder.Rect("Area", canvas, new Vec2(200, 0), new Vec2(400, 400));
        engine.Frames(1);
        var centre = area.ScreenRect.Center;
        Assert.Equal(Vec2.Zero, area.ScreenToLocalPoint(centre));
        Assert.Equal(new Vec2(100, -50), area.ScreenToLocalPoint(centre + new Vec2(50, -25)));
        Assert.Equal(centre + new Vec2(50, -25), area.LocalToScreenPoint(new Vec2(100, -50)));
    }
}
