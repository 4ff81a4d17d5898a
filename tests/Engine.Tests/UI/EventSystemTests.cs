/*
 * Drives the pointer side of the UI through whole engine frames and checks which control reacts. A
 * test makes a fresh TestEngine, then a UIBuilder, whose constructor installs scripted input, adds
 * the event system and runs one frame, and after that the canvases and buttons under test. Buttons
 * given the shared clicks list append their own name to it, so the list shows who was clicked and
 * in what order. The screen keeps its default 1920 x 1080, where the canvas scale is 1, so canvas
 * units equal pixels.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the default screen, where an element at anchored position zero directly under
    /// a canvas has its centre.
    /// </summary>
    private static readonly Vec2 Centre = new(960, 540);

    [Theory]
    [InlineData(0, 5, "Top")]
    [InlineData(5, 0, "Bottom")]
    [InlineData(3, 3, "Top")] // equal orders: the canvas that became live later is on top
    public void Press_GoesToTheTopmostCanvasBySortingOrder(int bottomOrder, int topOrder, string expected)
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        // Both buttons cover the same rectangle, so the canvas order alone decides. Bottom is made
        // first, which the case with equal orders depends on.
        UIBuilder.Button("Bottom", UIBuilder.Canvas("BottomCanvas", bottomOrder), Vec2.Zero, new Vec2(300, 100), clicks);
        UIBuilder.Button("Top", UIBuilder.Canvas("TopCanvas", topOrder), Vec2.Zero, new Vec2(300, 100), clicks);
        ui.Click(engine, Centre);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void NonInteractableButton_CatchesThePressButDoesNotClick()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        UIBuilder.Button("Below", UIBuilder.Canvas("Low", 0), Vec2.Zero, new Vec2(300, 100), clicks);
        var above = UIBuilder.Button("Above", UIBuilder.Canvas("High", 1), Vec2.Zero, new Vec2(300, 100), clicks);
        // The button stops clicking but still takes the press. The empty list below therefore
        // proves two things: Above did not react, and the press did not fall through to Below.
        above.interactable = false;
        ui.Click(engine, Centre);
        Assert.Empty(clicks);
        Assert.True(EventSystem.Current!.IsPointerOverUI());

        above.interactable = true;
        ui.Click(engine, Centre);
        Assert.Equal(new[] { "Above" }, clicks);
        // Click raises the event directly, with no pointer or frame involved, and adds a second
        // entry.
        above.Click();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Click_NeedsTheReleaseOverTheSameButton()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var canvas = UIBuilder.Canvas("Canvas");
        // In pixels A spans x 560 to 760 and B spans 1160 to 1360, so 660 and 1260 are their
        // centres.
        UIBuilder.Button("A", canvas, new Vec2(-300, 0), new Vec2(200, 100), clicks);
        UIBuilder.Button("B", canvas, new Vec2(300, 0), new Vec2(200, 100), clicks);
        ui.Input.MoveMouse(660, 540);
        ui.Input.Press();
        engine.Frames(2);
        // The button is still held while the pointer crosses to B. The release then lands on a
        // control that did not get the press, so neither one clicks.
        ui.Input.MoveMouse(1260, 540);
        engine.Frames(1);
        ui.Input.Release();
        engine.Frames(1);
        Assert.Empty(clicks);

        // The pointer still rests on B, so a press and release within a single frame is enough for
        // a click there.
        ui.Input.Tap();
        engine.Frames(1);
        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void PressOnALabel_GoesToTheButtonBelowIt()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var button = UIBuilder.Button("Play", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(300, 100), clicks);
        var label = UIBuilder.Rect("Label", button, Vec2.Zero, new Vec2(200, 60));
        label.SceneObject.AddComponent<Text>().text = "Play";
        engine.Frames(1);
        // The ray hits the label, not the button, so the click that follows has to be passed up
        // from the Text to its parent.
        Assert.IsType<Text>(UIRegistry.Of(engine.Context).Raycast(Centre));
        ui.Click(engine, Centre);
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void HiddenOrRaycastFreeGraphics_DoNotCatchThePointer()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var canvas = UIBuilder.Canvas("Canvas");
        UIBuilder.Button("Under", canvas, Vec2.Zero, new Vec2(300, 100), clicks);
        var overlay = UIBuilder.Rect("Overlay", canvas, Vec2.Zero, new Vec2(1000, 1000)).SceneObject.AddComponent<Image>();
        // The overlay lies over the button's whole area and comes later in the canvas; without
        // this line it would take the press.
        overlay.raycastTarget = false;
        var popup = UIBuilder.Button("Popup", UIBuilder.Canvas("Popups", 10), Vec2.Zero, new Vec2(300, 100), clicks);
        // Its canvas has the highest order, so Popup would win the click if it were active.
        popup.SceneObject.SetActive(false);
        ui.Click(engine, Centre);
        Assert.Equal(new[] { "Under" }, clicks);
    }

    [Fact]
    public void IsPointerOverUI_ChecksTheMouseOrTheTouchOfThatFinger()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        UIBuilder.Button("B", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(300, 100));
        ui.Input.MoveMouse(500, 500);
        // The first finger is the primary pointer (the mouse position follows it); the second one is only a touch.
        ui.Input.AddTouch(2, new Vec2(10, 10), TouchPhase.Began);
        ui.Input.AddTouch(4, Centre, TouchPhase.Began);
        engine.Frames(1);
        var es = EventSystem.Current!;
        // The mouse is outside the button, which spans 810 to 1110 by 490 to 590, whether at its
        // own position or at the first finger's.
        Assert.False(es.IsPointerOverUI());
        Assert.True(es.IsPointerOverUI(4));
        // No touch has the id 0, and an unknown finger counts as not over the UI.
        Assert.False(es.IsPointerOverUI(0));
    }

    [Fact]
    public void WithoutAnEventSystem_NothingReacts()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        UIBuilder.Button("B", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(300, 100), clicks);
        // Removes the object that the UIBuilder constructor made. It is gone at once, so Current
        // is null before another frame runs.
        EngineObject.DestroyImmediate(SceneObject.Find("EventSystem"));
        Assert.Null(EventSystem.Current);
        ui.Click(engine, Centre);
        Assert.Empty(clicks);
    }

    [Fact]
    public void FailingListener_IsLoggedAndTheOthersStillRun()
    {
        // With rethrowing on, the listener's exception would come out of the frame call and end
        // the test before the log could be checked.
        using var engine = new TestEngine(rethrow: false);
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var button = UIBuilder.Button("B", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(300, 100));
        // The failing listener is added first, so the entry from the second proves that the calls
        // went on after the exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Add("second"));
        ui.Click(engine, Centre);
        Assert.Equal(new[] { "second" }, clicks);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void PressedButton_IsTintedWhileHeld()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var button = UIBuilder.Button("B", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(300, 100));
        var image = button.GetComponent<Image>()!;
        engine.Frames(1);
        Assert.Equal(Color.White, image.DrawColor);
        ui.Input.MoveMouse(Centre.X, Centre.Y);
        ui.Input.Press();
        engine.Frames(1);
        Assert.Equal(button.pressedColor, image.DrawColor);
        ui.Input.Release();
        engine.Frames(1);
        // The pointer has not left the button, so the release leads to the highlighted colour and
        // not back to white.
        Assert.Equal(button.highlightedColor, image.DrawColor);
        button.interactable = false;
        engine.Frames(1);
        // Being disabled outranks the hover, as the pointer is still over the button.
        Assert.Equal(button.disabledColor, image.DrawColor);
    }
}
