/*
 * Runs RawInputSystem and SlideInputSystem together and feeds them simulated mouse, touch, key and
 * gamepad input through game.Input. The raw system turns the devices into RawInputComp, and the
 * slide system turns that, plus keys and gamepad, into SlideInputComp, whose deltaMovement is the
 * travel of the latest frame in inches. Start creates the host, so it comes before any use of Raw
 * or Slide. A change to game.Input shows in the components only after game.Frames has run.
 */
using Engine;
using Engine.Input;
using Engine.UI;

namespace ZelvoGame.Tests.Input;

using Zelvo.Ecs;

public sealed class SlideInputTests : IDisposable
{
    private readonly GameScenes game;
    private SystemsHost host = null!;

    public SlideInputTests() => game = new GameScenes();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Finds the entity again on each use, so asserts read the values of the latest frame.
    /// </summary>
    private ref RawInputComp Raw => ref GameScenes.First<RawInputComp>(host.world).GetComponent<RawInputComp>();

    private ref SlideInputComp Slide => ref GameScenes.First<SlideInputComp>(host.world).GetComponent<SlideInputComp>();

    private void Start()
    {
        // One frame passes before the systems are added, so a density set on game.Input beforehand
        // is in place when they initialise.
        game.Frames(1);
        // The raw system comes first, so a press reaches the slide within the same frame; the
        // tests check both after a single frame.
        host = game.Host(new RawInputSystem(), new SlideInputSystem());
    }

    /// <summary>At 128 dots per inch, presses at (300, 200) and drags 64 pixels (half an inch) right over two frames.</summary>
    private void DragHalfAnInch()
    {
        game.Input.Dpi = 128f;
        Start();
        game.Input.MoveMouse(300, 200);
        // The button stays down on return: callers carry on with a slide in progress and the
        // pointer at x = 364.
        game.Input.Press();
        game.Frames(1);
        game.Input.MoveMouse(364, 200);
        game.Frames(1);
    }

    [Theory]
    [InlineData(128f, 64f, 0.5f)]
    [InlineData(256f, 64f, 0.25f)]
    [InlineData(0f, 64f, 0.5f)]          // an unknown density counts as 128
    [InlineData(128f, -32f, -0.25f)]
    public void Slide_PointerTravel_IsMeasuredInInchesOfTheScreen(float dpi, float pixels, float inches)
    {
        game.Input.Dpi = dpi;
        Start();
        game.Input.MoveMouse(300, 200);
        game.Input.Press();
        game.Frames(1);
        Assert.True(Slide.isInputStarted && Slide.isInputStartedThisFrame);
        // The press only sets the point to measure from, so its own frame has no travel.
        Assert.Equal(Vec2.Zero, Slide.deltaMovement);

        game.Input.MoveMouse(300 + pixels, 200);
        game.Frames(1);
        Assert.Equal(inches, Slide.deltaMovement.X, 5);
        Assert.Equal(0f, Slide.deltaMovement.Y);
        Assert.False(Slide.isInputStartedThisFrame);

        game.Input.Release();
        game.Frames(1);
        Assert.True(Slide.isInputEndedThisFrame);
        Assert.False(Slide.isInputStarted);
        // The ended flag lasts one frame, just as the started flag did above.
        game.Frames(1);
        Assert.False(Slide.isInputEndedThisFrame);
    }

    [Fact]
    public void Slide_ScreenDensityChangesMidSlide_MeasuresEachFrameWithTheDensityOfThatFrame()
    {
        // The window moved to a denser screen while the finger was down: the same pixels are fewer inches from then on.
        DragHalfAnInch();
        Assert.Equal(0.5f, Slide.deltaMovement.X, 5);

        game.Input.Dpi = 256f;
        game.Input.MoveMouse(428, 200);
        game.Frames(1);
        // 428 - 364 = 64 pixels, over 256 is 0.25 inch. A density remembered from the press would
        // give 0.5.
        Assert.Equal(0.25f, Slide.deltaMovement.X, 5);
    }

    [Fact]
    public void Slide_ReleasedWhileTheSystemsWerePaused_EndsAndTheBareMouseSteersNothing()
    {
        // Hold and drag, pause (the settings menu stops the level's systems), let go behind the menu, resume and
        // move the mouse with no button held: that is not a slide.
        DragHalfAnInch();
        Assert.True(Slide.isInputStarted);

        host.Enabled = false;
        game.Input.Release();
        // The release happens while the systems are stopped, so they never see its frame. On
        // resuming, the slide has to end because the button is no longer held.
        game.Frames(2);
        host.Enabled = true;
        game.Frames(1);
        Assert.False(Slide.isInputStarted);

        // 128 pixels to the left, which would read as -1 inch if the old slide were still going.
        game.Input.MoveMouse(236, 200);
        game.Frames(1);
        Assert.False(Slide.isInputStarted);
        Assert.Equal(Vec2.Zero, Slide.deltaMovement);

        // The next press starts a fresh slide from where the pointer is.
        game.Input.Press();
        game.Frames(1);
        game.Input.MoveMouse(268, 200);
        game.Frames(1);
        Assert.True(Slide.isInputStarted);
        // 268 - 236 = 32 pixels, over 128 is 0.25 inch, measured from the new press and not from
        // the old slide.
        Assert.Equal(0.25f, Slide.deltaMovement.X, 5);
    }

    [Fact]
    public void Slide_AFingerOnATouchScreen_WorksLikeTheMouse()
    {
        Start();
        // The finger's id is 3 rather than 0, so the test does not rest on the first id.
        game.Input.AddTouch(3, new Vec2(100, 50), TouchPhase.Began);
        game.Frames(1);
        Assert.True(Raw.isFingerDownThisFrame && Raw.isFingerDownNoUI);
        game.Input.AddTouch(3, new Vec2(164, 50), TouchPhase.Moved);
        game.Frames(1);
        Assert.Equal(new Vec2(0.5f, 0f), Slide.deltaMovement);
        game.Input.AddTouch(3, new Vec2(164, 50), TouchPhase.Ended);
        game.Frames(1);
        Assert.True(Raw.isFingerUpThisFrameNoUI);
        Assert.True(Slide.isInputEndedThisFrame);
    }

    [Fact]
    public void Press_OverAButton_IsOnUIAndStartsNoSlide()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new SceneObject("Button");
        var rect = button.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        // Centred on the canvas, the button covers x from 490 to 790, so the press at 640 hits it
        // and the later move to 900 leaves it.
        rect.sizeDelta = new Vec2(300, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        Start();

        game.Input.MoveMouse(640, 360);
        game.Input.Press();
        game.Frames(1);
        Assert.True(Raw.isOnUI);
        // The plain flags report the press wherever it lands; only the NoUI ones leave it out.
        Assert.True(Raw.isFingerDownThisFrame && Raw.isFingerDown);
        Assert.False(Raw.isFingerDownThisFrameNoUI || Raw.isFingerDownNoUI);
        Assert.False(Slide.isInputStarted);

        // Where the press began decides: dragging off the button and letting go outside it neither
        // starts nor ends a slide, and the NoUI release flag stays false too.
        game.Input.MoveMouse(900, 360);
        game.Frames(1);
        game.Input.Release();
        game.Frames(1);
        Assert.True(Raw.isFingerUpThisFrame);
        Assert.False(Raw.isFingerUpThisFrameNoUI);
        Assert.False(Slide.isInputStarted || Slide.isInputEndedThisFrame);
    }

    [Fact]
    public void Tap_WithinOneFrame_StartsNoSlideButEndsOneInProgress()
    {
        Start();
        game.Input.MoveMouse(100, 100);
        game.Input.Tap();
        game.Frames(1);
        // With press and release inside one frame the raw system reports only the release, so a
        // slide has nothing to start from.
        Assert.False(Raw.isFingerDownThisFrame);
        Assert.True(Raw.isFingerUpThisFrame);
        Assert.False(Slide.isInputStarted || Slide.isInputStartedThisFrame);

        game.Input.Press();
        // The first frame starts the slide; the second shows that it goes on while the button is
        // held.
        game.Frames(2);
        Assert.True(Slide.isInputStarted);
        game.Input.MoveMouse(164, 100);
        game.Input.Tap();                  // a release and a tap between two frames
        game.Frames(1);
        Assert.True(Slide.isInputEndedThisFrame);
        Assert.False(Slide.isInputStarted);
        // The frame that ends the slide still counts its last travel: 64 / 128 = 0.5 inch.
        Assert.Equal(0.5f, Slide.deltaMovement.X);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f)]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.LeftArrow, -1f)]
    [InlineData(KeyCode.A, -1f)]
    public void Keys_Held_SlideSteadilyAtFourInchesPerSecond(KeyCode key, float sign)
    {
        Start();
        game.Input.HoldKey(key);
        game.Frames(1);
        Assert.True(Slide.isInputStarted && Slide.isInputStartedThisFrame);
        // Unlike a finger's press, a key moves from its first frame: 0.02 s at 4 inches per second
        // is 0.08 inch, which belongs in the total.
        float travelled = Slide.deltaMovement.X;
        for (int i = 0; i < 24; i++)
        {
            // Shorter frames than the first one, which shows that the step follows the frame's
            // length: 4 / 60 = 0.067 inch.
            game.Frames(1, 1f / 60f);
            Assert.Equal(sign * SlideInputSystem.KeySlideInchesPerSecond / 60f, Slide.deltaMovement.X, 5);
            travelled += Slide.deltaMovement.X;
        }
        // 0.02 s + 24 frames of 1/60 s = 0.42 s of sliding at 4 inches per second: 1.68 inches, 33.6 degrees of turn.
        Assert.Equal(sign * 1.68f, travelled, 4);

        game.Input.ReleaseKey(key);
        game.Frames(1);
        Assert.True(Slide.isInputEndedThisFrame);
        Assert.False(Slide.isInputStarted);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, 1f)]
    [InlineData(GamepadButton.DpadLeft, -1f)]
    public void Gamepad_DpadHeld_SlidesLikeTheArrowKeys(GamepadButton button, float sign)
    {
        Start();
        game.Input.HoldButton(button);
        game.Frames(1, 1f / 60f);
        Assert.True(Slide.isInputStarted && Slide.isInputStartedThisFrame);
        Assert.Equal(sign * SlideInputSystem.KeySlideInchesPerSecond / 60f, Slide.deltaMovement.X, 5);
        game.Input.ReleaseButton(button);
        game.Frames(1);
        Assert.True(Slide.isInputEndedThisFrame);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.625f, 0.5f)]   // half-way between the dead zone's edge (0.25) and full travel
    [InlineData(0.2f, 0f)]       // inside the dead zone: no slide at all
    public void Gamepad_LeftStick_SlidesInProportionBeyondItsDeadZone(float stickX, float share)
    {
        Start();
        game.Input.LeftStick = new Vec2(stickX, 0f);
        game.Frames(1, 1f / 60f);
        Assert.Equal(share != 0f, Slide.isInputStarted);
        Assert.Equal(share * SlideInputSystem.KeySlideInchesPerSecond / 60f, Slide.deltaMovement.X, 5);
    }

    [Fact]
    public void Keys_OppositeKeysCancel_AndAFingerAddsToAHeldKey()
    {
        Start();
        game.Input.HoldKey(KeyCode.LeftArrow);
        game.Input.HoldKey(KeyCode.D);
        game.Frames(1);
        // Two opposite keys still count as input, so a slide is on although its travel is zero.
        Assert.True(Slide.isInputStarted);
        Assert.Equal(0f, Slide.deltaMovement.X);

        // D stays held, so from here the key alone slides to the right.
        game.Input.ReleaseKey(KeyCode.LeftArrow);
        game.Input.MoveMouse(100, 100);
        game.Input.Press();
        game.Frames(1);
        Assert.True(Slide.isInputStartedThisFrame);  // the finger's press starts its part of the slide
        game.Input.MoveMouse(164, 100);
        game.Frames(1);
        // The two sources add up: 64 / 128 = 0.5 inch from the finger plus 4 x 0.02 = 0.08 from
        // the key, 0.58 in all.
        Assert.Equal(0.5f + 4f * GameScenes.Dt, Slide.deltaMovement.X, 5);

        // Lifting the finger leaves the key's slide going.
        game.Input.Release();
        game.Frames(1);
        Assert.True(Slide.isInputStarted);
        // The end is reported only once the last source has stopped, which here is D.
        Assert.False(Slide.isInputEndedThisFrame);
        game.Input.ReleaseKey(KeyCode.D);
        game.Frames(1);
        Assert.True(Slide.isInputEndedThisFrame);
    }

    [Fact]
    public void Init_MakesOneNamedInputEntityEach()
    {
        Start();
        var raw = GameScenes.First<RawInputComp>(host.world);
        var slide = GameScenes.First<SlideInputComp>(host.world);
        Assert.Equal(RawInputSystem.EntityName, raw.GetComponent<DebugNameComp>().name);
        Assert.Equal(SlideInputSystem.EntityName, slide.GetComponent<DebugNameComp>().name);
        // Start hosts one raw input system, so a second RawInputComp would mean that Init had made
        // a duplicate.
        Assert.Equal(1, host.world.GetFilter<Filter<RawInputComp>>().NumberOfEntities);
    }
}
