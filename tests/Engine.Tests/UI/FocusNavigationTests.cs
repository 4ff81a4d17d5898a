/*
 * Checks which control holds the focus as keys, gamepad and pointer act on full-screen menus. Menu
 * builds the common layout, Tap sends one key and runs the frame that handles it, and FocusedName
 * reads the result from the current event system. The expected moves follow from the button
 * positions in Menu, so changing a position or size there can change the path in several tests.
 * Buttons report presses into a clicks list, which keeps moving the focus apart from pressing.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus: a menu that takes the screen can be worked without the pointer.</summary>
[Collection(AllocationCollection.Name)]
public class FocusNavigationTests
{
    /// <summary>
    /// A menu over the whole screen: a dimming background that catches the pointer, a small button in each corner of a
    /// 2 x 2 grid and a large button below them (canvas units, 1920 x 1080 at 1920 x 1080 pixels).
    /// </summary>
    private static (Canvas Canvas, Dictionary<string, Button> Buttons) Menu(List<string> clicks, int order = 1, string prefix = "")
    {
        var canvas = UIBuilder.Canvas(prefix + "Menu", order);
        // A zero size with anchors from corner to corner gives exactly the canvas area. This cover
        // is what makes the canvas take the focus; the bar test has buttons without one and gets
        // no focus scope.
        var dim = UIBuilder.Rect(prefix + "Dim", canvas, Vec2.Zero, Vec2.Zero);
        dim.anchorMin = Vec2.Zero;
        dim.anchorMax = Vec2.One;
        dim.SceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.5f);
        // Big has an area of 96,000 against 20,000 for the others, which makes it the first to be
        // focused. TopRight sits 20 units above TopLeft, so sideways moves must work between
        // buttons that are not level. The prefix goes into the object names and the click entries
        // but not into these keys.
        var buttons = new Dictionary<string, Button>
        {
            ["TopLeft"] = UIBuilder.Button(prefix + "TopLeft", canvas, new Vec2(-200, 200), new Vec2(200, 100), clicks),
            ["TopRight"] = UIBuilder.Button(prefix + "TopRight", canvas, new Vec2(200, 220), new Vec2(200, 100), clicks),
            ["BottomLeft"] = UIBuilder.Button(prefix + "BottomLeft", canvas, new Vec2(-200, 0), new Vec2(200, 100), clicks),
            ["BottomRight"] = UIBuilder.Button(prefix + "BottomRight", canvas, new Vec2(200, 0), new Vec2(200, 100), clicks),
            ["Big"] = UIBuilder.Button(prefix + "Big", canvas, new Vec2(0, -250), new Vec2(600, 160), clicks),
        };
        return (canvas, buttons);
    }

    /// <summary>
    /// Null when nothing has the focus; an event system must exist.
    /// </summary>
    private static string? FocusedName() => EventSystem.Current!.Focused?.Name;

    /// <summary>
    /// One key, one frame: a call makes at most one move or one press, so the steps of a test can
    /// be checked singly.
    /// </summary>
    private static void Tap(TestEngine engine, UIBuilder ui, KeyCode key)
    {
        ui.Input.TapKey(key);
        engine.Frames(1);
    }

    [Fact]
    public void Menu_FocusesItsLargestButton_ArrowsMoveToTheNearestThatWay_ReturnPressesIt()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var (canvas, buttons) = Menu(clicks);
        engine.Frames(1);
        Assert.Same(canvas, UIRegistry.Of(engine.Context).FocusScope);
        Assert.Equal("Big", FocusedName());
        Assert.True(buttons["Big"].IsFocused);

        // (From below the grid, up goes to the nearer of the two in line; sideways to the other column; no wrap at an edge.)
        string Walk(KeyCode key)
        {
            Tap(engine, ui, key);
            return FocusedName()!;
        }
        // The two bottom buttons are equally far from Big, 200 to the side and 250 up. The tie
        // goes to BottomLeft, which was created first.
        Assert.Equal("BottomLeft", Walk(KeyCode.UpArrow));
        Assert.Equal("TopLeft", Walk(KeyCode.UpArrow));
        Assert.Equal("TopLeft", Walk(KeyCode.UpArrow));
        Assert.Equal("TopRight", Walk(KeyCode.RightArrow));
        Assert.Equal("TopRight", Walk(KeyCode.RightArrow));
        Assert.Equal("BottomRight", Walk(KeyCode.DownArrow));
        Assert.Equal("BottomLeft", Walk(KeyCode.LeftArrow));
        Assert.Equal("Big", Walk(KeyCode.DownArrow));
        // Eight moves, two of them stopped at an edge, have pressed nothing.
        Assert.Empty(clicks);

        // Return presses Big, Up moves to BottomLeft and Space presses that, so both keys submit.
        Tap(engine, ui, KeyCode.Return);
        Walk(KeyCode.UpArrow);
        Tap(engine, ui, KeyCode.Space);
        Assert.Equal(["Big", "BottomLeft"], clicks);
    }

    [Fact]
    public void Gamepad_DpadAndStickMoveTheFocus_AButtonPressesIt_HeldDirectionsRepeat()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        Menu(clicks);
        engine.Frames(1);

        ui.Input.TapButton(GamepadButton.DpadUp);
        engine.Frames(1);
        Assert.Equal("BottomLeft", FocusedName());
        ui.Input.LeftStick = new Vec2(0.9f, 0f);
        engine.Frames(1);
        Assert.Equal("BottomRight", FocusedName());
        // The stick goes back to rest before the press, as a direction still held would count
        // towards a repeat.
        ui.Input.LeftStick = Vec2.Zero;
        ui.Input.TapButton(GamepadButton.A);
        engine.Frames(1);
        Assert.Equal(["BottomRight"], clicks);

        // Held down from the top row: one move at once, the next after the repeat delay.
        ui.Input.TapKey(KeyCode.UpArrow);
        engine.Frames(1);
        Assert.Equal("TopRight", FocusedName());
        // The first frame moves from TopRight to BottomRight. Ten more frames bring the hold to
        // 0.2 s without a second move, and another eleven to 0.42 s, by which time Big has the
        // focus. The repeat delay must stay between these two times for the test to hold.
        ui.Input.HoldButton(GamepadButton.DpadDown);
        engine.Frames(1, 0.02f);
        Assert.Equal("BottomRight", FocusedName());
        engine.Frames(10, 0.02f);
        Assert.Equal("BottomRight", FocusedName());
        engine.Frames(11, 0.02f);
        Assert.Equal("Big", FocusedName());
    }

    [Fact]
    public void Bar_ThatLeavesTheGameTheScreen_TakesNoFocus_SoSteeringKeysNeverPressIt()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        // Two small buttons in the upper corners and no background: most of the screen stays with
        // the game, so the canvas is not a focus scope and even the submit keys and the A button
        // do nothing.
        var bar = UIBuilder.Canvas("Bar");
        UIBuilder.Button("Restart", bar, new Vec2(-800, 450), new Vec2(120, 120), clicks);
        UIBuilder.Button("Settings", bar, new Vec2(800, 450), new Vec2(120, 120), clicks);
        engine.Frames(1);
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.Return, KeyCode.Space })
            Tap(engine, ui, key);
        ui.Input.TapButton(GamepadButton.A);
        engine.Frames(1);
        Assert.Null(UIRegistry.Of(engine.Context).FocusScope);
        Assert.Null(FocusedName());
        Assert.Empty(clicks);
    }

    [Fact]
    public void Popup_OverAMenu_TakesTheFocus_AndGivesItBackWhenItGoes()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        Menu(clicks);
        engine.Frames(1);
        Tap(engine, ui, KeyCode.UpArrow);
        // The order 5 puts this second menu above the first, and its own background covers the
        // screen, so the scope moves to it.
        var (popup, _) = Menu(clicks, order: 5, prefix: "Popup");
        engine.Frames(1);
        Assert.Equal("PopupBig", FocusedName());
        Tap(engine, ui, KeyCode.Return);
        Assert.Equal(["PopupBig"], clicks);

        EngineObject.Destroy(popup.SceneObject);
        engine.Frames(2);
        // The first menu had its focus on BottomLeft when the popup opened. It comes back on Big,
        // so the focus is chosen afresh and not restored.
        Assert.Equal("Big", FocusedName());

        // A cover with nothing to press (a loading screen) leaves nothing below it to focus either.
        var cover = UIBuilder.Canvas("Loading", 10);
        var full = UIBuilder.Rect("Fill", cover, Vec2.Zero, Vec2.Zero);
        full.anchorMin = Vec2.Zero;
        full.anchorMax = Vec2.One;
        full.SceneObject.AddComponent<Image>();
        engine.Frames(1);
        Assert.Null(FocusedName());
        Tap(engine, ui, KeyCode.Return);
        // The list still holds just PopupBig, so this Return reached no button of the covered
        // menu.
        Assert.Single(clicks);
    }

    [Fact]
    public void Focus_SkipsControlsThatCannotBePressed_AndFollowsThePointer()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var (_, buttons) = Menu(clicks);
        // BottomLeft would win the move up from Big, as in the first test; now the move goes to
        // BottomRight.
        buttons["BottomLeft"].interactable = false;
        engine.Frames(1);
        Tap(engine, ui, KeyCode.UpArrow);
        Assert.Equal("BottomRight", FocusedName());

        // Pressing a control with the pointer puts the focus on it; the keys go on from there.
        ui.Click(engine, new Vec2(960 - 200, 540 + 200));
        Assert.Equal("TopLeft", FocusedName());
        Assert.Equal(["TopLeft"], clicks);
        Tap(engine, ui, KeyCode.DownArrow);
        // BottomLeft is directly below but cannot be pressed. Big, 200 to the side, is taken
        // before BottomRight, which is higher up but 400 to the side.
        Assert.Equal("Big", FocusedName());

        // The focused control is drawn highlighted; losing its interactivity moves the focus on.
        engine.Frames(1);
        Assert.Equal(buttons["Big"].highlightedColor, buttons["Big"].StateColor);
        Assert.Equal(buttons["Big"].highlightedColor, buttons["Big"].GetComponent<Image>()!.DrawColor);
        buttons["Big"].interactable = false;
        engine.Frames(1);
        // The three buttons still usable are of equal size, and the first one created gets the
        // focus.
        Assert.Equal("TopLeft", FocusedName());
    }

    [Fact]
    public void Switch_SubmitFlipsIt_LeftAndRightSetIt_UpAndDownLeaveIt()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var clicks = new List<string>();
        var (canvas, _) = Menu(clicks);
        var sound = UIBuilder.Slider("Sound", canvas, new Vec2(0, -420), new Vec2(200, 80));
        // Whole numbers on the range 0 to 1 leave two values, which makes the slider a switch.
        sound.wholeNumbers = true;
        var changes = new List<float>();
        sound.onValueChanged.AddListener(changes.Add);
        // Stands to the right of Sound, so a Right key that moved the focus would have somewhere
        // to go.
        var volume = UIBuilder.Slider("Volume", canvas, new Vec2(400, -420), new Vec2(800, 20));
        engine.Frames(1);
        Tap(engine, ui, KeyCode.DownArrow);
        Assert.Equal("Sound", FocusedName());
        Assert.True(sound.IsSwitch);

        Tap(engine, ui, KeyCode.Return);
        Tap(engine, ui, KeyCode.Return);
        Tap(engine, ui, KeyCode.RightArrow);
        Tap(engine, ui, KeyCode.RightArrow);
        Tap(engine, ui, KeyCode.LeftArrow);
        // Five keys give four changes: Return sets 1, Return sets 0, Right sets 1, the second
        // Right finds 1 already there and notifies nobody, and Left sets 0.
        Assert.Equal([1f, 0f, 1f, 0f], changes);
        Assert.Equal("Sound", FocusedName());
        Tap(engine, ui, KeyCode.UpArrow);
        Assert.Equal("Big", FocusedName());

        // A slider that is not a switch steps a tenth of its range.
        volume.Value = 0.5f;
        // Focus is set directly, so this part does not depend on where Volume lies. Right then
        // goes from 0.5 to 0.6, and Return leaves a slider of this kind alone.
        EventSystem.Current!.SetFocus(volume);
        Tap(engine, ui, KeyCode.RightArrow);
        Assert.Equal(0.6f, volume.Value, 5);
        Tap(engine, ui, KeyCode.Return);
        Assert.Equal(0.6f, volume.Value, 5);
    }

    [Fact]
    public void Navigating_AnOpenMenu_AllocatesNothing()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        Menu(new List<string>(0));
        var keys = new[] { KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow };
        // Warms up first, so that one-time costs such as compiling methods and growing buffers
        // fall outside the measured part.
        for (int i = 0; i < 300; i++)
            Tap(engine, ui, keys[i % 4]);
        // The key array is made beforehand and no submit key is sent, so neither the test's own
        // data nor the click list adds to the count.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
                Tap(engine, ui, keys[i % 4]);
        }));
    }
}
