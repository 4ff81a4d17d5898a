namespace Engine.Input;

/// <summary>
/// Input of the current context, as sampled at the start of the frame (<see cref="InputState"/>). The primary pointer
/// is mouse button 0 (the first touch on a touch screen). Positions are pixels with the origin at the bottom left.
/// </summary>
public static class Input
{
    private static InputState State => InputState.Of(EngineContext.Current);

    /// <summary>Whether <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>Whether <paramref name="button"/> went up this frame (a press and release within one frame reports both).</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Mouse position in pixels (origin bottom left, z = 0).</summary>
    public static Vec3 MousePosition
    {
        get
        {
            var p = State.MousePosition;
            return new Vec3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Scroll wheel movement this frame.</summary>
    public static Vec2 MouseScrollDelta => State.ScrollDelta;

    /// <summary>Touches this frame; on a desktop the left mouse button is touch 0 while it is involved.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No touch has that index this frame.</exception>
    public static Touch GetTouch(int index)
    {
        var touches = State.Touches;
        if ((uint)index >= (uint)touches.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Length} touches this frame.");
        return touches[index];
    }

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Whether a gamepad is connected.</summary>
    public static bool GamepadConnected => State.GamepadConnected;

    /// <summary>The gamepad's left stick after its dead zone, each axis −1..1, +y up.</summary>
    public static Vec2 GamepadLeftStick => State.GamepadLeftStick;

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => State.GetGamepadButtonUp(button);

    /// <summary>The direction <paramref name="axis"/> gives now, −1..1, from the keys, the d-pad and the left stick (see <see cref="InputState.GetAxis"/>).</summary>
    public static float GetAxis(InputAxis axis) => State.GetAxis(axis);

    /// <summary>Whether one of the keys, d-pad directions or the stick that give <paramref name="axis"/> is in use, even when opposite ones cancel.</summary>
    public static bool IsAxisHeld(InputAxis axis) => State.IsAxisHeld(axis);

    /// <summary>Whether <paramref name="action"/> was asked for this frame, from the keyboard or the gamepad.</summary>
    public static bool GetActionDown(InputAction action) => State.GetActionDown(action);
}
