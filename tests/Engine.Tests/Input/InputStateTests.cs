/*
 * Checks how raw input becomes per-frame state: mouse buttons, touches, keys, gamepad, axes,
 * actions and screen values. A test starts a TestEngine, installs a ScriptedInput on its context,
 * scripts some input and runs frames; what was scripted shows up in the next frame that runs.
 * Results are read through the static Input and Screen classes or through InputState.Of for the
 * same context. Where the view from inside a frame matters, a Probe component writes down in its
 * Update what a behaviour would see, one entry per frame.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void MouseButton_ReportsDownHeldAndUpOnTheRightFrames()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var seen = new List<string>();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.journal = seen;

        script.Press();
        engine.Frames(1);
        // Moving while pressed gives a frame with no button edge, which must read as held alone.
        script.MoveMouse(10, 0);
        engine.Frames(1);
        script.Release();
        engine.Frames(1);
        engine.Frames(1);

        // The fourth frame has neither edge nor hold, so the probe joins an empty list and records
        // an empty string.
        Assert.Equal(new[] { "down held", "held", "up", "" }, seen);
    }

    [Fact]
    public void Tap_WithinOneFrame_ReportsDownAndUpButNotHeld()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var seen = new List<string>();
        new SceneObject("probe").AddComponent<Probe>().journal = seen;
        // Press and release both fall before the next frame. Both edges must survive into it,
        // while the held state already reads false because the button is up again.
        script.Tap();
        engine.Frames(2);
        Assert.Equal(new[] { "down up", "" }, seen);
    }

    [Fact]
    public void Mouse_CountsAsTouchZeroOnADesktop()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var state = InputState.Of(engine.Context);
        var phases = new List<TouchPhase>();

        engine.Frames(1);
        // An idle mouse is not a touch; it becomes one only while its button is pressed.
        Assert.Equal(0, state.TouchCount);
        // The move comes before the press, so the touch begins at (100, 50). The later move to
        // (120, 50) then gives the delta of (20, 0) checked below.
        script.MoveMouse(100, 50);
        script.Press();
        engine.Frames(1);
        phases.Add(Engine.Input.Input.GetTouch(0).Phase);
        engine.Frames(1);
        phases.Add(Engine.Input.Input.GetTouch(0).Phase);
        script.MoveMouse(120, 50);
        engine.Frames(1);
        var moved = Engine.Input.Input.GetTouch(0);
        phases.Add(moved.Phase);
        script.Release();
        engine.Frames(1);
        phases.Add(Engine.Input.Input.GetTouch(0).Phase);
        // The ended touch stays readable for the one frame that reports Ended. This extra frame
        // drops it, so the count is 0 and index 0 is out of range.
        engine.Frames(1);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(new Vec2(20, 0), moved.DeltaPosition);
        Assert.Equal(0, moved.FingerId);
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
    }

    [Fact]
    public void RealTouches_ReplaceTheMouseAndAreFoundByFinger()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        // The mouse is pressed as well, so it would add a third touch with finger 0 if real
        // touches did not displace it.
        script.Press();
        script.AddTouch(3, new Vec2(5, 6), TouchPhase.Began);
        script.AddTouch(7, new Vec2(50, 60), TouchPhase.Moved);
        engine.Frames(1);
        var state = InputState.Of(engine.Context);
        Assert.Equal(2, state.TouchCount);
        Assert.True(state.TryGetTouchByFinger(7, out var t));
        Assert.Equal(new Vec2(50, 60), t.Position);
        Assert.False(state.TryGetTouchByFinger(0, out _));
    }

    [Fact]
    public void Touch_FirstFingerDrivesButton0UntilItEnds_SecondFingerDoesNotTakeOver()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var seen = new List<string>();
        var positions = new List<Vec3>();
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.journal = seen;
        probe.positions = positions;

        script.AddTouch(4, new Vec2(100, 50), TouchPhase.Began);
        engine.Frames(1);
        // Touches are scripted anew for every frame: a finger not added again before a frame is
        // gone in that frame.
        script.AddTouch(4, new Vec2(130, 50), TouchPhase.Moved);
        script.AddTouch(9, new Vec2(600, 300), TouchPhase.Began);
        engine.Frames(1);
        // Finger 9 is listed ahead of finger 4 here, yet the pointer must still be at (140, 50).
        // It follows the finger that pressed, not the first entry in the list.
        script.AddTouch(9, new Vec2(610, 300), TouchPhase.Moved);
        script.AddTouch(4, new Vec2(140, 50), TouchPhase.Ended);
        engine.Frames(1);
        // The second finger is still down but began while the first one was the pointer: it does not press.
        script.AddTouch(9, new Vec2(620, 300), TouchPhase.Stationary);
        engine.Frames(1);
        // Finger 4 has ended, so no finger is the pointer and a newly begun one may take the
        // button: finger 2 gives "down held" at (10, 20).
        script.AddTouch(2, new Vec2(10, 20), TouchPhase.Began);
        engine.Frames(1);
        // A finger that vanishes without an ending touch still releases the button.
        engine.Frames(1);

        Assert.Equal(new[] { "down held", "held", "up", "", "down held", "up" }, seen);
        // The probe adds one position per frame, so the index is the frame number counted from 0.
        // Index 3, where only finger 9 is down, is left unchecked.
        Assert.Equal(new Vec3(100, 50, 0), positions[0]);
        Assert.Equal(new Vec3(130, 50, 0), positions[1]);
        Assert.Equal(new Vec3(140, 50, 0), positions[2]);
        Assert.Equal(new Vec3(10, 20, 0), positions[4]);
        Assert.Equal(0, Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void Touch_TapWithinOneFrame_ReportsDownAndUpButNotHeld()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var seen = new List<string>();
        new SceneObject("probe").AddComponent<Probe>().journal = seen;
        // The finger is first seen when it has already ended, so the down edge has to be made up
        // in the same frame as the up edge.
        script.AddTouch(1, new Vec2(5, 5), TouchPhase.Ended);
        engine.Frames(2);
        Assert.Equal(new[] { "down up", "" }, seen);
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a plain test for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 128f)]
    [InlineData(-5f, 128f)]
    [InlineData(float.NaN, 128f)]
    [InlineData(96f, 96f)]
    public void Dpi_UnknownIsReportedAs128(float reported, float expected)
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        script.Dpi = reported;
        script.ScreenWidth = 640;
        script.ScreenHeight = 480;
        engine.Frames(1);
        Assert.Equal(expected, Screen.Dpi);
        Assert.Equal(640, Screen.Width);
        Assert.Equal(480, Screen.Height);
    }

    [Fact]
    public void Keys_ReportEdgesAndTapsWithinAFrame()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        // A held key stays down over later frames until ReleaseKey, whereas a tapped key goes down
        // and up before the next frame.
        script.HoldKey(KeyCode.Space);
        script.TapKey(KeyCode.A);
        engine.Frames(1);
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.Space) && Engine.Input.Input.GetKey(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetKeyDown(KeyCode.A) && Engine.Input.Input.GetKeyUp(KeyCode.A));
        Assert.False(Engine.Input.Input.GetKey(KeyCode.A));
        engine.Frames(1);
        Assert.False(Engine.Input.Input.GetKeyDown(KeyCode.Space));
        Assert.True(Engine.Input.Input.GetKey(KeyCode.Space));
        script.ReleaseKey(KeyCode.Space);
        engine.Frames(1);
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Space));
        // A value outside the enum must read as not pressed instead of throwing.
        Assert.False(Engine.Input.Input.GetKey((KeyCode)9999));
    }

    [Fact]
    public void WithoutASource_NothingIsPressed()
    {
        // No ScriptedInput is installed, so the reads below must fall back to defaults, even for a
        // button index as high as 5.
        using var engine = new TestEngine();
        engine.Frames(2);
        Assert.False(Engine.Input.Input.GetMouseButton(0));
        Assert.False(Engine.Input.Input.GetMouseButtonDown(5));
        Assert.Equal(Vec3.Zero, Engine.Input.Input.MousePosition);
        Assert.Equal(InputState.DefaultDpi, Screen.Dpi);
    }

    /// <summary>
    /// The dead zone is 0.25 of the stick's length and the rest is stretched to full travel: (0.625
    /// - 0.25) / (1 - 0.25) = 0.5. It works on the length, not on each axis; otherwise the last row
    /// would give (0.6 - 0.25) / 0.75, about 0.47, instead of 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f)]           // inside the dead zone
    [InlineData(0.25f, 0f, 0f)]          // on its edge
    [InlineData(0.625f, 0f, 0.5f)]       // half-way from the edge to full travel
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f)]       // a diagonal at full travel keeps its direction
    public void GamepadStick_ReadsZeroInsideItsDeadZone_AndRisesToFullTravelBeyondIt(float x, float y, float expectedX)
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        script.LeftStick = new Vec2(x, y);
        engine.Frames(1);
        var state = InputState.Of(engine.Context);
        Assert.Equal(expectedX, state.GamepadLeftStick.X, 4);
        Assert.Equal(expectedX, state.GetAxis(InputAxis.Horizontal), 4);
        Assert.Equal(expectedX != 0f, state.IsAxisHeld(InputAxis.Horizontal));
    }

    [Fact]
    public void Axis_KeysAndDpadWinOverTheStick_OppositesCancelButCountAsHeld()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var state = InputState.Of(engine.Context);
        script.LeftStick = new Vec2(0.9f, 0.9f);
        script.HoldButton(GamepadButton.DpadLeft);
        engine.Frames(1);
        Assert.Equal(-1f, state.GetAxis(InputAxis.Horizontal));
        // The stick's length is the root of 1.62, about 1.27, and is cut to 1, which leaves about
        // 0.707 on each axis. The d-pad overrides the horizontal axis only.
        Assert.Equal(0.9f / MathF.Sqrt(1.62f), state.GetAxis(InputAxis.Vertical), 4);

        script.HoldKey(KeyCode.RightArrow);
        engine.Frames(1);
        // Left on the d-pad and right on the keyboard sum to 0, and the stick's push to the right
        // must not fill in. IsAxisHeld is what tells this zero from no input.
        Assert.Equal(0f, state.GetAxis(InputAxis.Horizontal));
        Assert.True(state.IsAxisHeld(InputAxis.Horizontal));

        script.HoldKey(KeyCode.S);
        engine.Frames(1);
        Assert.Equal(-1f, state.GetAxis(InputAxis.Vertical));
    }

    [Fact]
    public void Gamepad_Unplugged_LetsGoOfEverythingItHeld()
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var state = InputState.Of(engine.Context);
        script.HoldButton(GamepadButton.A);
        script.LeftStick = new Vec2(1f, 0f);
        engine.Frames(1);
        Assert.True(state.GamepadConnected && state.GetGamepadButtonDown(GamepadButton.A) && state.GetGamepadButton(GamepadButton.A));

        // The script never releases A or centres the stick, so the up edge and the zero stick can
        // only come from the disconnection.
        script.GamepadConnected = false;
        engine.Frames(1);
        Assert.False(state.GamepadConnected);
        Assert.False(state.GetGamepadButton(GamepadButton.A));
        Assert.True(state.GetGamepadButtonUp(GamepadButton.A));
        Assert.Equal(Vec2.Zero, state.GamepadLeftStick);
    }

    /// <summary>
    /// KeyCode.None and a null button mean that the row leaves that device alone. Rows ending in
    /// false press inputs that belong to other actions; Escape serves both Cancel and Menu.
    /// </summary>
    public static TheoryData<InputAction, KeyCode, GamepadButton?, bool> Actions() => new()
    {
        { InputAction.Submit, KeyCode.Return, null, true },
        { InputAction.Submit, KeyCode.Space, null, true },
        { InputAction.Submit, KeyCode.None, GamepadButton.A, true },
        { InputAction.Submit, KeyCode.Escape, GamepadButton.B, false },
        { InputAction.Cancel, KeyCode.Escape, null, true },
        { InputAction.Cancel, KeyCode.None, GamepadButton.B, true },
        { InputAction.Menu, KeyCode.Escape, null, true },
        { InputAction.Menu, KeyCode.None, GamepadButton.Start, true },
        { InputAction.Menu, KeyCode.Return, GamepadButton.A, false },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Action_IsAskedForByItsKeysAndButtons_OnTheFrameTheyGoDown(InputAction action, KeyCode key, GamepadButton? button, bool asked)
    {
        using var engine = new TestEngine();
        var script = ScriptedInput.Install(engine.Context);
        var state = InputState.Of(engine.Context);
        if (key != KeyCode.None)
            script.HoldKey(key);
        if (button is { } b)
            script.HoldButton(b);
        engine.Frames(1);
        Assert.Equal(asked, state.GetActionDown(action));
        // The inputs are still held in this second frame, so an action that followed the held
        // state instead of the edge would fail here.
        engine.Frames(1);
        Assert.False(state.GetActionDown(action));
    }

    /// <summary>
    /// Both lists are optional and are set after AddComponent but before the first frame runs; a
    /// list left null is not written to.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string>? journal;
        public List<Vec3>? positions;

        protected override void Update()
        {
            positions?.Add(Engine.Input.Input.MousePosition);
            // The words go in the fixed order down, held, up, which the expected strings rely on.
            // An entry is added even when nothing happened, so entries line up with frames.
            var parts = new List<string>();
            if (Engine.Input.Input.GetMouseButtonDown(0)) parts.Add("down");
            if (Engine.Input.Input.GetMouseButton(0)) parts.Add("held");
            if (Engine.Input.Input.GetMouseButtonUp(0)) parts.Add("up");
            journal?.Add(string.Join(' ', parts));
        }
    }
}
