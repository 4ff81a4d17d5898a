namespace Engine.Input;

/// <summary>
/// An input source driven by code: tests and headless runs move the mouse, press buttons and keys, and change the
/// screen between frames. Changes take effect at the next frame's sample. Positions are pixels, origin bottom left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] mouseHeld = new bool[InputSample.MouseButtons];
    private readonly bool[] mousePressed = new bool[InputSample.MouseButtons];
    private readonly bool[] mouseReleased = new bool[InputSample.MouseButtons];
    private readonly bool[] keyHeld = new bool[InputSample.KeyCount];
    private readonly bool[] keyPressed = new bool[InputSample.KeyCount];
    private readonly bool[] keyReleased = new bool[InputSample.KeyCount];
    private readonly bool[] padHeld = new bool[InputSample.GamepadButtonCount];
    private readonly bool[] padPressed = new bool[InputSample.GamepadButtonCount];
    private readonly bool[] padReleased = new bool[InputSample.GamepadButtonCount];
    private readonly List<Touch> touches = new();
    private Vec2 scroll;

    public Vec2 MousePosition { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch reported; 0 or less means unknown.</summary>
    public float Dpi { get; set; }

    /// <summary>The application's focus to report (a window's); null reports nothing, leaving <see cref="EngineContext.IsFocused"/> to code.</summary>
    public bool? Focused { get; set; }

    /// <summary>Whether a gamepad is reported connected; pressing one of its buttons or moving its stick connects it.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick as the device reports it (−1..1 per axis, +y up, no dead zone applied).</summary>
    public Vec2 LeftStick
    {
        get => leftStick;
        set
        {
            leftStick = value;
            GamepadConnected = true;
        }
    }

    private Vec2 leftStick;

    /// <summary>Makes a scripted source the input of <paramref name="context"/> and returns it.</summary>
    public static ScriptedInput Install(EngineContext context)
    {
        var input = new ScriptedInput();
        InputState.Of(context).Source = input;
        return input;
    }

    public void MoveMouse(float x, float y) => MousePosition = new Vec2(x, y);

    /// <summary>Puts <paramref name="button"/> down (it stays held until <see cref="Release"/>).</summary>
    public void Press(int button = 0)
    {
        if (!mouseHeld[button])
            mousePressed[button] = true;
        mouseHeld[button] = true;
    }

    public void Release(int button = 0)
    {
        if (mouseHeld[button])
            mouseReleased[button] = true;
        mouseHeld[button] = false;
    }

    /// <summary>A press and release both within the next frame.</summary>
    public void Tap(int button = 0)
    {
        mousePressed[button] = true;
        mouseReleased[button] = true;
        mouseHeld[button] = false;
    }

    public void HoldKey(KeyCode key)
    {
        if (!keyHeld[(int)key])
            keyPressed[(int)key] = true;
        keyHeld[(int)key] = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        if (keyHeld[(int)key])
            keyReleased[(int)key] = true;
        keyHeld[(int)key] = false;
    }

    /// <summary>A key press and release both within the next frame.</summary>
    public void TapKey(KeyCode key)
    {
        keyPressed[(int)key] = true;
        keyReleased[(int)key] = true;
        keyHeld[(int)key] = false;
    }

    /// <summary>Puts a gamepad button down (it stays held until <see cref="ReleaseButton"/>); connects the gamepad.</summary>
    public void HoldButton(GamepadButton button)
    {
        GamepadConnected = true;
        if (!padHeld[(int)button])
            padPressed[(int)button] = true;
        padHeld[(int)button] = true;
    }

    public void ReleaseButton(GamepadButton button)
    {
        if (padHeld[(int)button])
            padReleased[(int)button] = true;
        padHeld[(int)button] = false;
    }

    /// <summary>A gamepad button press and release both within the next frame; connects the gamepad.</summary>
    public void TapButton(GamepadButton button)
    {
        GamepadConnected = true;
        padPressed[(int)button] = true;
        padReleased[(int)button] = true;
        padHeld[(int)button] = false;
    }

    public void Scroll(float amount) => scroll.Y += amount;

    /// <summary>Reports a real touch in the next frame only (a touch screen); with none, the mouse acts as touch 0.</summary>
    public void AddTouch(int fingerId, Vec2 position, TouchPhase phase, Vec2 delta = default) =>
        touches.Add(new Touch(fingerId, position, delta, phase));

    void IInputSource.Sample(InputSample sample)
    {
        sample.screenWidth = ScreenWidth;
        sample.screenHeight = ScreenHeight;
        sample.dpi = Dpi;
        sample.mousePosition = MousePosition;
        sample.focused = Focused;
        sample.scroll = scroll;
        Array.Copy(mouseHeld, sample.mouseHeld, mouseHeld.Length);
        Array.Copy(mousePressed, sample.mousePressed, mousePressed.Length);
        Array.Copy(mouseReleased, sample.mouseReleased, mouseReleased.Length);
        Array.Copy(keyHeld, sample.keyHeld, keyHeld.Length);
        Array.Copy(keyPressed, sample.keyPressed, keyPressed.Length);
        Array.Copy(keyReleased, sample.keyReleased, keyReleased.Length);
        sample.gamepadConnected = GamepadConnected;
        sample.gamepadLeftStick = leftStick;
        Array.Copy(padHeld, sample.gamepadHeld, padHeld.Length);
        Array.Copy(padPressed, sample.gamepadPressed, padPressed.Length);
        Array.Copy(padReleased, sample.gamepadReleased, padReleased.Length);
        int n = Math.Min(touches.Count, InputSample.MaxTouches);
        for (int i = 0; i < n; i++)
            sample.touches[i] = touches[i];
        sample.touchCount = n;

        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        touches.Clear();
        scroll = Vec2.Zero;
    }
}
