/*
 * Drives AnimatedCanvas popups frame by frame and checks how they grow or slide in, fade a
 * background, close, and destroy themselves after Remove. Each test first opens its own
 * LibTestContext, then builds a panel (MakePanel wires up a full one) and steps the engine by Dt,
 * reading the container or background between frames. AnimatedCanvas fields are set while the root
 * is inactive, because activation is what puts them to use. The number of open popups is static,
 * so it is shared by all panels and not held by the context variable.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Zelvo.Tween;
using ZelvoLib.UI;

namespace Zelvo.Tests.Lib.UI;

public class AnimatedCanvasTests
{
    /// <summary>
    /// An animation of 0.2 s spans ten of these steps, so progress after frame k is k / 10. The
    /// expected values below are built on that.
    /// </summary>
    private const float Dt = 0.02f;

    private sealed record Panel(SceneObject Root, AnimatedCanvas Animated, RectTransform Container, Button Close, Image Background);

    /// <summary>A root canvas with a container child, a close button and a background image, built inactive and then activated.</summary>
    private static Panel MakePanel(Action<AnimatedCanvas, Image>? configure = null, Vec2 containerPos = default)
    {
        var root = new SceneObject("Popup");
        // Stays inactive until all fields are assigned. The first test reads the canvas order and
        // the popup count right after activation, before any frame has run.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var containerObject = new SceneObject("Container");
        var container = containerObject.AddComponent<RectTransform>();
        container.SetParent(root.Transform, false);
        // Set after parenting, since an anchored position is relative to the parent.
        container.anchoredPosition = containerPos;
        var buttonObject = new SceneObject("Close");
        buttonObject.AddComponent<RectTransform>().SetParent(container, false);
        buttonObject.AddComponent<Image>();
        var close = buttonObject.AddComponent<Button>();
        var backgroundObject = new SceneObject("Background");
        backgroundObject.AddComponent<RectTransform>().SetParent(root.Transform, false);
        var background = backgroundObject.AddComponent<Image>();
        var animated = root.AddComponent<AnimatedCanvas>();
        animated.container = container;
        animated.closeButtons = [close];
        animated.sortingOrder = 7;
        // Runs after the defaults and before activation, so a test can override any field above
        // and the popup still starts with the new value.
        configure?.Invoke(animated, background);
        root.SetActive(true);
        return new Panel(root, animated, container, close, background);
    }

    [Fact]
    public void DefaultPanel_GrowsIn_ThenShrinksOutAndIsDestroyedBeforeOnComplete()
    {
        using var engine = new LibTestContext();
        var panel = MakePanel();
        Assert.Equal(7, panel.Root.GetComponent<Canvas>()!.sortingOrder);
        // The count is static, so this also needs it to have stood at 0 before the panel was
        // activated.
        Assert.Equal(1, AnimatedCanvas.ActivePopupNumber);

        // 0.2 s at 0.02 s a frame: ten frames, or eleven when the float sum of the steps falls just short.
        var grow = new List<float>();
        // The cap of 20 frames turns a scale that never reaches one into a failed range check
        // instead of an endless loop.
        do
        {
            engine.Frames(1, Dt);
            grow.Add(panel.Container.LocalScale.X);
        }
        while (grow.Count < 20 && panel.Container.LocalScale != Vec3.One);
        Assert.InRange(grow.Count, 10, 11);
        // List entry k - 1 holds the scale after frame k: grow[4] is progress 0.5. The tenth frame
        // is left out, as it may be the last or the last but one.
        for (int k = 1; k < 10; k++)
            Assert.Equal(Easing.SmoothStart2(k / 10f), grow[k - 1], 4);

        int completions = 0;
        bool destroyedFirst = false;
        // IsDestroyed is sampled inside the callback, because afterwards the order of destruction
        // and completion could no longer be told.
        panel.Animated.Remove(() =>
        {
            completions++;
            destroyedFirst = panel.Root.IsDestroyed;
        });
        // Adding 100 tells the two callbacks apart: the total would be 101 if both ran and 100 if
        // only this one did.
        panel.Animated.Remove(() => completions += 100);   // a second removal is ignored
        Assert.False(panel.Close.Enabled);

        // The first step ran at once, with the last frame's time step.
        var shrink = new List<float> { panel.Container.LocalScale.X };
        while (shrink.Count < 20 && !panel.Root.IsDestroyed)
        {
            engine.Frames(1, Dt);
            shrink.Add(panel.Container.LocalScale.X);
        }
        // Entry 1 comes from Remove itself, entry 10 or 11 reaches zero, and one more frame
        // destroys the root, which gives 11 or 12 entries.
        Assert.InRange(shrink.Count, 11, 12);              // the frame after reaching zero ends it
        for (int k = 1; k < 10; k++)
            Assert.Equal(1f - Easing.SmoothStart2(k / 10f), shrink[k - 1], 4);
        // The last entry is read after destruction, so the one before it is the frame that reached
        // zero.
        Assert.Equal(0f, shrink[^2]);
        Assert.Equal(1, completions);
        Assert.True(destroyedFirst);
        Assert.Equal(0, AnimatedCanvas.ActivePopupNumber);
        engine.Frames(3, Dt);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void CloseButton_ClickedTwice_RemovesOnce()
    {
        using var engine = new LibTestContext();
        var panel = MakePanel();
        // Twelve frames outlast the eleven that growing in may take, so the click meets a finished
        // panel.
        engine.Frames(12, Dt);
        panel.Close.Click();
        panel.Close.Click();                          // disabled by the first click: no listener runs
        Assert.True(panel.Animated.removed);
        engine.Frames(12, Dt);
        Assert.True(panel.Root.IsDestroyed);
        Assert.Equal(0, AnimatedCanvas.ActivePopupNumber);
    }

    /// <summary>
    /// Only the sliding axis moves off, and to the full canvas size whatever the authored offset:
    /// from the left, x starts at -800, not at 10 - 800. The other axis keeps its authored 10 or
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.SlideFromLeft, -800f, 20f)]
    [InlineData(AnimationType.SlideFromRight, 800f, 20f)]
    [InlineData(AnimationType.SlideFromBottom, 10f, -600f)]
    [InlineData(AnimationType.SlideFromTop, 10f, 600f)]
    public void Slide_StartsOneCanvasSizeOffTheSide_AndEndsAtTheAuthoredPlace(AnimationType type, float startX, float startY)
    {
        using var engine = new LibTestContext();
        var input = ScriptedInput.Install(engine.Context);
        input.ScreenWidth = 800;
        input.ScreenHeight = 600;
        // Runs with the 800 by 600 size already set and before the panel exists, because the slide
        // distance is taken from that size.
        engine.Frames(1, Dt);
        var panel = MakePanel((a, _) =>
        {
            a.animationType = type;
            a.animationEaseEnum = Easing.EaseEnum.Linear;
        }, containerPos: new Vec2(10, 20));
        var start = new Vec2(startX, startY);
        var end = new Vec2(10, 20);

        engine.Frames(1, Dt);
        // One frame is a tenth of the way: from the left, x is -800 + 0.1 * 810 = -719 while y
        // stays 20.
        AssertNear(Vec2.Lerp(start, end, 0.1f), panel.Container.anchoredPosition);
        engine.Frames(10, Dt);
        AssertNear(end, panel.Container.anchoredPosition);

        // Out: from the authored place back to the same side.
        panel.Animated.Remove(null);
        // Remove has already taken the first step, so ten frames complete the way out even if the
        // float sum needs an eleventh step.
        engine.Frames(10, Dt);
        AssertNear(start, panel.Container.anchoredPosition);
    }

    [Fact]
    public void Background_FadesInToFadeColour_AndBackOnRemoval()
    {
        using var engine = new LibTestContext();
        var from = new Color(1, 1, 1, 0);
        var to = new Color(0, 0, 0, 0.5f);
        var panel = MakePanel((a, image) =>
        {
            a.backgroundImageForFading = image;
            a.backgroundImageColor = from;
            a.backgroundImageFadeColor = to;
        });
        engine.Frames(1, Dt);
        var background = panel.Background;
        // The fade is linear in time although the default scale curve is SmoothStart2: after one
        // frame the colour is (0.9, 0.9, 0.9, 0.05).
        AssertNear(Color.Lerp(from, to, 0.1f), background.color);
        engine.Frames(11, Dt);
        AssertNear(to, background.color);
        panel.Animated.Remove(null);
        engine.Frames(10, Dt);
        AssertNear(from, background.color);
    }

    [Fact]
    public void ZeroDurationSlide_ShowsThePanelAtItsPlace()
    {
        using var engine = new LibTestContext();
        var panel = MakePanel((a, _) =>
        {
            a.animationType = AnimationType.SlideFromLeft;
            // With no duration there is no span to interpolate over, so the panel must not be left
            // waiting off the side.
            a.animationInDuration = 0f;
        }, containerPos: new Vec2(5, 6));
        engine.Frames(2, Dt);
        Assert.Equal(new Vec2(5, 6), panel.Container.anchoredPosition);
    }

    [Fact]
    public void MissingCanvasAndContainer_AreLogged_AndRemovalStillDestroys()
    {
        using var engine = new LibTestContext();
        var o = new SceneObject("Bare");
        o.SetActive(false);
        var animated = o.AddComponent<AnimatedCanvas>();
        o.SetActive(true);
        engine.Frames(2, Dt);
        // Both setup errors go to the log and do not throw, so the component lives on and can
        // still be removed.
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "has no canvas"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "container is not set"));
        bool done = false;
        animated.Remove(() => done = true);
        engine.Frames(12, Dt);
        Assert.True(done && o.IsDestroyed);
    }

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) +
            MathF.Abs(expected.a - actual.a) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Looser than the colour check because positions run to hundreds of units, where float steps
    /// are coarser.
    /// </summary>
    private static void AssertNear(Vec2 expected, Vec2 actual) =>
        Assert.True(Vec2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
