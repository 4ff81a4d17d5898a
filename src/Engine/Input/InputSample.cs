namespace Engine.Input;

/// <summary>
/// Raw device state handed to <see cref="IInputSource.Sample"/>. Pixels have the origin at the bottom left of the
/// window. Pressed and released flags report edges since the previous sample, so a press and release that both
/// happened between two frames is still seen (held stays false, both flags true).
/// </summary>
public sealed class InputSample
{
    /// <summary>Number of mouse buttons tracked (0 left, 1 right, 2 middle).</summary>
    public const int MouseButtons = 3;

    /// <summary>Most touches tracked at once.</summary>
    public const int MaxTouches = 10;

    /// <summary>Length of the key arrays: one entry per <see cref="KeyCode"/> value.</summary>
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>Length of the gamepad button arrays: one entry per <see cref="GamepadButton"/> value.</summary>
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public int screenWidth = 1280;
    public int screenHeight = 720;

    /// <summary>Dots per inch of the screen; 0 or less when unknown (the engine then reports 128).</summary>
    public float dpi;

    /// <summary>
    /// Whether the application has the input focus, when the source knows (a window); null leaves
    /// <see cref="EngineContext.IsFocused"/> as it is. Cleared before every sample.
    /// </summary>
    public bool? focused;

    public Vec2 mousePosition;
    public bool mousePresent = true;
    public Vec2 scroll;
    public readonly bool[] mouseHeld = new bool[MouseButtons];
    public readonly bool[] mousePressed = new bool[MouseButtons];
    public readonly bool[] mouseReleased = new bool[MouseButtons];

    public readonly bool[] keyHeld = new bool[KeyCount];
    public readonly bool[] keyPressed = new bool[KeyCount];
    public readonly bool[] keyReleased = new bool[KeyCount];

    /// <summary>Whether a gamepad is connected (the first one; others are ignored).</summary>
    public bool gamepadConnected;

    /// <summary>The gamepad's left stick, each axis −1..1 with +y up, before any dead zone.</summary>
    public Vec2 gamepadLeftStick;

    public readonly bool[] gamepadHeld = new bool[GamepadButtonCount];
    public readonly bool[] gamepadPressed = new bool[GamepadButtonCount];
    public readonly bool[] gamepadReleased = new bool[GamepadButtonCount];

    /// <summary>Real touches (a touch screen). Leave at 0 on a desktop: the engine then reports the mouse as touch 0.</summary>
    public int touchCount;
    public readonly Touch[] touches = new Touch[MaxTouches];

    internal void ClearEdges()
    {
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(gamepadPressed);
        Array.Clear(gamepadReleased);
        scroll = Vec2.Zero;
        touchCount = 0;
        focused = null;
    }
}
