/*
 * Feeds SwipeInputSystem a RawInputComp written by hand and checks the swipe events it makes.
 * Frame writes one step of the pointer, runs a pass and returns the directions of the events found
 * after it, while the system itself remembers between frames whether a press is in progress and
 * where it started. The constructor initialises the system before it creates the raw entity. The
 * two density tests build their own fixture, because they need to choose the density before Init.
 */
using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoGame.Tests.Input;

public sealed class SwipeInputTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, which runs before the constructor body, so it is ready to
    /// be handed to the fixture.
    /// </summary>
    private readonly SwipeInputSystem swipes = new();
    private readonly GameWorldFixture fixture;
    private readonly Entity rawEntity;

    public SwipeInputTests()
    {
        fixture = new GameWorldFixture(swipes);
        fixture.Init();
        rawEntity = fixture.World.NewEntity();
        rawEntity.AddComponent<RawInputComp>();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>One frame of the pointer as the raw input system would report it.</summary>
    private List<Vector2i> Frame(float x, float y, bool down = false, bool up = false, bool onUI = false)
    {
        ref var raw = ref rawEntity.GetComponent<RawInputComp>();
        raw.isFingerDownThisFrame = down;
        raw.isFingerUpThisFrame = up;
        // Carries the held state from frame to frame, so a call without flags continues the press;
        // up clears it.
        raw.isFingerDown = !up && (down || raw.isFingerDown);
        raw.isOnUI = onUI;
        raw.mouseScreenPos = new Vec3(x, y, 0f);
        fixture.Pass();
        var events = new List<Vector2i>();
        // Copied out after each pass, because the events are gone after the next one.
        foreach (int i in swipes.swipeEventFilter)
            events.Add(swipes.swipeEventFilter.Get1(i).direction);
        return events;
    }

    [Theory]
    [InlineData(30f, 0f, 1, 0)]
    [InlineData(-30f, 0f, -1, 0)]
    [InlineData(0f, 30f, 0, 1)]
    [InlineData(0f, -30f, 0, -1)]
    [InlineData(30f, 30f, 0, 1)]      // a tie goes to the vertical axis
    [InlineData(-30f, -30f, 0, -1)]
    [InlineData(25f, 24f, 1, 0)]
    [InlineData(0f, 20.5f, 0, 1)]     // just over 0.16 inch at 128 dots per inch (20.48 pixels)
    public void Drag_BeyondTheThreshold_MakesOneSwipe(float dx, float dy, int x, int y)
    {
        Assert.Equal(128f, swipes.dpi);
        Assert.Empty(Frame(100, 100, down: true));
        // The swipe comes while the finger is still down, without waiting for the release. The
        // longer axis wins, so (25, 24) goes right.
        Assert.Equal([new Vector2i(x, y)], Frame(100 + dx, 100 + dy));
        Assert.False(swipes.isInputStarted);
        // Further travel in the same press makes no second swipe; the event lives for one pass.
        Assert.Empty(Frame(100 + 3 * dx, 100 + 3 * dy));
    }

    [Fact]
    public void Drag_WithinTheThreshold_MakesNothing_AndReleaseEndsTheSwipe()
    {
        Frame(100, 100, down: true);
        // 20 pixels at 128 dots per inch are 0.156 inch, just short of the 0.16 needed.
        Assert.Empty(Frame(120, 100));
        Assert.Empty(Frame(120, 100, up: true));
        Assert.False(swipes.isInputStarted);
        // 60 pixels from the old start would be far enough, but no press is in progress.
        Assert.Empty(Frame(160, 100));
    }

    [Fact]
    public void SecondSwipe_NeedsANewPress()
    {
        Frame(100, 100, down: true);
        Assert.Equal([Vector2i.Right], Frame(140, 100));
        // The start point has moved to where the swipe was made.
        Assert.Equal(new Vec2(140, 100), swipes.inputStartPosScreen);
        Assert.Empty(Frame(140, 40));
        Assert.Empty(Frame(140, 40, up: true));
        Frame(140, 40, down: true);
        // Measured from the new press at (140, 40): 40 pixels up.
        Assert.Equal([Vector2i.Up], Frame(140, 80));
    }

    [Fact]
    public void PressOverUI_StartsNoSwipe()
    {
        Frame(100, 100, down: true, onUI: true);
        Assert.False(swipes.isInputStarted);
        Assert.Empty(Frame(200, 100, onUI: true));
        // The pointer has left the interface with the finger still held, but the refused press
        // stays refused.
        Assert.Empty(Frame(300, 100));
    }

    [Fact]
    public void Init_ReadsTheScreenDensity()
    {
        using var other = new GameWorldFixture();
        // Differs from the 128 that the shared fixture gives, so a fixed default could not pass.
        other.Input.Dpi = 256f;
        other.Frame();
        var system = other.Manager.AddSystem(new SwipeInputSystem());
        other.Init();
        Assert.Equal(256f, system.dpi);
    }

    [Fact]
    public void Update_ScreenDensityChanged_MeasuresWithTheNewDensity()
    {
        using var other = new GameWorldFixture();
        other.Input.Dpi = 128f;
        other.Frame();
        var system = other.Manager.AddSystem(new SwipeInputSystem());
        other.Init();
        var raw = other.World.NewEntity();
        raw.AddComponent<RawInputComp>();
        // Changed after Init, so the density read there is out of date by the first pass.
        other.Input.Dpi = 256f;
        other.Frame();

        // 30 pixels are 0.23 inch at 128 dots per inch, a swipe, but only 0.12 inch at 256.
        ref var r = ref raw.GetComponent<RawInputComp>();
        r.isFingerDownThisFrame = r.isFingerDown = true;
        r.mouseScreenPos = new Vec3(100f, 100f, 0f);
        other.Pass();
        r = ref raw.GetComponent<RawInputComp>();
        // Only the one-frame flag is cleared; isFingerDown stays true, which makes this a drag.
        r.isFingerDownThisFrame = false;
        r.mouseScreenPos = new Vec3(130f, 100f, 0f);
        other.Pass();
        Assert.Equal(256f, system.dpi);
        // The press is still open, so the missing swipe is due to the distance and not to a lost
        // press.
        Assert.True(system.isInputStarted);
        Assert.Equal(0, system.swipeEventFilter.NumberOfEntities);
    }
}
