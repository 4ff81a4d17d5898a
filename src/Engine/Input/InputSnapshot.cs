/*
 * Holds the lasting part of an input sample and copies it in from an `InputSample` or out to one.
 * In a replay, recorded changes update the snapshot, then `CopyTo` fills each frame's sample from
 * it, even after the last frame. Press and release edges, scroll and touches are left out because
 * they belong to a single frame.
 */
namespace Engine.Input;

/// <summary>What persists from one frame's input sample to the next (held states, positions, the screen), as recordings see it.</summary>
internal sealed class InputSnapshot
{
    /// <summary>
    /// Same starting values as `InputSample`, so a replay with no screen change yet reports 1280 by
    /// 720.
    /// </summary>
    public int screenWidth = 1280;
    public int screenHeight = 720;
    public float dpi;
    public bool mousePresent = true;

    // The application's focus as last reported; null until a source reports it.
    public bool? focused;
    public Vec2 mousePosition;
    public readonly bool[] mouseHeld = new bool[InputSample.MouseButtons];
    public readonly bool[] keyHeld = new bool[InputSample.KeyCount];
    public bool gamepadConnected;
    public Vec2 gamepadLeftStick;
    public readonly bool[] gamepadHeld = new bool[InputSample.GamepadButtonCount];

    public void CopyFrom(InputSample s)
    {
        screenWidth = s.screenWidth;
        screenHeight = s.screenHeight;
        dpi = s.dpi;
        mousePresent = s.mousePresent;
        // Null means not reported this frame, so the last known focus stays: true followed by null
        // remains true.
        focused = s.focused ?? focused;
        mousePosition = s.mousePosition;
        Array.Copy(s.mouseHeld, mouseHeld, mouseHeld.Length);
        Array.Copy(s.keyHeld, keyHeld, keyHeld.Length);
        gamepadConnected = s.gamepadConnected;
        gamepadLeftStick = s.gamepadLeftStick;
        Array.Copy(s.gamepadHeld, gamepadHeld, gamepadHeld.Length);
    }

    /// <summary>
    /// Leaves the edge arrays, scroll and touches alone, so those a replay has already written into
    /// the sample survive.
    /// </summary>
    public void CopyTo(InputSample s)
    {
        s.screenWidth = screenWidth;
        s.screenHeight = screenHeight;
        s.dpi = dpi;
        s.mousePresent = mousePresent;
        s.focused = focused;
        s.mousePosition = mousePosition;
        Array.Copy(mouseHeld, s.mouseHeld, mouseHeld.Length);
        Array.Copy(keyHeld, s.keyHeld, keyHeld.Length);
        s.gamepadConnected = gamepadConnected;
        s.gamepadLeftStick = gamepadLeftStick;
        Array.Copy(gamepadHeld, s.gamepadHeld, gamepadHeld.Length);
    }
}
