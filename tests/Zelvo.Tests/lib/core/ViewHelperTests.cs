/*
 * Checks the Zel extension helpers for cameras, UI rectangles and buttons against a live
 * LibTestContext. The camera tests compare the helpers with the engine's own viewport conversions,
 * so they do not depend on a particular field of view or aspect ratio. The remaining tests build
 * small object trees and inspect the outcome.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZelvoLib;

namespace Zelvo.Tests.Lib.Core;

/// <summary>Camera, canvas and UI rectangle helpers.</summary>
public class ViewHelperTests
{
    private static Camera MakeCamera(Vec3 position)
    {
        var o = new SceneObject("camera");
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Camera_CornersAndSize_AreTheViewAtDepthOneAndZero()
    {
        using var engine = new LibTestContext();
        var camera = MakeCamera(new Vec3(2, 3, -10));
        var topRight = camera.ZelTopRight();
        var p = camera.ViewportToWorldPoint(new Vec3(1, 1, 1));
        Assert.Equal(new Vec2(p.X, p.Y), topRight);
        Assert.True(topRight.X > 2f && topRight.Y > 3f);
        // At depth zero the view shrinks to the camera's own position, so the bottom left is (2,
        // 3), and ZelSize runs from there to the top right corner at depth one.
        Assert.Equal(new Vec2(2, 3), camera.ZelBottomLeft());
        Assert.Equal(topRight - new Vec2(2, 3), camera.ZelSize());
    }

    [SkippableFact]
    public void Camera_ContainsPoint_StrictlyInsideOnly()
    {
        using var engine = new LibTestContext();
        var camera = MakeCamera(new Vec3(0, 0, -10));
        Assert.True(camera.ZelContainsPoint(Vec2.Zero));
        Assert.False(camera.ZelContainsPoint(new Vec2(1000, 0)));
        // A point exactly on the right edge of the view at z = 0: search the floats next to the computed edge for one
        // that maps to viewport x = 1 exactly.
        float x = camera.ViewportToWorldPoint(new Vec3(1f, 0.5f, 10f)).X;
        // The first loop steps down while the point maps beyond 1, the second steps up while it
        // maps short of 1. Both stop after 40 floats, and if the mapping jumps over 1 the test is
        // skipped.
        for (int i = 0; i < 40 && camera.WorldToViewportPoint(new Vec3(x, 0f, 0f)).X > 1f; i++)
            x = MathF.BitDecrement(x);
        for (int i = 0; i < 40 && camera.WorldToViewportPoint(new Vec3(x, 0f, 0f)).X < 1f; i++)
            x = MathF.BitIncrement(x);
        Skip.If(camera.WorldToViewportPoint(new Vec3(x, 0f, 0f)).X != 1f, "no float lands exactly on the edge");
        Assert.False(camera.ZelContainsPoint(new Vec2(x, 0f)));
        // The extra 1e-4 moves the point clear of rounding at the edge.
        Assert.True(camera.ZelContainsPoint(new Vec2(MathF.BitDecrement(x) - 1e-4f, 0f)));
    }

    [Fact]
    public void UiRect_OfAUiObjectAndAPlainOne()
    {
        using var engine = new LibTestContext();
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        // The layout has to be up to date before the canvas size and its rectangle are compared.
        Canvas.ForceUpdateCanvases();
        Assert.Same(canvasObject.Transform, canvasObject.ZelUiRect());
        Assert.Equal(canvas.Size, canvas.ZelSizeDelta());
        Assert.Throws<InvalidCastException>(() => new SceneObject("plain").ZelUiRect());
    }

    [Fact]
    public void ZelDisableChildButtons_ReachesInactiveDescendants()
    {
        using var engine = new LibTestContext();
        var root = new SceneObject("panel");
        var own = root.AddComponent<Button>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var nested = child.AddComponent<Button>();
        // The child is switched off before the call, so a search limited to active objects would
        // miss its button. The root's own button is disabled too.
        child.SetActive(false);
        root.ZelDisableChildButtons();
        Assert.False(own.Enabled);
        Assert.False(nested.Enabled);
    }
}
