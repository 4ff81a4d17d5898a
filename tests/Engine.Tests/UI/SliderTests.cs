/*
 * Checks the slider's value rules and its handling of the pointer. The first two tests use a bare
 * component and set Value directly; the others build a full slider on a canvas and send scripted
 * presses through engine frames. Listeners append to a list, so a missing or repeated notification
 * shows as a wrong sequence.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Value_ChangesNotifyListenersOnce_AndTheSameValueNotifiesNothing()
    {
        using var engine = new TestEngine();
        var slider = new SceneObject("s").AddComponent<Slider>();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.5f);
        slider.Value = float.NaN;
        // Of five assignments two notify: 0.25, and 7 after clamping to 1. The repeated 0.25
        // changes nothing, the silent set reports nothing, and NaN is ignored, which leaves 0.5 in
        // place.
        Assert.Equal(new[] { 0.25f, 1f }, seen);
        Assert.Equal(0.5f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 10f, false, 3.4f, 3.4f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, false, -2f, 0f)]
    [InlineData(10f, 0f, false, 12f, 10f)] // a reversed range still clamps
    public void Value_IsClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        using var engine = new TestEngine();
        var slider = new SceneObject("s").AddComponent<Slider>();
        // The range has to be set before the value, which would otherwise be clamped to the
        // default 0 to 1.
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Pointer_SetsTheValueAlongTheTrackAndMovesFillAndHandle()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var slider = UIBuilder.Slider("Volume", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(400, 40));
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        engine.Frames(1);
        // The track runs from x = 760 to 1160 on a 1920 x 1080 screen.
        ui.Input.MoveMouse(860, 540);
        ui.Input.Press();
        engine.Frames(1);
        // The value is the pointer's share of the track: (860 - 760) / 400 = 0.25, and at 1060 it
        // is 0.75.
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Input.MoveMouse(1060, 540);
        engine.Frames(1);
        Assert.Equal(0.75f, slider.Value, 3);
        // Far beyond the end of the track the drag goes on, with the value held at 1. The release
        // after it adds no further change.
        ui.Input.MoveMouse(2000, 540);
        engine.Frames(1);
        ui.Input.Release();
        engine.Frames(1);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vec2(1f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(1160f, slider.handleRect!.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void WholeNumberSwitch_TogglesWithASideOfTheTrack()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var slider = UIBuilder.Slider("Sound", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(200, 60));
        slider.wholeNumbers = true;
        // Starts at 1 without a notification, so that the first click, on the left side, is a real
        // change.
        slider.SetValueWithoutNotify(1f);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The track runs from 860 to 1060. A press at 900 gives 0.2, rounded to 0, and one at 1040
        // gives 0.9, rounded to 1.
        ui.Click(engine, new Vec2(900, 540));
        ui.Click(engine, new Vec2(1040, 540));
        Assert.Equal(new[] { 0f, 1f }, seen);
    }

    [Fact]
    public void NonInteractableSlider_IgnoresThePointer()
    {
        using var engine = new TestEngine();
        var ui = new UIBuilder(engine);
        var slider = UIBuilder.Slider("S", UIBuilder.Canvas("Canvas"), Vec2.Zero, new Vec2(400, 40));
        slider.interactable = false;
        // This point would set 0.85 on a slider that reacts.
        ui.Click(engine, new Vec2(1100, 540));
        Assert.Equal(0f, slider.Value);
    }
}
