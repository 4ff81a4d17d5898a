/*
 * Steers JoystickInputSystem with a RawInputComp written by hand and checks both the joystick's
 * component and the rects of its base and knob. MakeJoystick builds the scene, initialises the
 * system and creates the entity that Frame writes to, so a test calls it before Frame or Joystick.
 * Frame then plays one step of the pointer: it sets the flags and position, runs a pass and
 * updates the canvases. The press carries over from one Frame to the next, so the order of calls
 * within a test matters.
 */
using Engine;
using Engine.UI;
using Zelvo.Ecs;

namespace ZelvoGame.Tests.Input;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with each other;
/// Drag_InSteadyState_AllocatesNothing counts allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class JoystickInputTests : IDisposable
{
    private const float R = 100f;   // half the base's width
    private readonly GameWorldFixture fixture = new();
    private Entity rawEntity;
    private JoystickInputSystem system = null!;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A 1280 x 720 screen with a full-screen area holding a 200 x 200 joystick base at its centre, a 50 x 50 knob
    /// in the base; then the joystick system started.
    /// </summary>
    private JoystickMono MakeJoystick(JoystickType type)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var area = new SceneObject("Area").AddComponent<RectTransform>();
        area.SetParent(canvas.Transform, false);
        area.Set(Vec2.Zero, Vec2.One, new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        var baseRect = new SceneObject("Base").AddComponent<RectTransform>();
        baseRect.SetParent(area, false);
        baseRect.sizeDelta = new Vec2(2 * R, 2 * R);
        baseRect.SceneObject.AddComponent<Image>();
        var knob = new SceneObject("Knob").AddComponent<RectTransform>();
        knob.SetParent(baseRect, false);
        knob.sizeDelta = new Vec2(50, 50);
        var mono = area.SceneObject.AddComponent<JoystickMono>();
        mono.knobContainerContainer = area;
        mono.knobContainer = baseRect;
        mono.knob = knob;
        // Set before Init, which already acts on it: a Static base is showing after Init, a
        // Dynamic one is hidden.
        mono.joystickType = type;

        system = fixture.Manager.AddSystem(new JoystickInputSystem());
        fixture.Init();
        rawEntity = fixture.World.NewEntity();
        rawEntity.AddComponent<RawInputComp>();
        return mono;
    }

    /// <summary>
    /// Looks the component up on every use, so asserts see the state after the latest pass. It
    /// needs the one joystick entity that Init makes for a complete JoystickMono.
    /// </summary>
    private ref JoystickInputComp Joystick => ref system.joystickFilter.Get1(0);

    private void Frame(float x, float y, bool down = false, bool up = false, bool onUI = false)
    {
        ref var raw = ref rawEntity.GetComponent<RawInputComp>();
        raw.isFingerDownThisFrame = down;
        raw.isFingerUpThisFrame = up;
        // The other two flags last one frame, but this one is carried over: after down: true, a
        // plain Frame(x, y) is a drag, until up: true clears it. With both set, up wins.
        raw.isFingerDown = !up && (down || raw.isFingerDown);
        raw.isOnUI = onUI;
        raw.mouseScreenPos = new Vec3(x, y, 0f);
        fixture.Pass();
        Canvas.ForceUpdateCanvases();
    }

    private static Vec2 CentreOf(RectTransform rect) => rect.ScreenRect.Center;

    private static void Near(Vec2 expected, Vec2 actual) =>
        Assert.True(Vec2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 50f, 0f)]
    [InlineData(50f, 0f, 90f)]
    [InlineData(-50f, 0f, -90f)]
    [InlineData(30f, 30f, 45f)]
    [InlineData(0f, -50f, 180f)]
    public void Static_PressInsideTheBase_SteersWithAngleClockwiseFromUp(float dx, float dy, float angle)
    {
        var mono = MakeJoystick(JoystickType.Static);
        Assert.True(mono.knobContainer!.SceneObject.ActiveSelf);
        // (640, 360) is the middle of the screen and of the base, so dx and dy are the offset from
        // the base's centre.
        Frame(640 + dx, 360 + dy, down: true, onUI: true);   // the base itself is user interface
        Assert.True(Joystick.inputStarted && Joystick.inputStartedThisFrame);
        // Straight down may come out as 180 or -180, which are the same heading, so both are
        // compared as 180.
        Assert.Equal(angle, MathF.Abs(Joystick.inputAngle) == 180f ? 180f : Joystick.inputAngle, 3);
        // The direction is the offset as a share of the radius: (50, 0) / 100 gives (0.5, 0), half
        // strength.
        Near(new Vec2(dx, dy) / R, Joystick.inputDirection);
        Near(new Vec2(dx, dy), mono.knob!.anchoredPosition);

        Frame(640 + dx, 360 + dy, up: true);
        Assert.True(Joystick.inputEndedThisFrame);
        Assert.False(Joystick.inputStarted);
        Assert.Equal((0f, Vec2.Zero, Vec2.Zero), (Joystick.inputAngle, Joystick.inputDirection, mono.knob.anchoredPosition));
        Assert.True(mono.knobContainer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Static_PressOutsideTheBase_StartsNothing()
    {
        MakeJoystick(JoystickType.Static);
        Frame(100, 100, down: true);
        Assert.False(Joystick.inputStarted);
        // The finger is still held and moves 100 pixels, which would give a direction if the press
        // had been taken.
        Frame(200, 100);
        Assert.Equal(Vec2.Zero, Joystick.inputDirection);
    }

    [Fact]
    public void Dynamic_BaseAppearsUnderThePress_KnobStopsAtTheRim_AndHidesOnRelease()
    {
        var mono = MakeJoystick(JoystickType.Dynamic);
        var baseRect = mono.knobContainer!;
        Assert.False(baseRect.SceneObject.ActiveSelf);
        Assert.Equal("Joystick Input", fixture.World.GetComponent<DebugNameComp>(system.joystickFilter.GetEntity(0)).name);

        Frame(300, 200, onUI: true, down: true);               // over a button: no joystick
        Assert.False(Joystick.inputStarted || baseRect.SceneObject.ActiveSelf);
        // Ends the refused press, so that the next one counts as new.
        Frame(300, 200, up: true);

        Frame(300, 200, down: true);
        Assert.True(Joystick.inputStartedThisFrame && baseRect.SceneObject.ActiveSelf);
        Near(new Vec2(300, 200), CentreOf(baseRect));
        Assert.Equal(Vec2.Zero, Joystick.inputDirection);        // no travel yet, and no NaN
        Assert.Equal(0f, Joystick.inputAngle);

        Frame(300, 500);                                         // 3R up: the base stays, the knob stops at the rim
        Near(new Vec2(300, 200), CentreOf(baseRect));
        // The pointer is 300 pixels up but the knob's offset is cut to the radius of 100, which
        // makes the direction (0, 1) rather than (0, 3).
        Near(new Vec2(0, R), mono.knob!.anchoredPosition);
        Near(new Vec2(0, 1), Joystick.inputDirection);

        Frame(300, 500, up: true);
        Assert.False(baseRect.SceneObject.ActiveSelf);
        Assert.True(Joystick.inputEndedThisFrame);
    }

    [Fact]
    public void DynamicAndFloating_PointerThreeRadiiAway_DragsTheBaseTwoRadiiAlong()
    {
        var mono = MakeJoystick(JoystickType.DynamicAndFloating);
        var baseRect = mono.knobContainer!;
        Frame(400, 300, down: true);
        Frame(400 + 3 * R, 300);
        // The pointer is 300 pixels from the press and the knob reaches only 100, so the base
        // takes up the other 200 and moves from x = 400 to 600.
        Near(new Vec2(400 + 2 * R, 300), CentreOf(baseRect));
        Near(new Vec2(R, 0), mono.knob!.anchoredPosition);
        Assert.Equal(1f, Joystick.inputDirection.Length(), 5);
        Assert.Equal(90f, Joystick.inputAngle, 3);

        // Within reach of the moved base the knob follows the pointer without moving the base.
        Frame(400 + 2 * R, 300 + 50);
        Near(new Vec2(400 + 2 * R, 300), CentreOf(baseRect));
        Near(new Vec2(0, 50), mono.knob.anchoredPosition);
    }

    [Fact]
    public void Drag_InSteadyState_AllocatesNothing()
    {
        MakeJoystick(JoystickType.DynamicAndFloating);
        Frame(400, 300, down: true);
        // Warm-up passes, so that one-time allocations on first use stay out of the count.
        for (int i = 0; i < 5; i++)
            Frame(400 + i * 40, 300);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Writes the component directly and calls Pass instead of Frame, which keeps the
                // canvas update out of the measurement. isFingerDown is still true from the
                // warm-up.
                ref var raw = ref rawEntity.GetComponent<RawInputComp>();
                raw.isFingerDownThisFrame = false;
                // The pointer keeps moving away, up to (897, 399), so the base is dragged along
                // during the measured passes too.
                raw.mouseScreenPos = new Vec3(600 + i * 3, 300 + i, 0f);
                fixture.Pass();
            }
        }));
    }

    [Fact]
    public void Init_LeavesOutAJoystickWithMissingParts()
    {
        var o = new SceneObject("Broken");
        // Its container and knob fields are left unset, which is why MakeJoystick is not used.
        // Init must log an error naming the object and make no joystick entity, rather than throw.
        o.AddComponent<JoystickMono>();
        system = fixture.Manager.AddSystem(new JoystickInputSystem());
        fixture.Init();
        Assert.Empty(system.joystickMonos);
        Assert.True(system.joystickFilter.IsEmpty());
        Assert.True(fixture.LoggedError("JoystickMono on 'Broken'"));
    }
}
