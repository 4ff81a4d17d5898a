namespace Engine.Input;

/// <summary>
/// Input of one context, sampled from its <see cref="Source"/> at the start of every frame (before any callback), so
/// every callback of a frame sees the same state. Without a source nothing is pressed and the screen keeps its size.
/// Positions are pixels with the origin at the bottom left of the window.
/// </summary>
/// <remarks>
/// The primary pointer is mouse button 0. On a touch screen the first finger down drives it: mouse button 0 is held
/// from that finger's touch until it ends and the mouse position follows it, so code written for the mouse (the UI,
/// the game's pointer input) works with a finger as it stands. A second finger never takes over while the first is
/// down; once the first ends, the next finger to touch down becomes the primary one.
/// </remarks>
public sealed class InputState
{
    /// <summary>The density reported when the screen does not say.</summary>
    public const float DefaultDpi = 128f;

    /// <summary>
    /// The density <see cref="Dpi"/> takes from a sampled <paramref name="reported"/> one (dots per inch): the reported
    /// density when it is positive and finite, else <see cref="DefaultDpi"/>. Sources that place a pointer in inches
    /// before the sample is taken use it to agree with the engine.
    /// </summary>
    public static float DensityOf(float reported) => reported > 0f && float.IsFinite(reported) ? reported : DefaultDpi;

    /// <summary>Stick travel (0..1) that counts as resting: sticks rarely centre exactly, so less than this reads as 0.</summary>
    public const float StickDeadZone = 0.25f;

    private readonly InputSample sample = new();
    private readonly bool[] mouseHeld = new bool[InputSample.MouseButtons];
    private readonly bool[] mouseDown = new bool[InputSample.MouseButtons];
    private readonly bool[] mouseUp = new bool[InputSample.MouseButtons];
    private readonly bool[] keyHeld = new bool[InputSample.KeyCount];
    private readonly bool[] keyDown = new bool[InputSample.KeyCount];
    private readonly bool[] keyUp = new bool[InputSample.KeyCount];
    private readonly bool[] padHeld = new bool[InputSample.GamepadButtonCount];
    private readonly bool[] padDown = new bool[InputSample.GamepadButtonCount];
    private readonly bool[] padUp = new bool[InputSample.GamepadButtonCount];
    private readonly Touch[] touches = new Touch[InputSample.MaxTouches];
    private readonly bool[] pointerHeld = new bool[InputSample.MouseButtons];
    private readonly bool[] pointerPressed = new bool[InputSample.MouseButtons];
    private readonly bool[] pointerReleased = new bool[InputSample.MouseButtons];
    private bool hasPreviousMouse;
    private int primaryFinger = NoFinger;
    private const int NoFinger = int.MinValue;

    private readonly EngineContext context;

    private InputState(EngineContext context)
    {
        this.context = context;
        context.FrameStarted += SampleFrame;
    }

    /// <summary>The input state of <paramref name="context"/>, created on first use.</summary>
    public static InputState Of(EngineContext context) => context.GetService(static c => new InputState(c));

    /// <summary>Raised right after every sample, still before any callback of the frame (the UI handles pointers here).</summary>
    public event Action? Sampled;

    /// <summary>The device reader; null means no devices (nothing pressed).</summary>
    public IInputSource? Source { get; set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Dots per inch of the screen; <see cref="DefaultDpi"/> when the screen does not say.</summary>
    public float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vec2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the previous frame in pixels (zero on the first frame).</summary>
    public Vec2 MouseDelta { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive y: away from the user).</summary>
    public Vec2 ScrollDelta { get; private set; }

    /// <summary>Number of touches this frame; on a desktop the mouse counts as touch 0 while its left button is involved.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The touches of this frame.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);

    public bool GetMouseButton(int button) => (uint)button < InputSample.MouseButtons && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < InputSample.MouseButtons && mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < InputSample.MouseButtons && mouseUp[button];

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>
    /// The gamepad's left stick, each axis −1..1 with +y up: zero within <see cref="StickDeadZone"/> of the centre,
    /// then rising from 0 at the dead zone's edge to 1 at full travel.
    /// </summary>
    public Vec2 GamepadLeftStick { get; private set; }

    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)padHeld.Length && padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)padDown.Length && padDown[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < (uint)padUp.Length && padUp[(int)button];

    /// <summary>
    /// The direction <paramref name="axis"/> gives now, −1..1: a held key or d-pad direction gives a full step
    /// (opposite ones cancel) and wins over the stick; otherwise the left stick's reading after its dead zone.
    /// </summary>
    public float GetAxis(InputAxis axis)
    {
        AxisKeys(axis, out bool negative, out bool positive);
        if (negative || positive)
            return (positive ? 1f : 0f) - (negative ? 1f : 0f);
        return axis == InputAxis.Horizontal ? GamepadLeftStick.X : GamepadLeftStick.Y;
    }

    /// <summary>Whether anything that gives <paramref name="axis"/> is in use: one of its keys or d-pad directions held (even against its opposite), or the stick pushed beyond its dead zone along it.</summary>
    public bool IsAxisHeld(InputAxis axis)
    {
        AxisKeys(axis, out bool negative, out bool positive);
        return negative || positive || (axis == InputAxis.Horizontal ? GamepadLeftStick.X : GamepadLeftStick.Y) != 0f;
    }

    private void AxisKeys(InputAxis axis, out bool negative, out bool positive)
    {
        bool horizontal = axis == InputAxis.Horizontal;
        negative = horizontal
            ? GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) || GetGamepadButton(GamepadButton.DpadLeft)
            : GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) || GetGamepadButton(GamepadButton.DpadDown);
        positive = horizontal
            ? GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) || GetGamepadButton(GamepadButton.DpadRight)
            : GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) || GetGamepadButton(GamepadButton.DpadUp);
    }

    /// <summary>Whether <paramref name="action"/> was asked for this frame (one of its keys or buttons went down).</summary>
    public bool GetActionDown(InputAction action) => action switch
    {
        InputAction.Submit => GetKeyDown(KeyCode.Return) || GetKeyDown(KeyCode.Space) || GetGamepadButtonDown(GamepadButton.A),
        InputAction.Cancel => GetKeyDown(KeyCode.Escape) || GetGamepadButtonDown(GamepadButton.B),
        InputAction.Menu => GetKeyDown(KeyCode.Escape) || GetGamepadButtonDown(GamepadButton.Start),
        _ => false,
    };

    public bool GetKey(KeyCode key) => (uint)key < (uint)keyHeld.Length && keyHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)keyDown.Length && keyDown[(int)key];

    public bool GetKeyUp(KeyCode key) => (uint)key < (uint)keyUp.Length && keyUp[(int)key];

    /// <summary>The touch of this frame with <paramref name="fingerId"/>, if there is one.</summary>
    public bool TryGetTouchByFinger(int fingerId, out Touch touch)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>Samples the source now (the frame loop does this at the start of every frame).</summary>
    public void SampleFrame()
    {
        sample.ClearEdges();
        Source?.Sample(sample);

        if (sample.focused is { } focused)
            context.IsFocused = focused;
        ScreenWidth = Math.Max(1, sample.screenWidth);
        ScreenHeight = Math.Max(1, sample.screenHeight);
        Dpi = DensityOf(sample.dpi);

        Array.Copy(sample.mouseHeld, pointerHeld, pointerHeld.Length);
        Array.Copy(sample.mousePressed, pointerPressed, pointerPressed.Length);
        Array.Copy(sample.mouseReleased, pointerReleased, pointerReleased.Length);
        var position = sample.mousePosition;
        bool fingerIsPointer = PrimaryFingerAsButton0(ref position);
        MouseDelta = hasPreviousMouse ? position - MousePosition : Vec2.Zero;
        MousePosition = position;
        hasPreviousMouse = true;
        ScrollDelta = sample.scroll;

        Edges(pointerHeld, pointerPressed, pointerReleased, mouseHeld, mouseDown, mouseUp);
        Edges(sample.keyHeld, sample.keyPressed, sample.keyReleased, keyHeld, keyDown, keyUp);
        GamepadConnected = sample.gamepadConnected;
        if (!GamepadConnected)
        {
            // A gamepad pulled out lets go of everything it held.
            Array.Clear(sample.gamepadHeld);
            sample.gamepadLeftStick = Vec2.Zero;
        }
        Edges(sample.gamepadHeld, sample.gamepadPressed, sample.gamepadReleased, padHeld, padDown, padUp);
        GamepadLeftStick = DeadZone(sample.gamepadLeftStick);
        BuildTouches(fingerIsPointer);
        Sampled?.Invoke();
    }

    /// <summary>
    /// Folds the primary finger of a touch screen into mouse button 0 of this frame's pointer arrays and moves
    /// <paramref name="position"/> to it. Returns true when a finger drove the button this frame.
    /// </summary>
    private bool PrimaryFingerAsButton0(ref Vec2 position)
    {
        int n = Math.Min(sample.touchCount, sample.touches.Length);
        if (primaryFinger == NoFinger && n == 0)
            return false;
        if (primaryFinger != NoFinger)
        {
            int at = IndexOfFinger(primaryFinger, n);
            if (at < 0)
            {
                // The finger left without an ending touch (the device dropped it): the press ends here.
                pointerReleased[0] = true;
                primaryFinger = NoFinger;
                return true;
            }
            var t = sample.touches[at];
            position = t.Position;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                pointerReleased[0] = true;
                primaryFinger = NoFinger;
            }
            else
            {
                pointerHeld[0] = true;
            }
            return true;
        }
        for (int i = 0; i < n; i++)
        {
            var t = sample.touches[i];
            if (t.Phase != TouchPhase.Began && !(t.Phase is TouchPhase.Ended or TouchPhase.Canceled && IsTapWithinFrame(t)))
                continue;
            position = t.Position;
            pointerPressed[0] = true;
            if (t.Phase == TouchPhase.Began)
            {
                pointerHeld[0] = true;
                primaryFinger = t.FingerId;
            }
            else
            {
                pointerReleased[0] = true;
            }
            return true;
        }
        return false;
    }

    /// <summary>A touch that ends in the frame its finger was first seen: a tap shorter than a frame.</summary>
    private bool IsTapWithinFrame(Touch t) => !TryGetTouchByFinger(t.FingerId, out _);

    private int IndexOfFinger(int fingerId, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (sample.touches[i].FingerId == fingerId)
                return i;
        }
        return -1;
    }

    private static Vec2 DeadZone(Vec2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            return Vec2.Zero;
        float length = stick.Length();
        if (length <= StickDeadZone)
            return Vec2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick * (scaled / length);
    }

    private static void Edges(bool[] nowHeld, bool[] pressed, bool[] released, bool[] held, bool[] down, bool[] up)
    {
        for (int i = 0; i < held.Length; i++)
        {
            bool was = held[i];
            bool now = nowHeld[i];
            down[i] = pressed[i] || (now && !was);
            up[i] = released[i] || (!now && was);
            held[i] = now;
        }
    }

    private void BuildTouches(bool fingerIsPointer)
    {
        if (sample.touchCount > 0 || fingerIsPointer)
        {
            TouchCount = Math.Min(sample.touchCount, touches.Length);
            Array.Copy(sample.touches, touches, TouchCount);
            return;
        }
        // A desktop has no touch screen: code that reads touches sees the left mouse button as finger 0.
        if (mouseDown[0] || mouseHeld[0] || mouseUp[0])
        {
            var phase = mouseDown[0] ? TouchPhase.Began
                : mouseUp[0] ? TouchPhase.Ended
                : MouseDelta != Vec2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[0] = new Touch(0, MousePosition, MouseDelta, phase);
            TouchCount = 1;
        }
        else
        {
            TouchCount = 0;
        }
    }
}
