using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's mouse, keyboard, first gamepad and screen for the engine once per frame. The library's mouse
/// has its origin at the top left and its sticks point down for +y; the engine's origin is at the bottom left and its
/// sticks point up. Key taps shorter than a frame are caught from the library's key queue, so they still report a
/// press and a release; a left click as short is caught from the X server's raw events (<see cref="X11Clicks"/>)
/// while the pointer is over the focused window, and reported as a press and a release in one frame.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly X11Clicks? clicks = X11Clicks.Open();

    // The raw events' press of the left button that has not been released yet, and whether the library has shown the
    // button held, pressed or released since it came.
    private bool rawPressOpen;
    private bool librarySawPress;

    private const int Gamepad = 0;
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // The library's button for each GamepadButton value.
    private static readonly Raylib_cs.GamepadButton[] PadButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb,
    ];
    private float dpi;

    // Frames since the monitor's density was read: on the first frame, then every DpiFrames frames (the window may
    // move to another monitor).
    private const int DpiFrames = 120;
    private int dpiAge = DpiFrames;

    public void Sample(InputSample sample)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        sample.screenWidth = w;
        sample.screenHeight = h;
        if (++dpiAge > DpiFrames)
        {
            dpi = MonitorDpi();
            dpiAge = 0;
        }
        sample.dpi = dpi;
        sample.focused = IsWindowFocused();

        var m = GetMousePosition();
        sample.mousePosition = new Vec2(m.X, h - m.Y);
        sample.mousePresent = IsCursorOnScreen();
        sample.scroll = GetMouseWheelMoveV();
        for (int b = 0; b < Buttons.Length; b++)
        {
            sample.mouseHeld[b] = IsMouseButtonDown(Buttons[b]);
            sample.mousePressed[b] = IsMouseButtonPressed(Buttons[b]);
            sample.mouseReleased[b] = IsMouseButtonReleased(Buttons[b]);
        }
        CatchQuickClick(sample);

        var keys = KeyMap.ToRaylib;
        for (int k = 1; k < keys.Length; k++)
        {
            var key = keys[k];
            if (key == KeyboardKey.Null)
                continue;
            sample.keyHeld[k] = IsKeyDown(key);
            sample.keyPressed[k] |= IsKeyPressed(key);
            sample.keyReleased[k] |= IsKeyReleased(key);
        }
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            int k = (int)KeyMap.FromRaylib((KeyboardKey)key);
            if (k == 0)
                continue;
            sample.keyPressed[k] = true;
            // Pressed and already up again: a tap within one frame.
            if (!sample.keyHeld[k])
                sample.keyReleased[k] = true;
        }
        SampleGamepad(sample);
    }

    /// <summary>
    /// A left click the library saw nothing of: its press and release both came between two of its frames, while
    /// the raw events saw both (the release may reach this connection a frame after the press). Reported as a press
    /// and a release in the frame the raw release arrives.
    /// </summary>
    private void CatchQuickClick(InputSample sample)
    {
        if (clicks is null)
            return;
        clicks.Drain(out int presses, out int releases);
        bool libraryShows = sample.mouseHeld[0] || sample.mousePressed[0] || sample.mouseReleased[0];
        if (presses > 0 && !rawPressOpen)
        {
            rawPressOpen = true;
            librarySawPress = false;
        }
        librarySawPress |= libraryShows;
        if (releases == 0 || !rawPressOpen)
            return;
        rawPressOpen = presses > releases;
        if (!librarySawPress && sample.mousePresent && sample.focused != false)
        {
            sample.mousePressed[0] = true;
            sample.mouseReleased[0] = true;
        }
        librarySawPress = false;
    }

    public void Dispose() => clicks?.Dispose();

    private static void SampleGamepad(InputSample sample)
    {
        bool connected = IsGamepadAvailable(Gamepad);
        sample.gamepadConnected = connected;
        if (!connected)
        {
            sample.gamepadLeftStick = Vec2.Zero;
            Array.Clear(sample.gamepadHeld);
            return;
        }
        sample.gamepadLeftStick = new Vec2(
            Math.Clamp(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -1f, 1f),
            -Math.Clamp(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY), -1f, 1f));
        for (int b = 0; b < PadButtons.Length; b++)
        {
            sample.gamepadHeld[b] = IsGamepadButtonDown(Gamepad, PadButtons[b]);
            sample.gamepadPressed[b] |= IsGamepadButtonPressed(Gamepad, PadButtons[b]);
            sample.gamepadReleased[b] |= IsGamepadButtonReleased(Gamepad, PadButtons[b]);
        }
    }

    /// <summary>Pixels per inch of the window's monitor, or 0 when the monitor does not report its size.</summary>
    private static float MonitorDpi()
    {
        int monitor = GetCurrentMonitor();
        int mm = GetMonitorPhysicalWidth(monitor);
        int px = GetMonitorWidth(monitor);
        return mm > 0 && px > 0 ? px / (mm / 25.4f) : 0f;
    }
}
