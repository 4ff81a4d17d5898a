using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's mouse, keyboard and screen for the engine once per frame. The library's mouse has its origin
/// at the top left; the engine's at the bottom left. Key taps shorter than a frame are caught from the library's
/// key queue, so they still report a press and a release.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private float dpi;
    private int dpiAge = int.MaxValue;

    public void Sample(InputSample sample)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        sample.screenWidth = w;
        sample.screenHeight = h;
        if (++dpiAge > 120)
        {
            dpi = MonitorDpi();
            dpiAge = 0;
        }
        sample.dpi = dpi;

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
