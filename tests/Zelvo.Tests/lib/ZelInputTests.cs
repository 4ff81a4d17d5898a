/*
 * Checks ZelInput's finger queries against scripted mouse and touch input on a small UI screen.
 * Each test builds a LibTestContext, lets MakeScreen install the input and the canvas, queues
 * input, and runs a frame before it asks ZelInput anything. The mouse is read by default and the
 * touches with phone: true. Presses over the UI are ignored, while releases count wherever they
 * happen.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using ZelvoLib;

namespace Zelvo.Tests.Lib;

public class ZelInputTests
{
    /// <summary>
    /// The centre of the screen. The image covers x 590 to 690 and y 310 to 410, so this point lies
    /// on it.
    /// </summary>
    private static readonly Vec2 OverButton = new(640, 360);
    private static readonly Vec2 OffUI = new(100, 100);

    /// <summary>An event system and a 100 x 100 image in the middle of a 1280 x 720 screen.</summary>
    private static ScriptedInput MakeScreen(LibTestContext engine, bool withEventSystem = true)
    {
        var input = ScriptedInput.Install(engine.Context);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var image = new SceneObject("Image");
        image.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        image.AddComponent<Image>();
        if (withEventSystem)
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        return input;
    }

    /// <summary>
    /// The middle row is the plain case; the other two differ from it only in what lies under the
    /// pointer or in whether an event system exists to notice it.
    /// </summary>
    [Theory]
    [InlineData(true, 640f, 360f, false)]   // press over the UI does not count
    [InlineData(true, 100f, 100f, true)]
    [InlineData(false, 640f, 360f, true)]   // without an event system nothing is over the UI
    public void IsFingerDown_Mouse_IgnoresPressesOverUI(bool withEventSystem, float x, float y, bool expected)
    {
        using var engine = new LibTestContext();
        var input = MakeScreen(engine, withEventSystem);
        input.MoveMouse(x, y);
        input.Press();
        // Scripted input becomes visible to the queries when a frame runs, so the press has to be
        // queued before this.
        engine.Frames(1);
        // Of the x values in the rows only 640 lies on the image, and it counts only when an event
        // system exists. The mouse is asked for with id -1.
        Assert.Equal(withEventSystem && x == 640f, ZelInput.IsOnUI(-1));
        Assert.Equal(expected, ZelInput.IsFingerDown());
        Assert.Equal(new Vec2(x, y), ZelInput.FingerScreenPos());
        // The button is still held here, yet the answer turns false: a press is reported only in
        // the frame it starts.
        engine.Frames(1);
        Assert.False(ZelInput.IsFingerDown());
    }

    [Fact]
    public void IsFingerUp_Mouse_CountsReleasesOverUI()
    {
        using var engine = new LibTestContext();
        var input = MakeScreen(engine);
        input.MoveMouse(OverButton.X, OverButton.Y);
        input.Press();
        engine.Frames(1);
        Assert.False(ZelInput.IsFingerUp());
        input.Release();
        engine.Frames(1);
        Assert.True(ZelInput.IsFingerUp());
    }

    /// <summary>
    /// Began off the UI is the one press and Ended is the one release. The two rows at x 640 show
    /// that the UI check applies to presses alone.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Began, 100f, true, false)]
    [InlineData(TouchPhase.Began, 640f, false, false)]     // over the UI
    [InlineData(TouchPhase.Moved, 100f, false, false)]
    [InlineData(TouchPhase.Ended, 100f, false, true)]
    [InlineData(TouchPhase.Ended, 640f, false, true)]      // a release needs no UI check
    [InlineData(TouchPhase.Canceled, 100f, false, false)]  // a cancelled touch is no release
    public void Phone_ReadsTheFirstTouch(TouchPhase phase, float x, bool down, bool up)
    {
        using var engine = new LibTestContext();
        var input = MakeScreen(engine);
        // Pairs x 640 with y 360 to hit the image; x 100 gets y 100, which is clear of it.
        var at = new Vec2(x, x == 640f ? 360f : 100f);
        input.AddTouch(0, at, phase);
        engine.Frames(1);
        Assert.Equal(down, ZelInput.IsFingerDown(phone: true));
        Assert.Equal(up, ZelInput.IsFingerUp(phone: true));
        Assert.Equal(at, ZelInput.FingerScreenPos(phone: true));
    }

    [Fact]
    public void Phone_WithoutTouches_ReportsNothing()
    {
        using var engine = new LibTestContext();
        var input = MakeScreen(engine);
        // The mouse is moved away from zero so that the zero position expected below cannot come
        // from the mouse by mistake.
        input.MoveMouse(OffUI.X, OffUI.Y);
        engine.Frames(1);
        Assert.False(ZelInput.IsFingerDown(phone: true));
        Assert.False(ZelInput.IsFingerUp(phone: true));
        Assert.Equal(Vec2.Zero, ZelInput.FingerScreenPos(phone: true));
        Assert.False(ZelInput.IsOnUI(3));
    }

    [Fact]
    public void FingerWorldPos_IsTheMainCameraPointAtDepthZero_AndNeedsACamera()
    {
        using var engine = new LibTestContext();
        var input = MakeScreen(engine);
        input.MoveMouse(OffUI.X, OffUI.Y);
        engine.Frames(1);
        // The scene has no camera yet, so there is nothing to convert the screen point with, and
        // the call throws.
        Assert.Throws<InvalidOperationException>(() => ZelInput.FingerWorldPos());

        // The tag is what makes this the main camera.
        var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vec3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        var p = camera.ScreenToWorldPoint(new Vec3(OffUI, 0f));
        Assert.Equal(new Vec2(p.X, p.Y), ZelInput.FingerWorldPos());
    }
}
