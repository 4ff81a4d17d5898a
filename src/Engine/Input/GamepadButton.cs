namespace Engine.Input;

/// <summary>
/// Buttons of a gamepad, named by the common layout (A at the bottom of the four face buttons, B to its right).
/// Values are stable (recordings and saved bindings store them by name).
/// </summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    A,

    /// <summary>Right face button.</summary>
    B,

    /// <summary>Left face button.</summary>
    X,

    /// <summary>Top face button.</summary>
    Y,

    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>The menu button right of centre.</summary>
    Start,

    /// <summary>The button left of centre.</summary>
    Back,

    LeftBumper,
    RightBumper,

    /// <summary>Pressing the left stick in.</summary>
    LeftStick,

    /// <summary>Pressing the right stick in.</summary>
    RightStick,
}
